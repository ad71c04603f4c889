using Raylib_cs;
using Sortie.Packages.Menu;

namespace Sortie.Desktop.Window;

/// <summary>
/// Keeps a window on its monitor: a size larger than the monitor is brought down to the largest offered size
/// that fits, and a windowed resize puts the window where it lies wholly on the monitor (centred, or at the
/// monitor's corner where it is as large as the monitor), so no button runs off the screen.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>Where a window of <paramref name="size"/> goes on a monitor at <paramref name="monitor"/>: centred,
    /// and never above or left of the monitor's corner.</summary>
    public static (int X, int Y) Position((int Width, int Height) size, (int X, int Y, int Width, int Height) monitor) =>
        (monitor.X + System.Math.Max(0, (monitor.Width - size.Width) / 2),
         monitor.Y + System.Math.Max(0, (monitor.Height - size.Height) / 2));

    /// <summary>Sets the window's size and places it on its monitor.</summary>
    public static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var (x, y) = Position((width, height), ((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The current monitor's size in pixels.</summary>
    public static (int Width, int Height) MonitorSize()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>A window size as the monitor can show it: the size itself when it fits, else the largest offered one that does.</summary>
    public static (int Width, int Height) Fit((int Width, int Height) size, (int Width, int Height) monitor) => PlayerOptions.FitToDisplay(size, monitor);
}
