using System.Runtime.InteropServices;

namespace Sortie.Desktop.Window;

/// <summary>
/// Asks, before raylib tries, whether a window can open at all: raylib's window library only warns
/// when there is no display and the process then dies in native code.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>The exit code of a window run with no display to open on.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Null when a display answers; else why the window cannot open, for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "there is no display to open the window on (DISPLAY is not set)";
        }
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return $"the display '{display}' cannot be opened";
            }
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    public static string Explain(string problem) =>
        $"sortie: {problem}. The window needs a display; to play a scene without one, run `sortie simulate --scene NAME` (see `sortie --help`).";

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
