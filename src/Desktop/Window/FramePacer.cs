using System.Diagnostics;

namespace Sortie.Desktop.Window;

/// <summary>
/// Holds the loop to the display's refresh rate. raylib's own frame cap would hide the swap inside
/// its wait, and the frame statistics need the two apart. With vsync the swap already waits, so the
/// pacer only steps in when frames come much faster than the display (a driver that ignores vsync).
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    public FramePacer(int refreshRate)
    {
        RefreshRate = refreshRate is > 0 and <= 1000 ? refreshRate : 60;
    }

    public int RefreshRate { get; }

    /// <summary>Blocks until the next frame is due.</summary>
    public void Wait(bool vsync)
    {
        var period = 1.0 / RefreshRate * (vsync ? 0.9 : 1.0);
        var now = _clock.Elapsed.TotalSeconds;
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
