namespace Sortie.Core.Animation;

/// <summary>Which other clips a play or cross-fade of a <see cref="ClipAnimation"/> stops.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}
