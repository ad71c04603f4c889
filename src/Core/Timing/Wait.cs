namespace Sortie.Core.Timing;

/// <summary>What a timed sequence yields: seconds of scaled game time, or until the next frame.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool nextFrame)
    {
        Seconds = seconds;
        IsNextFrame = nextFrame;
    }

    public float Seconds { get; }
    public bool IsNextFrame { get; }

    public static Wait ForSeconds(float seconds) => new(seconds, false);

    public static Wait NextFrame => new(0f, true);
}
