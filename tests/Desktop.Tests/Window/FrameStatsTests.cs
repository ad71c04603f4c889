using System.Globalization;
using Sortie.Desktop.Window;

namespace Sortie.Desktop.Tests.Window;

/// <summary>The SORTIE_FRAME_STATS line: a capped run's "uncapped" figure is what its frames' work allows,
/// so it predicts what an --uncapped run reaches.</summary>
public sealed class FrameStatsTests
{
    [Theory]
    // Capped at 60: 5 ms of work in a 16.7 ms frame could run at 200 fps.
    [InlineData(60, 1.0, 3.0, 5.0, 1000.0 / 60, "median 60.0 fps (cap 60)", "uncapped 200.0 fps")]
    // Uncapped: the frame is its work, and both figures agree.
    [InlineData(0, 1.0, 3.0, 4.0, 4.0, "median 250.0 fps (uncapped)", "uncapped 250.0 fps")]
    public void UncappedFigureIsTheFramesWork(int cap, double logic, double draw, double busy, double frame, string median, string uncapped)
    {
        var stats = new FrameStats();
        for (var i = 0; i < 9; i++)
        {
            stats.Add(logic, draw, busy, frame, 0);
        }
        // One slow loading frame does not move the medians.
        stats.Add(50, 50, 200, 200, 4096);

        var line = stats.Summary(1280, 720, cap);

        Assert.Contains(median, line, StringComparison.Ordinal);
        Assert.Contains(uncapped, line, StringComparison.Ordinal);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"logic 1.000 ms median ({logic / frame:P2} of the median frame)"), line, StringComparison.Ordinal);
        Assert.Contains("allocated 0 bytes median", line, StringComparison.Ordinal);
        Assert.Contains("in 1 of 10 frames", line, StringComparison.Ordinal);
    }
}
