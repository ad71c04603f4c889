/*
 * Runs each case against a memory store and a SQLite store, so a difference between the two shows
 * up as one failing row. The theories take a kind from Stores and hand it to Create, and from
 * there use just the IPreferenceStore interface. SQLite stores live in a temporary folder owned by
 * the test instance and are closed by Dispose after the case.
 */
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>The behaviour both stores share, run once against each.</summary>
public sealed class PreferenceStoreSemanticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Holds the SQLite stores made by Create, which need closing; memory stores are not added.
    /// </summary>
    private readonly List<IDisposable> _opened = [];

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    public void Dispose()
    {
        // Stores are closed before their folder is removed, because an open database file can
        // block the deletion on some systems.
        foreach (var store in _opened)
        {
            store.Dispose();
        }
        _dir.Dispose();
    }

    /// <summary>
    /// Any kind other than "memory" gives a SQLite store. Calling this twice with "sqlite" in one
    /// test would open the same path twice.
    /// </summary>
    private IPreferenceStore Create(string kind)
    {
        if (kind == "memory")
        {
            return new MemoryPreferenceStore();
        }
        var store = SqlitePreferenceStore.Open(_dir.StorePath, new DebugLog());
        _opened.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeysGiveTheDefault(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.Empty(store.Entries());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadingAsAnotherTypeGivesTheDefault(string kind)
    {
        var store = Create(kind);
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "ace");

        // No conversion takes place between types: the int 3 read as a float gives the fallback
        // -1, not 3. The fallbacks differ from the stored values, so a default cannot be mistaken
        // for a hit.
        Assert.Equal(-1f, store.GetFloat("level", -1f));
        Assert.Equal("none", store.GetString("level", "none"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal("none", store.GetString("volume", "none"));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(-1f, store.GetFloat("name", -1f));
        Assert.Equal(3, store.GetInt("level", -1));
        Assert.Equal(0.25f, store.GetFloat("volume", -1f));
        Assert.Equal("ace", store.GetString("name", "none"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void SettingAnotherTypeReplacesTheKey(string kind)
    {
        var store = Create(kind);
        store.SetInt("slot", 4);

        store.SetString("slot", "four");

        Assert.Equal("four", store.GetString("slot"));
        Assert.Equal(99, store.GetInt("slot", 99));
        // Comparing the whole list proves that the int entry is gone, and not merely hidden behind
        // the string one.
        Assert.Equal([new("slot", PrefValue.Of("four"))], store.Entries());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void WrittenIsRaisedForEverySetChangedOrNot(string kind)
    {
        var store = Create(kind);
        var seen = new List<(string, PrefValue)>();
        store.Written += (key, value) => seen.Add((key, value));

        store.SetInt("level", 2);
        store.SetInt("level", 2);
        // The number is the same but the type changes from int to float, so the event must carry a
        // float value.
        store.SetFloat("level", 2f);
        store.SetString("name", "ace");
        store.SetString("name", "ace");

        // Five sets give five events in call order, although the second and the fifth change
        // nothing.
        Assert.Equal(
            [
                ("level", PrefValue.Of(2)),
                ("level", PrefValue.Of(2)),
                ("level", PrefValue.Of(2f)),
                ("name", PrefValue.Of("ace")),
                ("name", PrefValue.Of("ace")),
            ],
            seen);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void EntriesAreOrderedOrdinallyByKey(string kind)
    {
        var store = Create(kind);
        foreach (var key in (string[])["b", "a", "B", "_x", "a10", "a2", "é"])
        {
            store.SetInt(key, key.Length);
        }

        // Ordinal order compares character codes: B (66), _ (95), a (97), b (98), é (233). "a10"
        // precedes "a2" because '1' is less than '2'; a culture-aware or numeric sort would give
        // another order.
        Assert.Equal(["B", "_x", "a", "a10", "a2", "b", "é"], store.Entries().Select(entry => entry.Key));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteAllRemovesEveryKeyAndTheStoreStaysUsable(string kind)
    {
        var store = Create(kind);
        store.SetInt("level", 3);
        store.SetString("name", "ace");

        store.DeleteAll();

        Assert.Empty(store.Entries());
        Assert.False(store.HasKey("level"));
        store.SetInt("level", 4);
        Assert.Equal(4, store.GetInt("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NullKeysAndStringsAreRejected(string kind)
    {
        var store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!));
        // A rejected null must leave no trace, so the key is still absent after the throw.
        Assert.False(store.HasKey("name"));
    }
}
