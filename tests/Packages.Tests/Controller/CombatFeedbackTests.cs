using System.Numerics;
using Sortie.Core.Gui;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

/// <summary>What a player sees of a fight: the hit marker, where a shot came from, a guard that reacts, the death message.</summary>
public sealed class CombatFeedbackTests : ProcessWide
{
    private const string Guard = """
        { "name": "Guard", "tag": "Flesh", "position": [0, 0.9, 6], "rotation": [0, 180, 0],
          "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
          "look": { "shape": "capsule", "size": [0.8, 1.8, 0.8], "color": "#7a1f1f" },
          "components": [ { "type": "Enemy", "flinchTime": 1 },
                          { "type": "EnemyShooter", "accuracy": 1, "shotInterval": 0.5, "damage": 10, "sightRange": 20 } ] }
        """;

    [Fact]
    public void A_hit_guard_flashes_holds_its_fire_and_the_hud_marks_the_hit_and_where_its_shots_come_from()
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", objects: Guard,
            view: """, { "type": "Weapon", "damage": 25, "fireInterval": 10, "showModel": false }, { "type": "PlayerHud" }""");
        var shooter = level.Get<EnemyShooter>("Guard");
        var weapon = level.Get<Weapon>("Player/View");
        var body = level.Engine.World.Find("Guard")!.Look!;
        var colour = body.Color;

        level.Play(0.45f);
        level.Engine.Input.SetButton("Fire", true);
        level.Play(1f / 60f);
        level.Engine.Input.SetButton("Fire", false);
        Assert.Equal(level.Engine.Time.Time, weapon.LastHitTime, 3);
        Assert.NotEqual(colour, body.Color);
        // Without the hit it would have shot at 0.5 s; the flinch holds it for a second.
        level.Play(0.9f);
        Assert.Equal(0, shooter.ShotsFired);
        Assert.Equal(colour, body.Color);

        level.Play(0.2f);
        Assert.Equal(1, shooter.ShotsFired);
        var health = level.Player.GetComponent<PlayerHealth>()!;
        Assert.Equal(90f, health.health);
        // The guard stands straight ahead: the shot came from in front of the view.
        var from = health.LastHitFrom - level.View.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(from.X, 0f, from.Z)), level.View.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void A_player_who_is_down_reads_that_the_level_starts_again()
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", view: """, { "type": "PlayerHud" }""");
        level.Play(0.1f);
        level.Player.GetComponent<PlayerHealth>()!.TakeDamage(200f);
        level.Play(1f / 60f);
        var commands = level.Engine.Gui.Commands;
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Label && c.Text == "You are down. The level starts again...");
        // The crosshair and prompts are gone with the player.
        Assert.DoesNotContain(commands, c => c.Kind == GuiCommandKind.Box);
    }
}
