using Sortie.Core.Headless;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

/// <summary>An advert over a level: what the player holds while it is up does not reach the level under it, and the
/// level's time stands still under it.</summary>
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

    // A guard in plain sight who shoots every 0.3 s and never misses, and a flare that burns out after half a second.
    private const string Guard = """
        { "name": "Guard", "tag": "Flesh", "position": [0, 0.9, 6],
          "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
          "components": [ { "type": "Enemy" }, { "type": "EnemyShooter", "shotInterval": 0.3, "accuracy": 1, "damage": 1 } ] },
        { "name": "Flare", "position": [3, 1, 3] }
        """;

    [Theory]
    [InlineData("""{ "name": "Reward", "components": [ { "type": "OrvanShow" } ] }""", "ad finish")]
    [InlineData("""{ "name": "Terms", "components": [ { "type": "PolicyMenu" } ] }""", "consent close")]
    public void Under_an_advert_or_the_consent_dialog_the_level_s_time_stands_still_and_runs_on_after_it(string overlay, string close)
    {
        using var level = new Level(objects: overlay + "," + Guard, player: """, { "type": "PlayerHealth" }""");
        var sim = new Simulation(level.Engine, TextWriter.Null);
        var shooter = level.Get<EnemyShooter>("Guard");
        level.Engine.World.Destroy(level.Engine.World.Find("Flare")!, 0.5f);

        sim.Run(120, Run.Frame, InputScript.Parse($"119 {close}"));
        Assert.False(level.Engine.OverlayOpen);
        Assert.Equal(0, shooter.ShotsFired);
        Assert.Equal(100f, level.Get<PlayerHealth>("Player").health);
        Assert.NotNull(level.Engine.World.Find("Flare"));
        Assert.True(level.Engine.Time.Time < 0.05f, $"game time ran to {level.Engine.Time.Time} s under the overlay");
        // A pause would have set the process-wide scale; the overlay leaves it to whoever owns it.
        Assert.Equal(1f, level.Engine.Time.TimeScale);

        sim.Run(60, Run.Frame, InputScript.Parse(""));
        Assert.True(shooter.ShotsFired > 0, "the guard never shot once the overlay was gone");
        Assert.Null(level.Engine.World.Find("Flare"));
    }

    private static bool Moved(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) > 0.05f;
}
