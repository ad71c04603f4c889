using Sortie.Core.Events;

namespace Sortie.Core.Animation;

/// <summary>A call at a time of a clip ("at": 1.0, "call": "Exit.OnFadeComplete").</summary>
public sealed class AnimationEvent
{
    public float At { get; set; }
    public EventList Call { get; set; } = new();
}
