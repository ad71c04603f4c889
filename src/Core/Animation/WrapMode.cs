namespace Sortie.Core.Animation;

/// <summary>What a clip of a <see cref="ClipAnimation"/> does at its end. Default takes the clip file's "loop".</summary>
public enum WrapMode
{
    Default,

    /// <summary>Stops at the end; the object keeps the last pose.</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Holds the last pose and counts as still playing.</summary>
    ClampForever,
}
