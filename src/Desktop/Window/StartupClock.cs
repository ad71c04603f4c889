using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sortie.Desktop.Window;

/// <summary>
/// Where start-up time goes, for the frame statistics line: milliseconds since the process started at
/// each step up to the first frame presented. Process start comes from the operating system (to its
/// clock tick), so the runtime's own start is counted too.
/// </summary>
internal sealed class StartupClock
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _beforeMain;
    private readonly StringBuilder _marks = new();

    public StartupClock()
    {
        try
        {
            _beforeMain = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _beforeMain = 0;
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => _beforeMain + _clock.Elapsed.TotalMilliseconds;

    public void Mark(string step) => _marks.Append(CultureInfo.InvariantCulture, $"{(_marks.Length == 0 ? "" : ", ")}{step} {Now:0}");

    public string Summary() => "start-up (ms since the process started): " + _marks;
}
