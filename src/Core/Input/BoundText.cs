namespace Sortie.Core.Input;

/// <summary>
/// A text that names keys ("Hold {Use} to take the keycard") as shown now: expanded once, and again only when the
/// text or a binding changes, so a steady frame allocates nothing.
/// </summary>
public struct BoundText
{
    private string? _raw;
    private string? _shown;
    private int _version;

    public string Get(InputBindings bindings, string raw)
    {
        if (_shown is null || _version != bindings.Version || !(ReferenceEquals(raw, _raw) || string.Equals(raw, _raw, StringComparison.Ordinal)))
        {
            _raw = raw;
            _version = bindings.Version;
            _shown = bindings.Expand(raw);
        }
        return _shown;
    }
}
