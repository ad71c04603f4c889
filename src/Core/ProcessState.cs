namespace Sortie.Core;

/// <summary>
/// The values that live for the whole process and survive scene loads: the time scale and the
/// audio listener's master volume. Everything else reaches components through their engine.
/// </summary>
public static class ProcessState
{
    /// <summary>Scale of game time; 0 pauses physics, waits and scaled deltas.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Master volume of the audio listener, 0..1.</summary>
    public static float ListenerVolume { get; set; } = 1f;

    /// <summary>Back to a fresh process; tests call this between cases.</summary>
    public static void Reset()
    {
        TimeScale = 1f;
        ListenerVolume = 1f;
    }
}
