using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// `sortie --edit` on the "outlines" fixture: two trigger volumes that nothing draws, a trigger box with a
/// magenta outline on the left and a plain switch on the right, whose outline takes the preview's yellow.
/// </summary>
public sealed class PreviewTests
{
    private const string NoInput = "# nothing pressed\n";

    [Fact]
    public void ThePreviewOutlinesEachTriggerVolumeInItsColourOnItsSide()
    {
        using var run = new WindowSession();
        run.Play("outlines", WindowSession.FixtureContent, frames: 6, NoInput, ["--edit"], null, 4);
        Assert.True(run.ExitCode == 0, run.Describe());
        var shot = run.Screenshot(4);
        var midX = shot.Width / 2;

        var magentaLeft = shot.Find(IsMagenta, x1: midX, y0: 40);
        var magentaRight = shot.Find(IsMagenta, x0: midX, y0: 40);
        Assert.True(magentaLeft.Count > 300, $"trigger box outline: {magentaLeft.Count} magenta pixels on the left half");
        Assert.True(magentaRight.Count < magentaLeft.Count / 20, $"magenta on the right half: {magentaRight.Count}");

        // The switch's outline and both labels are yellow; the labels of both sit above their boxes.
        var yellowRight = shot.Find(IsYellow, x0: midX, y0: 40);
        Assert.True(yellowRight.Count > 300, $"switch outline: {yellowRight.Count} yellow pixels on the right half");
        Assert.InRange(yellowRight.MeanX, midX + 60, shot.Width - 100);
    }

    [Fact]
    public void PlayingTheSameSceneShowsNoOutlinesUntilAsked()
    {
        using var run = new WindowSession();
        run.Play("outlines", WindowSession.FixtureContent, frames: 4, NoInput, 3);
        Assert.True(run.ExitCode == 0, run.Describe());
        var shot = run.Screenshot(3);

        Assert.True(shot.Find(IsMagenta).Count < 20, "outlines are drawn in play without the outlines key");
        Assert.True(shot.Find(IsYellow).Count < 20, "outlines are drawn in play without the outlines key");
    }

    private static bool IsMagenta(byte r, byte g, byte b) => r > 180 && g < 90 && b > 180;

    private static bool IsYellow(byte r, byte g, byte b) => r > 200 && g > 170 && b < 90;
}
