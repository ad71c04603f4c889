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
}
