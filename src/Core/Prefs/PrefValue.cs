using System.Globalization;

namespace Sortie.Core.Prefs;

public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its type.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0f, value);

    /// <summary>
    /// A value of <paramref name="kind"/> from its text, by the rules every writer from outside the game holds to
    /// (`sortie prefs set`, the store lines of an input script): whole numbers of 32 bits, finite floats (parsing
    /// gives infinity for 1e40 instead of failing, and no setting wants NaN or infinity), any text. Null with the
    /// reason when the text is not one.
    /// </summary>
    public static PrefValue? Parse(PrefKind kind, string text, out string? error)
    {
        error = null;
        switch (kind)
        {
            case PrefKind.Int:
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                {
                    return Of(number);
                }
                error = $"'{text}' is not a whole number between {int.MinValue} and {int.MaxValue}";
                return null;
            case PrefKind.Float:
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && float.IsFinite(real))
                {
                    return Of(real);
                }
                error = $"'{text}' is not a finite number (write decimals with a point, e.g. 0.5)";
                return null;
            default:
                return Of(text);
        }
    }

    /// <summary>The value as the runner and `prefs` print it: invariant culture, floats round-trip.</summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
