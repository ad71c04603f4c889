namespace Sortie.Core.Prefs;

/// <summary>
/// What every store does the same way: the values held in memory, typed reads that give the default for an absent
/// key or one stored with another type, and the <see cref="Written"/> event raised for every write. A store adds
/// only where a value goes when it is written and how the whole store is cleared.
/// </summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    protected PreferenceStoreBase(Dictionary<string, PrefValue> values)
    {
        Values = values;
    }

    /// <summary>Every key and its value, as the game reads them.</summary>
    protected Dictionary<string, PrefValue> Values { get; }

    public event Action<string, PrefValue>? Written;

    public virtual string? SaveProblem => null;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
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
        [.. Values.OrderBy(entry => entry.Key, StringComparer.Ordinal)];

    public abstract void DeleteAll();

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/> (in <see cref="Values"/> and wherever else the store keeps it).</summary>
    protected abstract void Store(string key, PrefValue value);

    private PrefValue? Find(string key, PrefKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out var value) && value.Kind == kind ? value : null;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Store(key, value);
        Written?.Invoke(key, value);
    }
}
