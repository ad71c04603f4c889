using System.Diagnostics;

namespace Sortie.Desktop.Window;

/// <summary>
/// Holds the loop to the display's refresh rate. raylib's own frame cap would hide the swap inside
/// its wait, and the frame statistics need the two apart. Where vsync is asked for and the swap
/// really waits for the display, the swap holds the rate and the pacer stays out of the way (pacing
/// on top of it could miss a refresh); where the driver ignores vsync (a virtual display, some
/// laptops), frames up to the swap come back well inside the period and the pacer holds the full
/// period. The time spent in the swap alone says nothing: software GL draws inside it.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames that take this share of the period up to their swap are held by the display.</summary>
    private const double HeldShare = 0.9;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;
    private double _frameAverage;

    public FramePacer(int refreshRate)
    {
        RefreshRate = refreshRate is > 0 and <= 1000 ? refreshRate : 60;
    }

    public int RefreshRate { get; }

    /// <summary>Blocks until the next frame is due; <paramref name="frameSeconds"/> is this frame's time from
    /// its start to the end of its swap.</summary>
    /// <param name="swapInterval">Vertical blanks per frame: with 2 the swap holds one refresh and the pacer the other.</param>
    public void Wait(bool vsync, double frameSeconds, int swapInterval = 1)
    {
        var period = Math.Max(1, swapInterval) / (double)RefreshRate;
        _frameAverage += (frameSeconds - _frameAverage) * 0.1;
        var now = _clock.Elapsed.TotalSeconds;
        if (vsync && _frameAverage > period * HeldShare)
        {
            _next = now;
            return;
        }
        _next += period;
        var remaining = _next - now;
        if (remaining <= 0)
        {
            // Late: start the schedule again from now instead of rushing to catch up.
            _next = now;
            return;
        }
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }
        while (_clock.Elapsed.TotalSeconds < _next)
        {
            Thread.SpinWait(64);
        }
    }
}
