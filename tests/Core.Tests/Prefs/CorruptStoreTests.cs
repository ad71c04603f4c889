/*
 * Checks that SqlitePreferenceStore.Open moves an unusable store file aside under a time-stamped
 * name, unchanged, and starts a new one that saves. Each test writes damaged files into its own
 * temporary directory, opens the store with a fixed clock so that the new name is known, and
 * closes it before looking at the files. The shared log must then hold one line for each damaged
 * opening. RandomBytes gives the same bytes on each call, so expected contents are made again
 * instead of being kept.
 */
using Microsoft.Data.Sqlite;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>A damaged store must never stop the game: it is kept aside for a bug report and replaced by an empty one.</summary>
public sealed class CorruptStoreTests : IDisposable
{
    /// <summary>
    /// Passed to Open as its clock. The name below spells out this moment, so the two must be
    /// changed together.
    /// </summary>
    private static readonly DateTime _stampTime = new(2031, 4, 5, 6, 7, 8);
    private const string AsideName = "prefs.db.corrupt-20310405-060708";

    /// <summary>
    /// xUnit makes a new instance for each case, so directory and log start empty every time.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    // Stores whose rows could partly be read are in DamagedStoreTests: those rows are carried over.
    public static TheoryData<string> Damages => ["truncated", "garbage", "foreign table"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedStoreIsSetAsideAndReplacedByAnEmptyOne(string damage)
    {
        // Taken before the store is opened, so the copy set aside can be compared byte for byte
        // with what Open found.
        var bytes = Damage(damage);

        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log, () => _stampTime))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Entries());
            // Written to the replacement and read back after reopening, which shows that the new
            // store reaches the disk.
            store.SetInt("level", 9);
        }

        var aside = Path.Combine(_dir.FullPath, AsideName);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Lines);
        // The space after the path matters: the aside path begins with the same text, and without
        // the space it alone would satisfy this check.
        Assert.Contains(_dir.StorePath + " ", line);
        Assert.Contains(aside, line);
        Assert.Contains(AsideName, _dir.FileNames());

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log, () => _stampTime);
        Assert.Equal(9, reopened.GetInt("level"));
        // Still one line, so the second opening found a sound store and had nothing to report.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AnEarlierCopyWithTheSameStampIsNotOverwritten()
    {
        // Takes the name that the first opening would choose, which forces a numbered suffix.
        File.WriteAllText(Path.Combine(_dir.FullPath, AsideName), "first");
        File.WriteAllText(_dir.StorePath, "second, and not a database either");

        using (SqlitePreferenceStore.Open(_dir.StorePath, _log, () => _stampTime))
        {
        }
        // Overwrites the new store that the first opening made, so the second one again finds
        // damage. With the clock unchanged both earlier names are taken, and the copy must end in
        // "-2".
        File.WriteAllText(_dir.StorePath, "third");
        using (SqlitePreferenceStore.Open(_dir.StorePath, _log, () => _stampTime))
        {
        }

        Assert.Equal("first", File.ReadAllText(Path.Combine(_dir.FullPath, AsideName)));
        Assert.Equal("second, and not a database either", File.ReadAllText(Path.Combine(_dir.FullPath, AsideName + "-1")));
        Assert.Equal("third", File.ReadAllText(Path.Combine(_dir.FullPath, AsideName + "-2")));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void TheWalShmAndJournalOfADamagedStoreMoveWithIt()
    {
        File.WriteAllBytes(_dir.StorePath, RandomBytes(8192));
        // The three lengths differ because RandomBytes starts from the same seed each time. Length
        // is what shows that no two of these files were swapped.
        File.WriteAllBytes(_dir.StorePath + "-wal", RandomBytes(100));
        File.WriteAllBytes(_dir.StorePath + "-shm", RandomBytes(200));
        File.WriteAllBytes(_dir.StorePath + "-journal", RandomBytes(300));

        using (SqlitePreferenceStore.Open(_dir.StorePath, _log, () => _stampTime))
        {
        }

        Assert.Contains(AsideName, _dir.FileNames());
        Assert.Equal(RandomBytes(100), File.ReadAllBytes(Path.Combine(_dir.FullPath, AsideName + "-wal")));
        Assert.Equal(RandomBytes(200), File.ReadAllBytes(Path.Combine(_dir.FullPath, AsideName + "-shm")));
        Assert.Equal(RandomBytes(300), File.ReadAllBytes(Path.Combine(_dir.FullPath, AsideName + "-journal")));
        // A journal left under the old name would belong, in SQLite's eyes, to the new database
        // and could be rolled back into it.
        Assert.False(File.Exists(_dir.StorePath + "-journal"));
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("-wal", false)]
    [InlineData("-wal", true)]
    public void AWalWithoutItsDatabaseIsKeptAndNamed(string suffix, bool emptyDatabase)
    {
        // Covers two ways of having no database: an empty file, or no file at all. In both the
        // -wal has nothing to belong to, and it is kept under an "orphan" name.
        if (emptyDatabase)
        {
            File.WriteAllBytes(_dir.StorePath, []);
        }
        File.WriteAllBytes(_dir.StorePath + suffix, RandomBytes(500));

        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log, () => _stampTime))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("level", 2);
        }

        var kept = Path.Combine(_dir.FullPath, "prefs.db.orphan-20310405-060708" + suffix);
        Assert.Equal(RandomBytes(500), File.ReadAllBytes(kept));
        Assert.Contains(kept, Assert.Single(_log.Lines));
        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        // Finding the value again shows that the leftover -wal did not disturb the new store.
        Assert.Equal(2, reopened.GetInt("level"));
    }

    /// <summary>Damages the store file in the named way and returns the bytes it was left with.</summary>
    private byte[] Damage(string damage)
    {
        // Needs no real store underneath, so it returns before one is built.
        if (damage == "garbage")
        {
            File.WriteAllBytes(_dir.StorePath, RandomBytes(16384));
            return File.ReadAllBytes(_dir.StorePath);
        }

        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            // Fifty values of 100 to 149 characters give the file real content, so cutting it in
            // half removes part of the database.
            for (var i = 0; i < 50; i++)
            {
                store.SetString($"key{i}", new string('x', 100 + i));
            }
        }
        // Disposed connections can stay open in the provider's pool. Closing them lets SQLite
        // release the file before its bytes are read or rewritten.
        SqliteConnection.ClearAllPools();
        switch (damage)
        {
            case "truncated":
                var whole = File.ReadAllBytes(_dir.StorePath);
                File.WriteAllBytes(_dir.StorePath, whole[..(whole.Length / 2)]);
                break;
            case "unknown kind":
                Execute("INSERT INTO prefs (key, kind, int_value) VALUES ('odd', 7, 1)");
                break;
            case "int out of range":
                Execute("INSERT INTO prefs (key, kind, int_value) VALUES ('big', 0, 4294967296)");
                break;
            case "foreign table":
                Execute("DROP TABLE prefs; CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        // With no -wal left beside it, the main file holds the whole store, and its bytes are a
        // complete record of it.
        Assert.False(File.Exists(_dir.StorePath + "-wal"));
        return File.ReadAllBytes(_dir.StorePath);
    }

    private void Execute(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so the bytes read
        // afterwards are final.
        using var connection = new SqliteConnection($"Data Source={_dir.StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed makes the damage repeatable and lets a test call this again for the
        // expected contents.
        new Random(20310405).NextBytes(bytes);
        return bytes;
    }
}
