namespace Sortie.Core.Assets;

/// <summary>
/// A clip from content/animations: a length and curves of keyframes (time, value) by property name.
/// Properties: "alpha" (colour alpha of a UI image or text on the object), "offsetX", "offsetY",
/// "offsetZ" (added to the position the object had when the clip started), "scale" (times the start
/// scale), "yaw", "pitch", "roll" (degrees added to the start rotation).
/// </summary>
public sealed class AnimationClip(string path, string fullPath) : Asset(path, fullPath)
{
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public Dictionary<string, (float Time, float Value)[]> Curves { get; } = new(StringComparer.Ordinal);

    /// <summary>The curve's value at time t: linear between keys, held before the first and after the last.</summary>
    public static float Sample((float Time, float Value)[] keys, float t)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                var span = t1 - t0;
                return span <= 0 ? v1 : v0 + (v1 - v0) * ((t - t0) / span);
            }
        }
        return keys[^1].Value;
    }
}
