using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Edge values for each type: the int limits, the lowest finite and the smallest positive
    /// float, infinity, NaN, an empty string, and text with quotes, a line break and a non-ASCII
    /// character.
    /// </summary>
    public static TheoryData<PrefValue> StoredValues =>
    [
        PrefValue.Of(0),
        PrefValue.Of(int.MinValue),
        PrefValue.Of(int.MaxValue),
        PrefValue.Of(0.1f),
        PrefValue.Of(-3.4028235E+38f),
        PrefValue.Of(float.Epsilon),
        PrefValue.Of(float.PositiveInfinity),
        PrefValue.Of(float.NaN),
        PrefValue.Of(""),
        PrefValue.Of("Ace pilot ✈ \"quoted\"\nsecond line"),
    ];

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void ValuesSurviveCloseAndReopen(PrefValue value)
    {
        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            Set(store, "key", value);
            // A second key shows that the value under test does not disturb its neighbour.
            store.SetInt("other", 5);
        }

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);

        var entries = reopened.Entries();
        Assert.Equal(["key", "other"], entries.Select(entry => entry.Key));
        // For the NaN row this relies on PrefValue equality treating NaN as equal to itself, which
        // the == operator on floats does not.
        Assert.Equal(value, entries[0].Value);
        Assert.Equal(5, reopened.GetInt("other"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void LastWriteWinsAcrossTypesAfterReopen()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            store.SetInt("slot", 1);
            store.SetFloat("slot", 2.5f);
            store.SetString("name", "first");
            store.SetString("name", "second");
        }

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);

        Assert.Equal(2.5f, reopened.GetFloat("slot"));
        // The float replaced the int under the same key, so reading an int gives the default 0,
        // not the earlier 1.
        Assert.Equal(0, reopened.GetInt("slot"));
        Assert.Equal("second", reopened.GetString("name"));
    }

    [Fact]
    public void DeleteAllEmptiesTheFile()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            store.SetInt("level", 3);
            store.DeleteAll();
        }

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);

        Assert.Empty(reopened.Entries());
    }

    [Fact]
    public void AnUnchangedWriteDoesNoIo()
    {
        using var store = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "ace");
        // Both baselines are taken after the first writes, so only the repeated sets can move
        // them.
        var statements = store.StatementCount;
        var files = Stamp();
        var written = 0;
        store.Written += (_, _) => written++;

        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "ace");

        // Skipping the disk must not skip the event: three unchanged sets still raise Written
        // three times.
        Assert.Equal(3, written);
        Assert.Equal(statements, store.StatementCount);
        Assert.Equal(files, Stamp());

        store.SetInt("level", 4);

        // One changed value costs exactly one statement, which also proves that the counter and
        // the stamp do react to a real write.
        Assert.Equal(statements + 1, store.StatementCount);
        Assert.NotEqual(files, Stamp());
    }

    [Fact]
    public void AFailedWriteKeepsTheValueLogsOnceAndIsRetried()
    {
        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            store.SetInt("level", 1);
            // With query_only on, SQLite refuses changes on this connection while reads still
            // work, which imitates a failing disk without touching the file.
            Pragma(store, "PRAGMA query_only = ON");

            store.SetInt("level", 2);
            store.SetString("name", "ace");

            Assert.Equal(2, store.GetInt("level"));
            Assert.Equal("ace", store.GetString("name"));
            // Two writes failed but there is one line, and it names the first key, "level".
            var line = Assert.Single(_log.Lines);
            Assert.Contains("level", line);

            // Disk is back: the same value must still reach it even though memory already has it.
            Pragma(store, "PRAGMA query_only = OFF");
            // Comparing with memory alone would skip this call, since memory already holds 2 while
            // the file still holds 1. A failed key must therefore stay marked as unsaved.
            store.SetInt("level", 2);

            // Once it has, an unchanged write costs nothing again.
            var statements = store.StatementCount;
            store.SetInt("level", 2);
            Assert.Equal(statements, store.StatementCount);
        }

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);

        Assert.Equal(2, reopened.GetInt("level"));
        // "name" was not set again after writing was restored, so its value was lost with the
        // first store. A retry comes from a new set of the same key, not from closing the store or
        // saving another key.
        Assert.False(reopened.HasKey("name"));
    }

    [Fact]
    public void OpenCreatesMissingFoldersAndUsesWal()
    {
        var path = Path.Combine(_dir.FullPath, "a", "b", SqlitePreferenceStore.FileName);

        using var store = SqlitePreferenceStore.Open(path, _log);
        store.SetInt("level", 1);

        Assert.True(store.IsPersistent);
        Assert.Equal(path, store.FilePath);
        Assert.True(File.Exists(path));
        Assert.True(File.Exists(path + "-wal"));
        Assert.Equal("wal", Pragma(store, "PRAGMA journal_mode"));
        // SQLite reports synchronous as a number, and 1 means NORMAL.
        Assert.Equal("1", Pragma(store, "PRAGMA synchronous"));
    }

    [Fact]
    public void AStoreThatCannotOpenItsFileStillWorksInMemory()
    {
        // A folder where the file should be: nothing to move aside, nothing to open.
        Directory.CreateDirectory(_dir.StorePath);

        using var store = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        store.SetInt("level", 3);

        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("level"));
        Assert.Contains(_dir.StorePath, Assert.Single(_log.Lines));
        // The folder in the way must be left in place, not deleted or renamed.
        Assert.True(Directory.Exists(_dir.StorePath));
    }

    [Fact]
    public void WritesAfterDisposeThrow()
    {
        var store = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        store.Dispose();

        // Both ways of changing the store must throw, so a late write is not lost silently.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("level", 1));
        Assert.Throws<ObjectDisposedException>(store.DeleteAll);
    }

    private static void Set(IPreferenceStore store, string key, PrefValue value)
    {
        switch (value.Kind)
        {
            case PrefKind.Int:
                store.SetInt(key, value.Int);
                break;
            case PrefKind.Float:
                store.SetFloat(key, value.Float);
                break;
            default:
                store.SetString(key, value.String!);
                break;
        }
    }

    /// <summary>
    /// Runs on the store's own connection because query_only and synchronous are set per
    /// connection; a separate one would neither affect nor reveal them. The store must have an open
    /// connection, so this does not suit one that fell back to memory.
    /// </summary>
    private static string? Pragma(SqlitePreferenceStore store, string sql)
    {
        using var command = store.Connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Joins the name, length and last write time of each file in the folder, so a write to a side
    /// file such as the -wal counts as well as one to the database.
    /// </summary>
    private string Stamp() => string.Join(
        "; ",
        _dir.FileNames().Select(name =>
        {
            var info = new FileInfo(Path.Combine(_dir.FullPath, name));
            return $"{name} {info.Length} {info.LastWriteTimeUtc.Ticks}";
        }));
}
