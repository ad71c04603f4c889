using Sortie.Core.Headless;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Objectives;

/// <summary>The shipped objective levels played to their end by the headless runner, with the input files
/// that `sortie simulate --input` takes.</summary>
public sealed class PlaythroughTests : ProcessWide
{
    [Theory]
    [InlineData("level2", 250, "load story-lab3", "Level = 3")]
    [InlineData("level3", 600, "load story-lab4", "Level = 4")]
    [InlineData("mission1", 1100, "load story-lab5", "Level = 5")]
    public void TheLevelCanBePlayedToItsExit(string scene, int frames, string nextLoad, string storedProgress)
    {
        var repository = Path.GetDirectoryName(TestContent.Shipped)!;
        var input = File.ReadAllText(Path.Combine(repository, "tests", "Game.Tests", "Objectives", "Playthroughs", scene + ".input"));

        var lines = Run.WithoutLevelStartup(Run.Simulate(TestContent.Shipped, scene, frames, input));

        Assert.Contains("0 load " + scene, lines);
        Assert.Single(lines, l => l.EndsWith(" " + nextLoad, StringComparison.Ordinal));
        Assert.Equal(storedProgress, lines[^1]);
        Assert.Empty(Run.LogLines(lines));
    }

    /// <summary>
    /// A session recorded in the window with real mouse and keyboard (a glance around, then walk at the
    /// door holding Use, at the window's own uneven frame times) stays a test of level1's exit.
    /// </summary>
    [Fact]
    public void A_recorded_window_session_of_level1_reaches_its_exit()
    {
        var repository = Path.GetDirectoryName(TestContent.Shipped)!;
        var recording = File.ReadAllText(Path.Combine(repository, "tests", "Game.Tests", "Objectives", "Playthroughs", "recorded-level1.input"));

        var (lines, _) = Run.Replay(TestContent.Shipped, recording);
        var loads = lines.Where(l => l.Split(' ') is [_, "load", _]).ToArray();

        Assert.Equal(["0 load level1", "71 load story-lab2"], loads); // the gate leads to the service hall's slide
        Assert.Equal("Level = 2", lines[^1]);
    }

    /// <summary>What the player sees and hears on the way through the keycard level, from the runner's trace.</summary>
    [Fact]
    public void TheKeycardLevelShowsEachPickupAndOpensTheDoorAfterTheMessage()
    {
        var repository = Path.GetDirectoryName(TestContent.Shipped)!;
        var input = File.ReadAllText(Path.Combine(repository, "tests", "Game.Tests", "Objectives", "Playthroughs", "level3.input"));

        var lines = Run.Simulate(TestContent.Shipped, "level3", 600, input, trace: TraceKinds.Active | TraceKinds.Sound | TraceKinds.Gui);

        int FrameOf(string what) => int.Parse(lines.First(l => l.EndsWith(what, StringComparison.Ordinal)).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        var pickups = lines.Where(l => l.Contains(" sound sounds/keycard-pickup.wav ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, pickups.Length);
        foreach (var card in new[] { "Keycard1", "Keycard2", "Keycard3" })
        {
            Assert.Single(lines, l => l.EndsWith(" destroy " + card, StringComparison.Ordinal));
        }
        Assert.Contains(lines, l => l.EndsWith(" gui + label \"Collected 2/3 Keycard\" 12 72 1280 720 tint 1 1 1 1", StringComparison.Ordinal));
        var message = FrameOf(" gui + label \"Keycard Collected. Go To The Labaratory.\" 12 -72 1280 720 tint 1 1 1 1");
        var door = FrameOf(" active Exit on");
        Assert.Equal(message + 180, door); // 3 s after the message first showed
        // The goal line moves on in the next physics step: the old line goes as the new one comes.
        Assert.Equal(door + 1, FrameOf(" active LabHint on"));
        Assert.Equal(door + 1, FrameOf(" active Hint off"));
    }
}
