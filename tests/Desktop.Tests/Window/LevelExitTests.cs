using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The shipped level1 played through its exit, as a player would: walk at the green door, hold Use
/// in it, watch the screen fade to black, turn the service hall's slide and see level2 fade in.
/// </summary>
public sealed class LevelExitTests
{
    // The player starts at z=-4 and walks forward at the door (z=5.2); at 1/60 s a frame the body
    // enters the door's volume at about frame 122, with Use held from frame 110. The one-second
    // fade-out then ends at about frame 182 by loading the service hall's slide; its Next loads level2,
    // whose own fade-in lasts 0.6 s.
    private const string WalkToTheDoor = """
        # walk straight at the exit door
        1 move 0 1
        # hold Use before the door's volume is reached, the way a player who sees the door does
        110 hold Use
        200 release Use
        200 move 0 0
        # Next on the slide
        210 click 1110 648
        """;

    private const int BeforeFade = 100;
    private const int LateInFade = 172;
    private const int NextLevelShown = 270;

    // The hint's rect is 24..64 from the top of the screen.
    private const int HintBand = 90;

    [Fact]
    public void ExitFadesOutToTheNextLevel()
    {
        using var run = new WindowSession();
        run.Play("level1", WindowSession.ShippedContent(), frames: NextLevelShown, WalkToTheDoor, BeforeFade, LateInFade, NextLevelShown);
        Assert.True(run.ExitCode == 0, run.Describe());

        var before = run.Screenshot(BeforeFade);
        var colours = before.DistinctColours();
        var lit = before.MeanBrightness();
        Assert.True(colours >= 5 && lit > 50, $"frame {BeforeFade}: {colours} colours, mean brightness {lit:F0}; the room is not drawn");
        var hint = HintBounds(before);

        var late = run.Screenshot(LateInFade);
        var dark = late.MeanBrightness();
        Assert.True(dark < lit * 0.4, $"frame {LateInFade}: mean brightness {dark:F0} against {lit:F0} before the fade");

        // Had level1 stayed, its fade would have held the screen black; level2 has come in from black instead,
        // and its hint is the longer line.
        var after = run.Screenshot(NextLevelShown);
        var back = after.MeanBrightness();
        Assert.True(back > lit * 0.6, $"frame {NextLevelShown}: mean brightness {back:F0}; level2 has not faded in");
        var nextHint = HintBounds(after);
        Assert.True(nextHint.X1 - nextHint.X0 > hint.X1 - hint.X0 + 20, $"the hint spans {hint} in level1 and {nextHint} at frame {NextLevelShown}");
    }

    /// <summary>The hint label's light text: anchored to the top, centred, a wide single line in the top band.</summary>
    private static (int X0, int Y0, int X1, int Y1) HintBounds(PngImage shot)
    {
        var found = shot.Find(IsText, y1: HintBand);
        var bounds = shot.Bounds(IsText, y1: HintBand);
        Assert.True(found.Count > 300 && bounds is not null, $"hint: {found.Count} light pixels in the top {HintBand} rows");
        var box = bounds!.Value;
        Assert.True(Math.Abs((box.X0 + box.X1) / 2.0 - shot.Width / 2.0) < 40, $"hint: not centred, it spans {box}");
        Assert.True(box.X1 - box.X0 > 300, $"hint: too narrow for its line, it spans {box}");
        return box;
    }

    private static bool IsText(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
}
