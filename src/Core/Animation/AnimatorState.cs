using Sortie.Core.Assets;

namespace Sortie.Core.Animation;

/// <summary>A state of an animator: entered when its trigger is set, plays its clip at its speed.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>The trigger parameter that leads here from any other state; empty for the entry state.</summary>
    public string Trigger { get; set; } = "";

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public AnimationEvent[] Events { get; set; } = [];
}
