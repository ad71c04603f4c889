namespace Sortie.Core.Timing;

/// <summary>The clock of one engine. Scaled values follow the process-wide time scale.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private double _time;
    private double _unscaledTime;

    /// <summary>Scaled seconds since the engine started; stands still while the time scale is 0.</summary>
    public float Time => (float)_time;

    /// <summary>The precise clock the scheduler compares waits against.</summary>
    internal double TimePrecise => _time;

    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The frame delta smoothed over recent frames, scaled.</summary>
    public float SmoothDeltaTime => Held ? 0f : _smoothUnscaled * TimeScale;

    /// <summary>
    /// True in a frame whose scaled time stands still while the time scale stays as it is: an advert or dialog
    /// covers the level. Unlike a pause, it leaves the process-wide scale alone, so nothing has to set it back.
    /// </summary>
    public bool Held { get; private set; }

    /// <summary>Frames stepped so far; the frame being stepped has this number.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => ProcessState.TimeScale;
        set => ProcessState.TimeScale = value < 0 ? 0 : value;
    }

    private float _smoothUnscaled;

    /// <summary>The clock's exact state, for the state digest.</summary>
    internal double UnscaledTimePrecise => _unscaledTime;
    internal float SmoothUnscaled => _smoothUnscaled;

    internal void BeginFrame(float unscaledDelta, bool held = false)
    {
        Held = held;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        _smoothUnscaled = FrameCount == 1 ? unscaledDelta : _smoothUnscaled + (unscaledDelta - _smoothUnscaled) * 0.2f;
        DeltaTime = held ? 0f : unscaledDelta * TimeScale;
        _time += DeltaTime;
    }
}
