using System.Globalization;

namespace Sortie.Desktop.Window;

/// <summary>
/// Where frame time goes, collected when SORTIE_FRAME_STATS=1: the engine's step (game logic), the
/// drawing up to the presented frame, and the whole frame including the wait for the display's rate.
/// </summary>
internal sealed class FrameStats
{
    public const string EnvironmentVariable = "SORTIE_FRAME_STATS";

    private readonly List<double> _logic = [];
    private readonly List<double> _draw = [];
    private readonly List<double> _frame = [];
    private readonly List<double> _allocated = [];

    public static bool Enabled => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public int Count => _frame.Count;

    /// <summary>One frame's times in milliseconds, and the managed bytes its logic and drawing allocated.</summary>
    public void Add(double logicMs, double drawMs, double frameMs, long allocatedBytes)
    {
        _allocated.Add(allocatedBytes);
        _logic.Add(logicMs);
        _draw.Add(drawMs);
        _frame.Add(frameMs);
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

    public string Summary(int width, int height, int targetFps)
    {
        var frame = Median(_frame);
        var logic = Median(_logic);
        var draw = Median(_draw);
        var total = _frame.Sum();
        var logicShare = total > 0 ? _logic.Sum() / total : 0;
        var drawShare = total > 0 ? _draw.Sum() / total : 0;
        var work = logic + draw;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {Count} frames at {width}x{height}, median {(frame > 0 ? 1000 / frame : 0):0.0} fps (cap {targetFps}); " +
            $"logic {logic:0.000} ms median, {logicShare:P1} of frame time; drawing {draw:0.000} ms median, {drawShare:P1}; " +
            $"idle {System.Math.Max(0, 1 - logicShare - drawShare):P1}; uncapped {(work > 0 ? 1000 / work : 0):0} fps; " +
            $"allocated {Median(_allocated):0} bytes median, {(Count > 0 ? _allocated.Sum() / Count : 0):0} mean per frame");
    }
}
