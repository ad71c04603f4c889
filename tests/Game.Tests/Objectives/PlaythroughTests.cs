using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Objectives;

/// <summary>The shipped objective levels played to their end by the headless runner, with the input files
/// that `sortie simulate --input` takes.</summary>
public sealed class PlaythroughTests : ProcessWide
{
    [Theory]
    [InlineData("level2", 250, "load level3", "Level = 3")]
    [InlineData("level3", 600, "load mission1", "Level = 4")]
    [InlineData("mission1", 1100, "load MenuLevel", "Level = 5")]
    public void TheLevelCanBePlayedToItsExit(string scene, int frames, string nextLoad, string storedProgress)
    {
        var repository = Path.GetDirectoryName(TestContent.Shipped)!;
        var input = File.ReadAllText(Path.Combine(repository, "tests", "Game.Tests", "Objectives", "Playthroughs", scene + ".input"));

        var lines = Run.WithoutLevelStartup(Run.Simulate(TestContent.Shipped, scene, frames, input));

        Assert.Equal("0 load " + scene, lines[0]);
        Assert.Single(lines, l => l.EndsWith(" " + nextLoad, StringComparison.Ordinal));
        Assert.Equal(storedProgress, lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains(" log ", StringComparison.Ordinal));
    }
}
