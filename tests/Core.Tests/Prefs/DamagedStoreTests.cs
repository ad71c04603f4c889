/*
 * Runs the preference store against many kinds of damaged or unwritable save folders and checks
 * one of three outcomes: it saves normally, sets the file aside, or leaves it untouched and keeps
 * writes in memory. Prepare builds the folder for a named case, Snapshot records its files, and
 * the main test opens the store, reads, writes, and compares the folder afterwards. Cases that
 * need a read-only or full disk use a small mounted one, and end early without checking anything
 * where it cannot be mounted. The log and the temporary folder or disk belong to one test case.
 */
using Microsoft.Data.Sqlite;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>
/// Every way a save folder can be found on a player's machine. Whatever it is, the game starts, keeps every value it
/// can read, never destroys a file it could not use, and says when progress will not be saved.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// The clock given to Open. It must match the time written into the name below.
    /// </summary>
    private static readonly DateTime _stampTime = new(2031, 4, 5, 6, 7, 8);
    private const string AsideName = "prefs.db.corrupt-20310405-060708";

    private readonly DebugLog _log = new();
    private TempDirectory? _temp;
    private SmallDisk? _disk;

    public void Dispose()
    {
        // Pooled connections may still hold the files open, so they are closed before the folder
        // is deleted or the disk released. Prepare sets only one of the two fields, hence the null
        // checks.
        SqliteConnection.ClearAllPools();
        _temp?.Dispose();
        _disk?.Dispose();
    }

    public enum Expect
    {
        /// <summary>Opens as a working store on the same file.</summary>
        Saves,

        /// <summary>The file is moved aside unchanged and a new store takes its place.</summary>
        SetAside,

        /// <summary>The file stays exactly as it was; this run keeps its writes in memory and says so.</summary>
        KeptReadOnly,
    }

    /// <summary>
    /// Each row gives the case name understood by Prepare, the expected outcome, and the keys that
    /// must still be readable, in the order Entries returns them. An empty list means that no value
    /// survives. SetAside with keys means that the readable rows are carried into the new store.
    /// </summary>
    public static TheoryData<string, Expect, string[]> Damages => new()
    {
        { "zero bytes", Expect.Saves, [] },
        { "random bytes", Expect.SetAside, [] },
        { "truncated", Expect.SetAside, [] },
        { "random page", Expect.SetAside, [] },
        { "foreign table", Expect.SetAside, [] },
        { "no primary key", Expect.SetAside, ["Level", "MusicVolume"] },
        { "a view", Expect.SetAside, [] },
        { "odd rows", Expect.SetAside, ["Level", "MusicVolume"] },
        { "refusing trigger", Expect.KeptReadOnly, ["Level", "MusicVolume"] },
        { "a folder in place of the file", Expect.KeptReadOnly, [] },
        { "read-only folder", Expect.KeptReadOnly, ["Level", "MusicVolume"] },
        { "read-only folder after a kill", Expect.KeptReadOnly, ["Level", "MusicVolume"] },
        { "full disk", Expect.KeptReadOnly, ["Level", "MusicVolume"] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheGameStartsOnAnyStoreAndKeepsWhatItCanRead(string damage, Expect expect, string[] keys)
    {
        var folder = Prepare(damage);
        if (folder is null)
        {
            // This machine will not mount a small disk (not root); the other cases still run.
            return;
        }
        var storePath = Path.Combine(folder, SqlitePreferenceStore.FileName);
        // Taken before Open touches anything. Later checks for moved or changed files compare
        // against it.
        var before = Snapshot(folder);

        using (var store = SqlitePreferenceStore.Open(storePath, _log, () => _stampTime))
        {
            // The exact list is compared, so a missing key fails and so does an unexpected extra
            // one.
            Assert.Equal(keys, store.Entries().Select(entry => entry.Key));
            if (keys.Length > 0)
            {
                Assert.Equal(5, store.GetInt("Level"));
                Assert.Equal(0.25f, store.GetFloat("MusicVolume"));
            }
            // A write must be readable straight away in each outcome, even when it can only be
            // held in memory.
            store.SetInt("Level", 6);
            Assert.Equal(6, store.GetInt("Level"));

            switch (expect)
            {
                case Expect.Saves:
                    Assert.Null(store.SaveProblem);
                    Assert.Empty(_log.Lines);
                    break;
                case Expect.SetAside:
                    Assert.Null(store.SaveProblem);
                    Assert.True(store.IsPersistent);
                    // The copy set aside must equal the file as it was found, even when its
                    // readable rows were carried over.
                    Assert.Equal(before[SqlitePreferenceStore.FileName], File.ReadAllBytes(Path.Combine(folder, AsideName)));
                    Assert.Contains(_log.Lines, line => line.Contains(AsideName, StringComparison.Ordinal));
                    break;
                case Expect.KeptReadOnly:
                    Assert.NotNull(store.SaveProblem);
                    Assert.Contains("not", store.SaveProblem);
                    // Covers both read-only cases, whose message has to name the cause as well.
                    if (damage.StartsWith("read-only", StringComparison.Ordinal))
                    {
                        Assert.Contains("read-only", store.SaveProblem);
                    }
                    // Either wording will do: the store may find out on opening that it cannot
                    // write, or only when the write above fails.
                    Assert.Contains(_log.Lines, line => line.Contains("will not be saved", StringComparison.Ordinal)
                        || line.Contains("could not save", StringComparison.Ordinal));
                    Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), name => name.Contains(".corrupt-", StringComparison.Ordinal));
                    break;
            }
        }
        if (expect == Expect.KeptReadOnly)
        {
            // Nothing the game could not use was changed, moved or deleted (SQLite's -shm is an index it rebuilds),
            // and the run left nothing of its own beside it (a -wal or -shm it made on a disk that then refused them).
            var after = Snapshot(folder);
            // The lock file is the one new name allowed. Except lists what was added, and the loop
            // below finds what was removed or altered.
            Assert.Equal([], after.Keys.Except([.. before.Keys, "sortie.lock"]));
            foreach (var (name, content) in before)
            {
                Assert.True(after.ContainsKey(name), $"{name} is gone");
                if (!name.EndsWith("-shm", StringComparison.Ordinal))
                {
                    Assert.True(content.AsSpan().SequenceEqual(after[name]), $"{name} was changed");
                }
            }
            // There is nothing to reopen for: the 6 written above was kept in memory and is not
            // expected on disk.
            return;
        }
        using var reopened = SqlitePreferenceStore.Open(storePath, _log, () => _stampTime);
        Assert.Equal(6, reopened.GetInt("Level"));
        // The test itself wrote Level, so it is dropped from the comparison when the damaged store
        // had no such key. For "random bytes" the store now holds just Level, and the filtered
        // list must be empty. For "odd rows" Level was expected from the start and stays in.
        Assert.Equal(keys, reopened.Entries().Select(entry => entry.Key).Where(key => key != "Level" || keys.Contains("Level")));
        Assert.Null(reopened.SaveProblem);
    }

    [Fact]
    public void OddRowsAreNamedInTheLogAndTheRestIsKept()
    {
        // This case uses the temporary folder and never a mounted disk, so Prepare cannot return
        // null here and _temp is set.
        Prepare("odd rows");

        using var store = SqlitePreferenceStore.Open(_temp!.StorePath, _log, () => _stampTime);

        // Four bad rows share one log line. The row without a key cannot be named, so it is
        // described instead, and the two sound rows are counted.
        var line = Assert.Single(_log.Lines);
        Assert.Contains("'wrong type'", line);
        Assert.Contains("'unknown kind'", line);
        Assert.Contains("'too big'", line);
        Assert.Contains("without a text key", line);
        Assert.Contains("2 readable key(s) carried over", line);
    }

    [Fact]
    public void AFullDiskKeepsTheStoreAndSavesOnceThereIsRoomAgain()
    {
        if (Prepare("full disk") is not { } folder)
        {
            return;
        }
        using (var store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName), _log, () => _stampTime))
        {
            // Far larger than the values already stored, so it cannot fit on the filled disk. The
            // failure must show in SaveProblem and not as an exception.
            store.SetString("name", new string('x', 20000));
            Assert.NotNull(store.SaveProblem);
        }
        // Frees the space. The store has to be opened again to save, and the 5 from before the
        // failed write must still be there.
        File.Delete(Path.Combine(folder, "filler"));

        using var reopened = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName), _log, () => _stampTime);
        Assert.Equal(5, reopened.GetInt("Level"));
        Assert.Null(reopened.SaveProblem);
        reopened.SetInt("Level", 7);
        Assert.Null(reopened.SaveProblem);
    }

    /// <summary>Builds the damaged folder; null when the case needs a mount this machine refuses.</summary>
    private string? Prepare(string damage)
    {
        // These three must match the cases below that use _disk, since the null-forgiving operator
        // there relies on the disk having been mounted.
        var needsDisk = damage is "read-only folder" or "read-only folder after a kill" or "full disk";
        string folder;
        if (needsDisk)
        {
            _disk = SmallDisk.TryMount(damage == "full disk" ? 512 : 2048);
            if (_disk is null)
            {
                return null;
            }
            folder = _disk.FullPath;
        }
        else
        {
            _temp = new TempDirectory();
            folder = _temp.FullPath;
        }
        var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        // Cases that need no valid database return from here. The rest start from a good store and
        // then damage it.
        switch (damage)
        {
            case "zero bytes":
                File.WriteAllBytes(path, []);
                return folder;
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(16384));
                return folder;
            case "a folder in place of the file":
                // The path exists but cannot be opened as a file, so there is nothing to read and
                // nothing that may be moved.
                Directory.CreateDirectory(path);
                return folder;
        }
        WriteGoodStore(path);
        switch (damage)
        {
            case "truncated":
                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "random page":
                // The second page holds the table's rows.
                var bytes = File.ReadAllBytes(path);
                // Overwrites bytes 4096 to 8191 only. The first page, with SQLite's header and
                // schema, stays intact, so the damage shows up when the rows are read and not from
                // the header.
                RandomBytes(4096).CopyTo(bytes, 4096);
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign table":
                Execute(path, "DROP TABLE prefs; CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')");
                break;
            case "no primary key":
                // CREATE TABLE AS copies columns and rows but no constraints, so the table keeps
                // its data and loses its primary key.
                Execute(path, """
                    CREATE TABLE copy AS SELECT * FROM prefs; DROP TABLE prefs; ALTER TABLE copy RENAME TO prefs
                    """);
                break;
            case "a view":
                // The rows can still be selected under the name prefs, but it is no longer a
                // table. The case expects none of them to be carried over.
                Execute(path, "ALTER TABLE prefs RENAME TO old; CREATE VIEW prefs AS SELECT * FROM old");
                break;
            case "odd rows":
                // The copied table has untyped columns and no constraints, so SQLite accepts rows
                // that do not suit the store: text where a number belongs, a missing key, kind 7,
                // and 4294967296, which is 2 to the power of 32 and too large for an int.
                Execute(path, """
                    CREATE TABLE copy (key, kind, int_value, float_value, string_value);
                    INSERT INTO copy SELECT * FROM prefs;
                    DROP TABLE prefs; ALTER TABLE copy RENAME TO prefs;
                    INSERT INTO prefs VALUES ('wrong type', 0, 'five', NULL, NULL);
                    INSERT INTO prefs VALUES (NULL, 0, 1, NULL, NULL);
                    INSERT INTO prefs VALUES ('unknown kind', 7, 1, NULL, NULL);
                    INSERT INTO prefs VALUES ('too big', 0, 4294967296, NULL, NULL)
                    """);
                break;
            case "refusing trigger":
                // Reading still works and only updates are refused. Level already has a row, so
                // changing it to 6 runs into the trigger.
                Execute(path, "CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'no changes'); END");
                break;
            case "read-only folder":
                // Comes after the good store has been written, since nothing could be created on
                // the disk afterwards.
                _disk!.MakeReadOnly();
                break;
            case "read-only folder after a kill":
                // What a killed game leaves: the newest value only in the -wal, beside an -shm.
                RunAndAbandon(path);
                _disk!.MakeReadOnly();
                break;
            case "full disk":
                _disk!.Fill();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        // Closes connections left in the pool, so that the test opens the folder afresh.
        SqliteConnection.ClearAllPools();
        return folder;
    }

    private static void WriteGoodStore(string path)
    {
        // Uses a log of its own, so opening the good store adds no lines to the log the tests
        // check.
        using var store = SqlitePreferenceStore.Open(path, new DebugLog());
        // The main test expects exactly these two keys and values wherever the rows can still be
        // read.
        store.SetInt("Level", 5);
        store.SetFloat("MusicVolume", 0.25f);
    }

    // Copies the store's files while a connection is still open, as a kill would leave them.
    private static void RunAndAbandon(string path)
    {
        var copy = Path.Combine(Path.GetTempPath(), "sortie-abandon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            // The copies have to be made inside this block. When the last connection closes,
            // SQLite normally writes the -wal back into the database and deletes it, and the state
            // being imitated would be gone.
            using (var store = SqlitePreferenceStore.Open(path, new DebugLog()))
            {
                store.SetInt("Level", 4);
                // Ends on 5, the value the test expects to read back.
                store.SetInt("Level", 5);
                foreach (var suffix in (string[])["", "-wal", "-shm"])
                {
                    File.Copy(path + suffix, Path.Combine(copy, "prefs.db" + suffix));
                }
            }
            // Runs after the store has closed and puts the earlier state back over the tidied
            // files.
            foreach (var suffix in (string[])["", "-wal", "-shm"])
            {
                File.Copy(Path.Combine(copy, "prefs.db" + suffix), path + suffix, overwrite: true);
            }
            // Guards the case itself: with an empty -wal the folder would look like a normal exit
            // and the test would prove nothing about a kill.
            Assert.True(new FileInfo(path + "-wal").Length > 0);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Maps each name in the folder to its bytes, without going into subfolders. A folder counts as
    /// empty content, so the case with a folder in place of the store can be compared like the
    /// others.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in Directory.GetFileSystemEntries(folder))
        {
            var name = Path.GetFileName(entry);
            files[name] = File.Exists(entry) ? File.ReadAllBytes(entry) : [];
        }
        // Makes sure the store's name can be looked up even when nothing exists under it.
        files.TryAdd(SqlitePreferenceStore.FileName, []);
        return files;
    }

    private static void Execute(string path, string sql)
    {
        // Pooling is off so that the file is closed on return and the change is complete before
        // the store opens it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // A fixed seed, so a damaged file has the same contents in each run and a failure can be
        // repeated.
        new Random(20310405).NextBytes(bytes);
        return bytes;
    }
}
