namespace Sortie.Core.Prefs;

/// <summary>
/// The persistent key/value store of ints, floats and strings. A read of an absent key (or of a key
/// stored with another type) gives the default; every write is durable when the call returns.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Raised for every write, changed value or not; the headless runner prints these.</summary>
    event Action<string, PrefValue>? Written;

    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Every stored key with its value, ordered by key (for `prefs list` and the runner's summary).</summary>
    IReadOnlyList<KeyValuePair<string, PrefValue>> Entries();

    /// <summary>Removes every key; only `sortie prefs reset` and tests call it, never the game.</summary>
    void DeleteAll();

    /// <summary>
    /// Null while every value is on disk; otherwise why progress is not being saved, in words for the player.
    /// The window shows it, `sortie prefs set` fails with it.
    /// </summary>
    string? SaveProblem => null;
}
