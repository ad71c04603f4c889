using System.Globalization;
using Microsoft.Data.Sqlite;
using Sortie.Core.Logging;

namespace Sortie.Core.Prefs;

/// <summary>
/// The player's preferences in one SQLite file. Every key is held in memory from <see cref="Open(string, DebugLog)"/> on, so reads
/// never touch the disk; a changed value is written through with one autocommit statement before the Set call
/// returns, which is what lets it survive the game being killed a moment later.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase, IDisposable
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

    private readonly DebugLog _log;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteCommand? _deleteAll;
    private readonly SaveFolderLock? _lock;

    // Keys whose last write failed: the next Set of the same value must still go to disk.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _clearFailed;
    private bool _writeFaultLogged;
    private bool _disposed;
    private string? _problem;

    private SqlitePreferenceStore(string filePath, DebugLog log, Dictionary<string, PrefValue> values, string? openProblem)
        : base(values)
    {
        FilePath = filePath;
        _log = log;
        _problem = openProblem;
    }

    private SqlitePreferenceStore(string filePath, DebugLog log, Opened opened, SaveFolderLock folderLock)
        : this(filePath, log, opened.Values, null)
    {
        _connection = opened.Connection;
        _upsert = opened.Upsert;
        _deleteAll = opened.DeleteAll;
        _lock = folderLock;
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>False when this run's values live only in memory (the file could not be used, or another copy holds it).</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>True when another running copy of the game holds the save folder; this one then saves nothing.</summary>
    public bool HeldByAnotherCopy { get; private init; }

    public override string? SaveProblem => _problem;

    /// <summary>Statements sent to SQLite after open; tests use it to see that an unchanged write costs nothing.</summary>
    internal int StatementCount { get; private set; }

    /// <summary>The open connection, for tests that need to make the disk misbehave.</summary>
    internal SqliteConnection? Connection => _connection;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>; this never throws for a bad file or folder.
    /// A provably damaged file is renamed to <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (with its -wal, -shm and
    /// -journal) and a fresh store takes its place, keeping every row that could still be read. A file that cannot be
    /// written right now (read-only, full disk, busy, another copy running) is left as it is: its values are read and
    /// this run keeps its writes in memory, with <see cref="SaveProblem"/> saying why.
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
        var folder = Path.GetDirectoryName(fullPath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadOnly(fullPath, log, $"the folder cannot be made ({e.Message})");
        }

        var folderLock = SaveFolderLock.Take(folder);
        if (folderLock.HeldElsewhere)
        {
            var reason = folderLock.Unusable is { } why
                ? $"the lock {Path.Combine(folder, SaveFolderLock.FileName)} cannot be taken ({why}), so another copy of Sortie may be running on {folder}"
                : $"another copy of Sortie is running on {folder}";
            var store = ReadOnly(fullPath, log, reason, heldByAnotherCopy: true);
            folderLock.Dispose();
            return store;
        }
        try
        {
            var hadCompanions = File.Exists(fullPath + "-wal") || File.Exists(fullPath + "-shm");
            var result = OpenLocked(fullPath, log, clock, folderLock, busySeconds);
            if (!result.IsPersistent)
            {
                if (!hadCompanions)
                {
                    RemoveEmptyCompanions(fullPath);
                }
                folderLock.Dispose();
            }
            return result;
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore OpenLocked(
        string fullPath, DebugLog log, Func<DateTime> clock, SaveFolderLock folderLock, int busySeconds)
    {
        try
        {
            SetAsideOrphans(fullPath, clock(), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where they are; SQLite may drop them, but the folder will not take a rename either.
            log.Write($"prefs: could not move the leftover journal files of {fullPath} aside ({e.Message})");
        }

        var first = Load(fullPath, busySeconds);
        if (first.Outcome == LoadOutcome.Ok)
        {
            return new SqlitePreferenceStore(fullPath, log, first, folderLock);
        }
        if (first.Outcome == LoadOutcome.Unavailable)
        {
            return ReadOnly(fullPath, log, CanWriteIn(Path.GetDirectoryName(fullPath)!) ? first.Problem : $"the save folder is read-only: {first.Problem}");
        }

        // Damaged or not ours to use: keep the file for inspection, start over with whatever rows could be read.
        string asidePath;
        try
        {
            asidePath = SetAside(fullPath, clock());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(fullPath, log, first.Values, $"{first.Problem}; moving it aside failed: {e.Message}");
        }
        var kept = first.Values.Count > 0 ? $"; {first.Values.Count} readable key(s) carried over" : "";
        log.Write($"prefs: {fullPath} was unreadable ({first.Problem}); moved it to {asidePath} and started a new store{kept}");
        var fresh = Load(fullPath, busySeconds);
        if (fresh.Outcome != LoadOutcome.Ok)
        {
            return InMemory(fullPath, log, first.Values, fresh.Problem);
        }
        var store = new SqlitePreferenceStore(fullPath, log, fresh, folderLock);
        foreach (var (key, value) in first.Values)
        {
            store.Values[key] = value;
            store.WriteThrough(key, value);
        }
        return store;
    }

    public override void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Values.Clear();
        _unsaved.Clear();
        if (_deleteAll is null)
        {
            return;
        }
        try
        {
            StatementCount++;
            _deleteAll.ExecuteNonQuery();
            _clearFailed = false;
        }
        catch (SqliteException e)
        {
            _clearFailed = true;
            ReportWriteFault("clear the store", e);
        }
        UpdateSaveProblem();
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
        _lock?.Dispose();
    }

    protected override void Store(string key, PrefValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Record equality counts NaN equal to NaN and -0 equal to 0; the file cannot tell those apart either.
        var changed = !Values.TryGetValue(key, out var old) || old != value;
        if (changed)
        {
            Values[key] = value;
        }
        if (changed || _unsaved.Contains(key))
        {
            WriteThrough(key, value);
        }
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
            if (_unsaved.Count > 0 && _unsaved.Remove(key))
            {
                UpdateSaveProblem();
            }
        }
        catch (SqliteException e)
        {
            _unsaved.Add(key);
            ReportWriteFault($"save '{key}'", e);
            UpdateSaveProblem(e.Message);
        }
    }

    private void UpdateSaveProblem(string? reason = null)
    {
        if (_unsaved.Count == 0 && !_clearFailed)
        {
            _problem = null;
        }
        else if (reason is not null || SaveProblem is null)
        {
            _problem = $"Progress is not being saved: {FilePath} refuses writes ({reason ?? "see the log"})";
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

    /// <summary>A store for a file that is there but cannot take writes now: its values, read without touching it.</summary>
    private static SqlitePreferenceStore ReadOnly(string fullPath, DebugLog log, string problem, bool heldByAnotherCopy = false)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var note = "";
        if (File.Exists(fullPath))
        {
            var read = ReadWithoutWriting(fullPath, values);
            note = read.Count > 0 ? $"; {string.Join("; ", read)}" : $"; read {values.Count} key(s)";
        }
        var store = InMemory(fullPath, log, values, problem + note);
        return heldByAnotherCopy ? new SqlitePreferenceStore(fullPath, log, values, store.SaveProblem) { HeldByAnotherCopy = true } : store;
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SqlitePreferenceStore InMemory(string fullPath, DebugLog log, Dictionary<string, PrefValue> values, string problem)
    {
        log.Write($"prefs: cannot save to {fullPath} ({problem}); progress will not be saved this run");
        return new SqlitePreferenceStore(fullPath, log, values, $"Progress will not be saved this run: {problem}");
    }

    private enum LoadOutcome
    {
        Ok,

        /// <summary>Provably damaged (not a database, failed its integrity check) or holding rows the game never wrote.</summary>
        Damaged,

        /// <summary>A fault of the machine (I/O, full, busy, locked, read-only, no permission): the file is left alone.</summary>
        Unavailable,
    }

    private sealed record Opened(LoadOutcome Outcome, string Problem, Dictionary<string, PrefValue> Values)
    {
        public SqliteConnection? Connection { get; init; }
        public SqliteCommand? Upsert { get; init; }
        public SqliteCommand? DeleteAll { get; init; }
    }

    private static Opened Load(string path, int busySeconds)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (!StartsLikeADatabase(path))
        {
            // Caught before SQLite sees the file: it would take a -wal beside it for its own and delete it on close.
            return new Opened(LoadOutcome.Damaged, "not an SQLite database", values);
        }
        if (WriteRefusal(path) is { } refusal)
        {
            // SQLite would open it read-only without a word; the player hears it now, not at the first save.
            return new Opened(LoadOutcome.Unavailable, refusal, values);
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
        var stage = "open";
        try
        {
            candidate.Open();
            // Checked before anything writes to the file, so a damaged file is set aside exactly as it was found.
            stage = "check";
            var check = Scalar(candidate, "PRAGMA quick_check");
            if (check != "ok")
            {
                candidate.Dispose();
                return new Opened(LoadOutcome.Damaged, $"integrity check: {check}", values);
            }
            stage = "schema";
            var kind = Scalar(candidate, "SELECT type FROM sqlite_master WHERE name = 'prefs'");
            if (kind is not (null or "table"))
            {
                candidate.Dispose();
                return new Opened(LoadOutcome.Damaged, $"'prefs' is a {kind}, not a table", values);
            }
            if (kind == "table")
            {
                var bad = ReadRows(candidate, values);
                if (bad.Count > 0)
                {
                    candidate.Dispose();
                    return new Opened(LoadOutcome.Damaged, string.Join("; ", bad), values);
                }
            }
            stage = "setup";
            Scalar(candidate, "PRAGMA journal_mode = WAL");
            Scalar(candidate, "PRAGMA synchronous = NORMAL");
            Scalar(candidate, CreateTableSql);
            // Prepared here, where a table the game cannot write (no key to update on, say) is still a fault of the file.
            stage = "schema";
            var upsert = candidate.CreateCommand();
            upsert.CommandText = UpsertSql;
            upsert.Parameters.Add("$key", SqliteType.Text);
            upsert.Parameters.Add("$kind", SqliteType.Integer);
            upsert.Parameters.Add("$int", SqliteType.Integer);
            upsert.Parameters.Add("$float", SqliteType.Real);
            upsert.Parameters.Add("$string", SqliteType.Text);
            upsert.Prepare();
            var deleteAll = candidate.CreateCommand();
            deleteAll.CommandText = "DELETE FROM prefs";
            deleteAll.Prepare();
            return new Opened(LoadOutcome.Ok, "", values) { Connection = candidate, Upsert = upsert, DeleteAll = deleteAll };
        }
        catch (SqliteException e)
        {
            candidate.Dispose();
            var code = e.SqliteErrorCode & 0xFF;
            // Only what SQLite itself calls damage, or a table the game cannot use, sends the file aside.
            var damaged = code is SqliteCorrupt or SqliteNotADatabase || (code == SqliteError && stage == "schema");
            return new Opened(damaged ? LoadOutcome.Damaged : LoadOutcome.Unavailable, e.Message, values);
        }
    }

    /// <summary>
    /// An open that failed on a full disk leaves the -wal and -shm SQLite had just made (for the write attempt and for
    /// the reading of the values), the -wal empty: they hold no write of anyone's, and left beside the save they look
    /// like a session that never finished. Only called while this run holds the folder.
    /// </summary>
    private static void RemoveEmptyCompanions(string path)
    {
        try
        {
            if (new FileInfo(path + "-wal") is { Exists: true, Length: > 0 })
            {
                return;
            }
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as they are; SQLite drops them at the next open that has room.
        }
    }

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Reads the rows of a file this run may not write: read-only first, then as an immutable file (for a read-only
    /// folder where SQLite cannot make its -shm). Returns what went wrong, empty when every row was read.
    /// </summary>
    private static List<string> ReadWithoutWriting(string path, Dictionary<string, PrefValue> values)
    {
        var problems = new List<string>();
        string[] sources =
        [
            // A short wait: the writer holding the file may be a copy that never lets go.
            new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 }.ToString(),
            new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString(),
        ];
        foreach (var source in sources)
        {
            values.Clear();
            problems.Clear();
            try
            {
                using var connection = new SqliteConnection(source);
                connection.Open();
                if (Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'") == "table")
                {
                    problems.AddRange(ReadRows(connection, values));
                }
                return problems;
            }
            catch (SqliteException e)
            {
                problems.Add($"reading it failed: {e.Message}");
            }
        }
        values.Clear();
        return problems;
    }

    private static string? WriteRefusal(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the save file is read-only ({e.Message})";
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

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() is { } result ? Convert.ToString(result, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Fills <paramref name="values"/> with every row the game could have written; returns what is wrong with the others
    /// (at most a few, then a count). A table without the game's columns throws.
    /// </summary>
    private static List<string> ReadRows(SqliteConnection connection, Dictionary<string, PrefValue> values)
    {
        const int named = 5;
        var bad = new List<string>();
        var badCount = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, float_value, string_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            PrefValue? value = key is null ? null : reader.GetValue(1) switch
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
                if (++badCount <= named)
                {
                    bad.Add(key is null ? "a row without a text key" : $"bad row for key '{key}'");
                }
                continue;
            }
            values[key!] = value.Value;
        }
        if (badCount > named)
        {
            bad.Add($"{badCount - named} more bad row(s)");
        }
        return bad;
    }

    private static string Stamp(string path, string what, DateTime now)
    {
        var stem = $"{path}.{what}-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var counter = 1; IsTaken(target); counter++)
        {
            target = $"{stem}-{counter}";
        }
        return target;
    }

    // What SQLite keeps beside a database. A WAL or journal belongs with its database: kept beside the new name,
    // SQLite can still open the pair; left behind, the next open would delete it or play it into a new file.
    private static readonly string[] _companions = ["-wal", "-shm", "-journal"];

    private static string SetAside(string path, DateTime now)
    {
        var target = Stamp(path, "corrupt", now);
        File.Move(path, target);
        foreach (var suffix in _companions)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }
        return target;
    }

    /// <summary>
    /// A -wal with no database (or an empty one) beside it holds writes SQLite can no longer tie to a file; it would
    /// delete them without a word. It is kept, under a name of its own, for whoever wants them back. (A -journal
    /// holds the pages as they were before a write, so one beside an empty database holds nothing and is SQLite's.)
    /// </summary>
    private static void SetAsideOrphans(string path, DateTime now, DebugLog log)
    {
        var database = new FileInfo(path);
        if (database.Exists && database.Length > 0)
        {
            return;
        }
        if (new FileInfo(path + "-wal") is not { Exists: true, Length: > 0 })
        {
            return;
        }
        var target = Stamp(path, "orphan", now);
        File.Move(path + "-wal", target + "-wal");
        if (File.Exists(path + "-shm"))
        {
            File.Move(path + "-shm", target + "-shm");
        }
        log.Write($"prefs: found {Path.GetFileName(path)}-wal without its database; moved it to {target}-wal");
    }

    private static bool IsTaken(string target) =>
        File.Exists(target) || Directory.Exists(target) || _companions.Any(suffix => File.Exists(target + suffix));
}
