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

        // Frame 760: in the storeroom with the flashlight's beam switched on; by frame 1000 the exit has loaded the scene after it.
        run.Play("outpost", WindowSession.ShippedContent(), frames: 1000, input, 760);

        Assert.True(run.ExitCode == 0, run.Describe());
        // The first scene loads before the window logs loads: any load logged is the exit's.
        Assert.Contains("scene: ", run.Log);
        var storeroom = run.Screenshot(760);
        Assert.True(storeroom.Find(IsBeam).Count > 2000, "the flashlight's beam is not in view");
    }

    // The beam is a pale yellow see-through cone over the grey floor and walls.
    private static bool IsBeam(byte r, byte g, byte b) => r > 110 && r - b > 25 && g - b > 20;
}
