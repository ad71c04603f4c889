using Sortie.Core.Assets;

namespace Sortie.Core.Animation;

/// <summary>
/// One named clip of a <see cref="ClipAnimation"/>: what the designer sets (name, clip, speed, wrap mode,
/// layer) and where its playback stands (time, weight).
/// </summary>
public sealed class ClipState
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }

    /// <summary>A play or cross-fade in <see cref="PlayMode.StopSameLayer"/> stops the other clips of this layer only.</summary>
    public int Layer { get; set; }

    /// <summary>Seconds into the clip, before wrapping.</summary>
    public float Time { get; set; }

    public float Weight { get; internal set; }
    public bool Enabled { get; internal set; }

    internal float TargetWeight { get; set; }

    /// <summary>Weight change per second while fading; 0 snaps.</summary>
    internal float FadeRate { get; set; }

    public float Length => Clip?.Length ?? 0f;

    public WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : Clip is { Loop: true } ? WrapMode.Loop : WrapMode.Once;

    /// <summary>The time in the clip that is shown for <see cref="Time"/> under the wrap mode.</summary>
    public float SampleTime
    {
        get
        {
            var length = Length;
            if (length <= 0f)
            {
                return 0f;
            }
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                    return Time >= 0 ? Time % length : length + Time % length;
                case WrapMode.PingPong:
                {
                    var t = MathF.Abs(Time) % (2f * length);
                    return t <= length ? t : 2f * length - t;
                }
                default:
                    return Math.Clamp(Time, 0f, length);
            }
        }
    }
}
