using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>The story level "outpost" played in the window by the same input file as the headless playthrough.</summary>
public sealed class StoryLevelWindowTests
{
    [Fact]
    public void TheOutpostPlaysToItsExitInTheWindow()
    {
        var repository = Path.GetDirectoryName(WindowSession.ShippedContent())!;
        // Without the stop by the note (the headless playthrough watches the fallen wall go there), to keep the run short.
        var input = string.Join('\n', File.ReadAllLines(Path.Combine(repository, "tests", "Game.Tests", "Events", "Playthroughs", "outpost.input"))
            .Where(l => l is not ("850 move 0 0" or "1250 move 0 1")));
        using var run = new WindowSession();

        // The flashlight is taken at frame 780; by frame 800 its light falls on the storeroom's far wall around the
        // exit straight ahead; by frame 1000 the exit has loaded the scene after it.
        run.Play("outpost", WindowSession.ShippedContent(), frames: 1000, input, 800);

        Assert.True(run.ExitCode == 0, run.Describe());
        // The first scene loads before the window logs loads: any load logged is the exit's.
        Assert.Contains("scene: ", run.Log);
        var storeroom = run.Screenshot(800);
        // Beside the exit's frame, in the middle of the view, against the same wall further left.
        var lit = storeroom.MeanBrightness(515, 330, 548, 420);
        var unlit = storeroom.MeanBrightness(200, 330, 300, 420);
        Assert.True(lit > unlit + 40, $"the flashlight's light is not on the wall ahead: {lit:F0} in the middle, {unlit:F0} beside");
    }
}
