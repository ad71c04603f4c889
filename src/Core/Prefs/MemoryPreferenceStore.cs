namespace Sortie.Core.Prefs;

/// <summary>
/// A store that lives only as long as the process: tests use it, and the headless runner when asked for a
/// throwaway store. Reads and writes behave exactly like <see cref="SqlitePreferenceStore"/>: both are a
/// <see cref="PreferenceStoreBase"/>.
/// </summary>
public sealed class MemoryPreferenceStore() : PreferenceStoreBase(new Dictionary<string, PrefValue>(StringComparer.Ordinal))
{
    public override void DeleteAll() => Values.Clear();

    protected override void Store(string key, PrefValue value) => Values[key] = value;
}
