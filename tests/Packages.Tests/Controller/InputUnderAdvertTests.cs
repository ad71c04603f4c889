using Sortie.Core.Headless;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

/// <summary>An advert over a level: what the player holds while it is up does not reach the level under it.</summary>
public sealed class InputUnderAdvertTests : ProcessWide
{
    // The rewarded video shows from frame 1 and is up until the script finishes it.
    private const string Advert = """{ "name": "Reward", "components": [ { "type": "OrvanShow" } ] }""";

    [Theory]
    [InlineData("move 0 1", "move 0 0")]
    [InlineData("hold Jump", "release Jump")]
    public void Held_under_an_advert_counts_as_released_until_let_go_after_it(string hold, string letGo)
    {
        using var level = new Level(objects: Advert);
        var sim = new Simulation(level.Engine, TextWriter.Null);
        var start = level.PlayerPosition;

        sim.Run(90, Run.Frame, InputScript.Parse($"2 {hold}\n60 ad finish"));
        Assert.False(level.Engine.OverlayOpen);
        Assert.False(Moved(start, level.PlayerPosition), $"the player moved under the advert, or after it while still held, to {level.PlayerPosition}");

        // Let go and taken again, it works as ever.
        sim.Run(60, Run.Frame, InputScript.Parse($"91 {letGo}\n92 {hold}"));
        Assert.True(Moved(start, level.PlayerPosition), "the same input after letting go moves the player");
    }

    [Fact]
    public void Looking_under_an_advert_turns_nothing_and_turns_again_once_it_is_gone()
    {
        using var level = new Level(objects: Advert);
        var sim = new Simulation(level.Engine, TextWriter.Null);
        var input = level.Get<PlayerInput>("Player");

        sim.Run(30, Run.Frame, InputScript.Parse("2 look 300 0"));
        Assert.True(level.Engine.OverlayOpen);
        Assert.Equal(0f, input.lookHorizontal);

        sim.Run(2, Run.Frame, InputScript.Parse("31 ad finish"));
        Assert.False(level.Engine.OverlayOpen);
        Assert.NotEqual(0f, input.lookHorizontal);
    }

    private static bool Moved(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) > 0.05f;
}
