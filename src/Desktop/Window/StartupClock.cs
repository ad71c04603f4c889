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
    private long _jitMethods;
    private TimeSpan _jitTime;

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

    /// <summary>Notes a step; the window's thread and the one preparing the scene both do.</summary>
    public void Mark(string step)
    {
        lock (_marks)
        {
            _marks.Append(CultureInfo.InvariantCulture, $"{(_marks.Length == 0 ? "" : ", ")}{step} {Now:0}");
            _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
            _jitTime = System.Runtime.JitInfo.GetCompilationTime();
        }
    }

    public string Summary()
    {
        lock (_marks)
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"start-up (ms since the process started): {_marks}; jit up to there (all threads): {_jitMethods} methods, {_jitTime.TotalMilliseconds:0} ms");
        }
    }
}
