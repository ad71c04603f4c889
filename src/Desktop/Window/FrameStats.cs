using System.Globalization;

namespace Sortie.Desktop.Window;

/// <summary>
/// Where frame time goes, collected when SORTIE_FRAME_STATS=1: the engine's step (game logic), the
/// drawing up to the presented frame, and the whole frame including the wait for the display's rate.
/// </summary>
internal sealed class FrameStats
{
    public const string EnvironmentVariable = "SORTIE_FRAME_STATS";

    private readonly List<double> _logic = new(4096);
    private readonly List<double> _draw = new(4096);
    private readonly List<double> _busy = new(4096);
    private readonly List<double> _frame = new(4096);
    private readonly List<double> _allocated = new(4096);

    // The JIT's totals when the process had run a second: what it compiles after that, a player feels as hitches.
    private readonly System.Diagnostics.Stopwatch _sinceCreated = System.Diagnostics.Stopwatch.StartNew();
    private readonly double _createdAt = ProcessAge();
    private long _jitMethodsAtOneSecond = -1;
    private TimeSpan _jitTimeAtOneSecond;

    public static bool Enabled => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public int Count => _frame.Count;

    /// <summary>Frames whose shadow map was last frame's, kept because nothing that casts had moved.</summary>
    public int ShadowsKept { get; set; }

    /// <summary>One frame's times in milliseconds: the engine's step, the drawing up to the presented frame,
    /// the whole frame's work (<paramref name="busyMs"/>, everything but the wait for the display's rate) and
    /// the frame from start to start of the next; and the managed bytes the frame allocated.</summary>
    public void Add(double logicMs, double drawMs, double busyMs, double frameMs, long allocatedBytes)
    {
        _allocated.Add(allocatedBytes);
        if (_jitMethodsAtOneSecond < 0 && _createdAt + _sinceCreated.Elapsed.TotalMilliseconds >= 1000)
        {
            _jitMethodsAtOneSecond = System.Runtime.JitInfo.GetCompiledMethodCount();
            _jitTimeAtOneSecond = System.Runtime.JitInfo.GetCompilationTime();
        }
        _logic.Add(logicMs);
        _draw.Add(drawMs);
        _busy.Add(busyMs);
        _frame.Add(frameMs);
    }

    private static double ProcessAge()
    {
        try
        {
            return Math.Max(0, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>"jit after the first second: N methods, T ms", or where the run ended inside its first second.</summary>
    private string JitAfterFirstSecond()
    {
        if (_jitMethodsAtOneSecond < 0)
        {
            return "jit after the first second: the run ended within it";
        }
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount() - _jitMethodsAtOneSecond;
        var time = (System.Runtime.JitInfo.GetCompilationTime() - _jitTimeAtOneSecond).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture, $"jit after the first second: {methods} methods, {time:0.0} ms");
    }

    private int AllocatingFrames()
    {
        var n = 0;
        foreach (var a in _allocated)
        {
            n += a > 0 ? 1 : 0;
        }
        return n;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The line printed when the window closes. <paramref name="targetFps"/> is the pacer's cap, 0 for
    /// an uncapped run. "uncapped" is what the frames' work allows without the wait, so a capped run predicts
    /// the rate an --uncapped run of the same scene reaches.</summary>
    public string Summary(int width, int height, int targetFps)
    {
        // Read before the figures below are worked out: sorting and summing them compiles methods of its own,
        // which are the report's and not the play's.
        var jit = JitAfterFirstSecond();
        var frame = Median(_frame);
        var logic = Median(_logic);
        var draw = Median(_draw);
        var busy = Median(_busy);
        var total = _frame.Sum();
        var logicShare = total > 0 ? _logic.Sum() / total : 0;
        var drawShare = total > 0 ? _draw.Sum() / total : 0;
        var cap = targetFps > 0 ? $"cap {targetFps}" : "uncapped";
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {Count} frames at {width}x{height}, median {(frame > 0 ? 1000 / frame : 0):0.0} fps ({cap}); " +
            $"logic {logic:0.000} ms median ({(frame > 0 ? logic / frame : 0):P2} of the median frame), {logicShare:P2} of all frame time; drawing {draw:0.000} ms median, {drawShare:P1}; " +
            $"idle {Math.Max(0, 1 - _busy.Sum() / Math.Max(total, 1e-9)):P1}; uncapped {(busy > 0 ? 1000 / busy : 0):0.0} fps; shadow map kept in {ShadowsKept} of {Count} frames; " +
            $"allocated {Median(_allocated):0} bytes median, {(Count > 0 ? _allocated.Sum() / Count : 0):0} mean per frame, in {AllocatingFrames()} of {Count} frames; {jit}");
    }
}
