using System.Globalization;
using Microsoft.Data.Sqlite;
using Sortie.Core.Logging;

namespace Sortie.Core.Prefs;

/// <summary>
/// The player's preferences in one SQLite file. Every key is held in memory from <see cref="Open(string, DebugLog)"/> on, so reads
/// never touch the disk; a changed value is written through with one autocommit statement before the Set call
/// returns, which is what lets it survive the game being killed a moment later.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    // STRICT makes SQLite itself refuse a value of the wrong column type.
    private const string CreateTableSql = """
        CREATE TABLE IF NOT EXISTS prefs (
            key TEXT PRIMARY KEY NOT NULL,
            kind INTEGER NOT NULL,
            int_value INTEGER,
            float_value REAL,
            string_value TEXT
        ) STRICT
        """;

    private const string UpsertSql = """
        INSERT INTO prefs (key, kind, int_value, float_value, string_value)
        VALUES ($key, $kind, $int, $float, $string)
        ON CONFLICT (key) DO UPDATE SET
            kind = excluded.kind,
            int_value = excluded.int_value,
            float_value = excluded.float_value,
            string_value = excluded.string_value
        """;

    private readonly Dictionary<string, PrefValue> _values;
    private readonly DebugLog _log;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteCommand? _deleteAll;

    // Keys whose last write failed: the next Set of the same value must still go to disk.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _writeFaultLogged;
    private bool _disposed;

    private SqlitePreferenceStore(string filePath, DebugLog log, SqliteConnection? connection, Dictionary<string, PrefValue> values)
    {
        FilePath = filePath;
        _log = log;
        _values = values;
        _connection = connection;
        if (connection is null)
        {
            return;
        }
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsert.Parameters.Add("$float", SqliteType.Real);
        _upsert.Parameters.Add("$string", SqliteType.Text);
        _upsert.Prepare();
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
    }

    public event Action<string, PrefValue>? Written;

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all and this run's values live only in memory.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Statements sent to SQLite after open; tests use it to see that an unchanged write costs nothing.</summary>
    internal int StatementCount { get; private set; }

    /// <summary>The open connection, for tests that need to make the disk misbehave.</summary>
    internal SqliteConnection? Connection => _connection;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A damaged file is renamed to
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> and a fresh store takes its place; this never throws for a bad file.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, DebugLog log) => Open(path, log, () => DateTime.Now);

    /// <param name="busySeconds">How long a statement waits for another process's lock before it fails; tests
    /// shorten it.</param>
    internal static SqlitePreferenceStore Open(string path, DebugLog log, Func<DateTime> clock, int busySeconds = 30)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        var fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemoryOnly(fullPath, log, e.Message);
        }

        var outcome = Load(fullPath, busySeconds, out var connection, out var values, out var problem);
        if (outcome == LoadOutcome.Corrupt)
        {
            string asidePath;
            try
            {
                asidePath = SetAside(fullPath, clock());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return InMemoryOnly(fullPath, log, $"{problem}; moving it aside failed: {e.Message}");
            }
            log.Write($"prefs: {fullPath} was unreadable ({problem}); moved it to {asidePath} and started an empty store");
            outcome = Load(fullPath, busySeconds, out connection, out values, out problem);
        }
        return outcome == LoadOutcome.Ok
            ? new SqlitePreferenceStore(fullPath, log, connection, values)
            : InMemoryOnly(fullPath, log, problem);
    }

    /// <summary>
    /// Where the game keeps its state: $XDG_DATA_HOME/sortie, else ~/.local/share/sortie; on Windows and macOS the
    /// local application data folder.
    /// </summary>
    public static string DefaultDirectory()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "sortie");
        }
        return DefaultUnixDirectory(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string DefaultUnixDirectory(string? xdgDataHome, string home) =>
        // The XDG rules say a relative value is invalid and must be ignored.
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "sortie")
            : Path.Combine(home, ".local", "share", "sortie");

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PrefKind.Int) is { } value ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PrefKind.Float) is { } value ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, PrefKind.String) is { } value ? value.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.Of(value));
    }

    public IReadOnlyList<KeyValuePair<string, PrefValue>> Entries() =>
        [.. _values.OrderBy(entry => entry.Key, StringComparer.Ordinal)];

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        _unsaved.Clear();
        if (_deleteAll is null)
        {
            return;
        }
        try
        {
            StatementCount++;
            _deleteAll.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            ReportWriteFault("clear the store", e);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
    }

    private PrefValue? Find(string key, PrefKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Kind == kind ? value : null;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Record equality counts NaN equal to NaN and -0 equal to 0; the file cannot tell those apart either.
        var changed = !_values.TryGetValue(key, out var old) || old != value;
        if (changed)
        {
            _values[key] = value;
        }
        if (changed || _unsaved.Contains(key))
        {
            WriteThrough(key, value);
        }
        Written?.Invoke(key, value);
    }

    private void WriteThrough(string key, PrefValue value)
    {
        if (_upsert is null)
        {
            return;
        }
        var parameters = _upsert.Parameters;
        parameters[0].Value = key;
        parameters[1].Value = (long)value.Kind;
        parameters[2].Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
        // The driver refuses NaN; a float row without a value reads back as NaN.
        parameters[3].Value = value.Kind == PrefKind.Float && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
        parameters[4].Value = value.Kind == PrefKind.String ? value.String : DBNull.Value;
        try
        {
            StatementCount++;
            _upsert.ExecuteNonQuery();
            _unsaved.Remove(key);
        }
        catch (SqliteException e)
        {
            _unsaved.Add(key);
            ReportWriteFault($"save '{key}'", e);
        }
    }

    // A full disk would fail every write of the session; one line is enough for whoever reads the log.
    private void ReportWriteFault(string action, SqliteException e)
    {
        if (_writeFaultLogged)
        {
            return;
        }
        _writeFaultLogged = true;
        _log.Write($"prefs: could not {action} in {FilePath} ({e.Message}); keeping the values in memory for this run");
    }

    private static SqlitePreferenceStore InMemoryOnly(string fullPath, DebugLog log, string problem)
    {
        log.Write($"prefs: cannot use {fullPath} ({problem}); preferences will not be saved this run");
        return new SqlitePreferenceStore(fullPath, log, null, new Dictionary<string, PrefValue>(StringComparer.Ordinal));
    }

    private enum LoadOutcome
    {
        Ok,
        Corrupt,
        Unavailable,
    }

    private static LoadOutcome Load(
        string path, int busySeconds, out SqliteConnection? connection, out Dictionary<string, PrefValue> values, out string problem)
    {
        connection = null;
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        problem = "";
        if (!StartsLikeADatabase(path))
        {
            // Caught before SQLite sees the file: it would take a -wal beside it for its own and delete it on close.
            problem = "not an SQLite database";
            return LoadOutcome.Corrupt;
        }
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be closed to move it.
            Pooling = false,
            DefaultTimeout = busySeconds,
        };
        var candidate = new SqliteConnection(builder.ToString());
        try
        {
            candidate.Open();
            // Checked before anything writes to the file, so a damaged file is set aside exactly as it was found.
            var check = Scalar(candidate, "PRAGMA quick_check");
            if (check != "ok")
            {
                problem = $"integrity check: {check}";
                candidate.Dispose();
                return LoadOutcome.Corrupt;
            }
            Scalar(candidate, "PRAGMA journal_mode = WAL");
            Scalar(candidate, "PRAGMA synchronous = NORMAL");
            Scalar(candidate, CreateTableSql);
            var badRow = ReadRows(candidate, values);
            if (badRow is not null)
            {
                problem = badRow;
                values.Clear();
                candidate.Dispose();
                return LoadOutcome.Corrupt;
            }
            connection = candidate;
            return LoadOutcome.Ok;
        }
        catch (SqliteException e)
        {
            candidate.Dispose();
            values.Clear();
            problem = e.Message;
            return IsEnvironmental(e) ? LoadOutcome.Unavailable : LoadOutcome.Corrupt;
        }
    }

    private static bool StartsLikeADatabase(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
            {
                return true;
            }
            Span<byte> header = stackalloc byte[magic.Length];
            return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual(magic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing (a new store) or unreadable: opening it will tell which.
            return true;
        }
    }

    // Faults of the machine rather than of the file: moving the file aside would not help and could hide a good store.
    private static bool IsEnvironmental(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        3 or 5 or 6 or 7 or 8 or 13 or 14 or 23 => true, // PERM, BUSY, LOCKED, NOMEM, READONLY, FULL, CANTOPEN, AUTH
        _ => false,
    };

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() is { } result ? Convert.ToString(result, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Fills <paramref name="values"/>; returns what is wrong with the first row the game could not have written.</summary>
    private static string? ReadRows(SqliteConnection connection, Dictionary<string, PrefValue> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, float_value, string_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
            {
                return "a row without a text key";
            }
            PrefValue? value = reader.GetValue(1) switch
            {
                (long)PrefKind.Int => reader.GetValue(2) is long number && number is >= int.MinValue and <= int.MaxValue
                    ? PrefValue.Of((int)number)
                    : null,
                (long)PrefKind.Float => reader.GetValue(3) switch
                {
                    DBNull => PrefValue.Of(float.NaN),
                    double real when !double.IsFinite(real) || float.IsFinite((float)real) => PrefValue.Of((float)real),
                    _ => null,
                },
                (long)PrefKind.String => reader.GetValue(4) is string text ? PrefValue.Of(text) : null,
                _ => null,
            };
            if (value is null)
            {
                return $"bad row for key '{key}'";
            }
            values[key] = value.Value;
        }
        return null;
    }

    private static string SetAside(string path, DateTime now)
    {
        var stem = $"{path}.corrupt-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var counter = 1; IsTaken(target); counter++)
        {
            target = $"{stem}-{counter}";
        }
        File.Move(path, target);
        // The WAL belongs with its database: kept beside the new name, SQLite can still open the pair.
        foreach (var suffix in (string[])["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }
        return target;
    }

    private static bool IsTaken(string target) =>
        File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm") || Directory.Exists(target);
}
