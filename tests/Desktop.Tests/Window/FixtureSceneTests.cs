using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The window playing the test fixtures (Fixtures/content): "sides" puts a known object on each side
/// of a fixed camera, "broken" cannot be built. The screenshots are read by colour and region, with
/// wide margins, so a driver's slightly different edges or shading do not matter.
/// </summary>
public sealed class FixtureSceneTests
{
    // A script with no input: fixed 1/60 s frames, and no on-screen Use/Fire pads over the world.
    private const string NoInput = "# nothing pressed\n";

    [Fact]
    public void SidesPutsEachObjectOnItsSideOfTheScreen()
    {
        using var run = new WindowSession();
        run.Play("sides", WindowSession.FixtureContent, frames: 4, NoInput, 3);
        Assert.True(run.ExitCode == 0, run.Describe());
        var shot = run.Screenshot(3);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        int midX = shot.Width / 2, midY = shot.Height / 2;

        var colours = shot.DistinctColours();
        Assert.True(colours >= 5, $"a drawn world has background, floor, two shapes and a label; found {colours} colours");

        // The game's +x is the camera's right: the red box at x=+2.5 must be on the right half.
        var redRight = shot.Find(IsRed, x0: midX);
        var redLeft = shot.Find(IsRed, x1: midX);
        Assert.True(redRight.Count > 5000, $"red box: {redRight.Count} red pixels on the right half");
        Assert.True(redLeft.Count < redRight.Count / 100, $"red box: {redLeft.Count} red pixels on the left half, {redRight.Count} on the right");
        Assert.True(redRight.MeanX > midX + 100, $"red box centred at x={redRight.MeanX:F0}");

        var blueLeft = shot.Find(IsBlue, x1: midX);
        var blueRight = shot.Find(IsBlue, x0: midX);
        Assert.True(blueLeft.Count > 5000, $"blue sphere: {blueLeft.Count} blue pixels on the left half");
        Assert.True(blueRight.Count < blueLeft.Count / 100, $"blue sphere: {blueRight.Count} blue pixels on the right half, {blueLeft.Count} on the left");
        Assert.True(blueLeft.MeanX < midX - 100, $"blue sphere centred at x={blueLeft.MeanX:F0}");

        // The two shapes sit at eye height, so both straddle the screen's middle row.
        Assert.InRange(redRight.MeanY, midY - 60, midY + 60);
        Assert.InRange(blueLeft.MeanY, midY - 60, midY + 60);

        // The floor is 2 below the eye: the lower part of the screen, none of the upper.
        var floorBelow = shot.Find(IsGreen, y0: midY);
        var floorAbove = shot.Find(IsGreen, y1: midY);
        Assert.True(floorBelow.Count > shot.Width * midY / 2, $"floor: {floorBelow.Count} green pixels in the lower half");
        Assert.True(floorAbove.Count < 100, $"floor: {floorAbove.Count} green pixels in the upper half");

        // The label's rect is 20..420 x 20..80 from the top left corner.
        var label = shot.Find(IsYellow, x1: 440, y1: 100);
        var yellowAll = shot.Find(IsYellow);
        Assert.True(label.Count > 300, $"label: {label.Count} yellow pixels in the top left corner");
        Assert.True(yellowAll.Count - label.Count < label.Count / 20, $"label: {yellowAll.Count - label.Count} yellow pixels outside the top left corner");

        // The inactive white box would stand 1 wide straight ahead, about 80 pixels across in the middle.
        var white = shot.Find(IsWhite, midX - 80, midY - 60, midX + 80, midY + 60);
        Assert.True(white.Count < 50, $"the inactive box is drawn: {white.Count} white pixels in the middle");
    }

    [Fact]
    public void BrokenSceneShowsItsErrorsAndEndsInFailure()
    {
        using var run = new WindowSession();
        run.Play("broken", WindowSession.FixtureContent, frames: 4, NoInput, 3);
        // The window stays open on the error screen for the frames asked; the exit code tells a script the scene failed.
        Assert.True(run.ExitCode == 1, run.Describe());
        var shot = run.Screenshot(3);

        // The scene's camera would clear the screen white; the error screen is dark.
        var mean = shot.MeanBrightness();
        Assert.True(mean < 60, $"mean brightness {mean:F0}: the scene is drawn instead of its errors");

        // A title in the title colour along the top, then the error in light text below it, both from the left margin.
        var title = shot.Bounds(IsTitleColour, y1: 90);
        var titleCount = shot.Find(IsTitleColour, y1: 90).Count;
        Assert.True(titleCount > 500 && title is { } t && t.X0 < 80 && t.X1 - t.X0 > 300, $"title: {titleCount} pixels in {title}");
        var line = shot.Bounds(IsWhite, y0: 90, y1: 160);
        var lineCount = shot.Find(IsWhite, y0: 90, y1: 160).Count;
        Assert.True(lineCount > 500 && line is { } l && l.X0 < 80 && l.X1 - l.X0 > 300, $"error line: {lineCount} pixels in {line}");

        Assert.Contains("unknown component class 'NoSuchComponent'", run.Log);
    }

    private static bool IsRed(byte r, byte g, byte b) => r > 180 && g < 90 && b < 90;

    private static bool IsBlue(byte r, byte g, byte b) => b > 180 && r < 90 && g < 120;

    private static bool IsGreen(byte r, byte g, byte b) => g > 140 && r < 110 && b < 120;

    private static bool IsYellow(byte r, byte g, byte b) => r > 200 && g > 200 && b < 90;

    private static bool IsWhite(byte r, byte g, byte b) => r > 210 && g > 210 && b > 210;

    private static bool IsTitleColour(byte r, byte g, byte b) => r > 200 && g is > 70 and < 170 && b is > 60 and < 160;
}
