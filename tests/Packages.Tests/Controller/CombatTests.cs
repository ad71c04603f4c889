/*
 * Checks fighting in both directions, the player's weapon against an enemy and an enemy's shooter
 * against the player, by running small levels frame by frame. Each test builds a Level from JSON
 * fragments, sets input or calls TakeDamage directly, steps game time with Level.Play and then
 * reads components, tags or drawn commands. The expected numbers follow from 100 starting hit
 * points or health and from the damage and intervals written in the fragments. A death takes
 * effect inside the TakeDamage call, while turning, shooting and drawing need frames to run first.
 */
using System.Numerics;
using Sortie.Core.Gui;
using Sortie.Game.Events;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

public sealed class CombatTests : ProcessWide
{
    /// <summary>
    /// Starts with a comma because Level splices it in behind the last component of the view's
    /// list. Four of these 25-point hits use up an enemy's 100 hit points.
    /// </summary>
    private const string Gun = """, { "type": "SmoothMouseLook" }, { "type": "Weapon", "damage": 25, "recoil": 1, "fireInterval": 0.25 }""";

    /// <summary>
    /// Builds one scene object without a trailing comma, so callers add their own separators. A
    /// middle at 0.9 stands the 1.8 high capsule exactly on the floor. The default sight range of 0
    /// keeps the enemy's own shooting out of tests that are about something else.
    /// </summary>
    private static string EnemyAt(string name, float z, string shooter = """{ "type": "EnemyShooter", "sightRange": 0 }""") => $$"""
        { "name": "{{name}}", "tag": "Flesh", "position": [0, 0.9, {{z}}],
          "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
          "look": { "shape": "capsule", "size": [0.8, 1.8, 0.8] },
          "components": [ { "type": "Enemy" }, {{shooter}} ] }
        """;

    /// <summary>
    /// The rows cover one hit, an exact sum (60 + 40) and an overshoot (4 x 30 = 120). Each has
    /// hits left over after the fatal one, which must not raise a second death.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 10f }, 1)]
    [InlineData(new[] { 60f, 40f, 5f }, 2)]
    [InlineData(new[] { 30f, 30f, 30f, 30f, 30f }, 4)]
    public void An_enemy_dies_once_on_the_hit_that_takes_it_to_zero(float[] hits, int fatalHit)
    {
        using var level = new Level(objects: EnemyAt("Enemy", 6f) + "," + EnemyAt("Other", 9f));
        var enemy = level.Get<Enemy>("Enemy");
        var deathsAtHit = new List<int>();
        var hitNumber = 0;
        // The listener reads hitNumber when it runs, not when it is added, so the loop has to
        // raise the number before it deals the damage.
        enemy.onDeath.AddListener(() => deathsAtHit.Add(hitNumber));

        foreach (var damage in hits)
        {
            hitNumber++;
            enemy.TakeDamage(damage);
        }

        // Comparing the whole list checks two things at once: the death came on the right hit, and
        // it was raised only once.
        Assert.Equal([fatalHit], deathsAtHit);
        Assert.True(enemy.IsDead);
        Assert.False(level.Get<EnemyShooter>("Enemy").Enabled);
        // The second enemy shows that death takes only the one that was hit out of the tag's
        // active objects.
        Assert.Single(level.Engine.World.Tags.FindActive("Flesh"), o => o.Name == "Other");
    }

    [Fact]
    public void A_dead_enemy_falls_over_onto_the_floor_and_stops_blocking()
    {
        using var level = new Level(objects: EnemyAt("Enemy", 6f));
        var body = level.Engine.World.Find("Enemy")!;
        // No frame runs between this hit and the checks, so an enemy without an Animator has to be
        // lying down by the time TakeDamage returns.
        level.Get<Enemy>("Enemy").TakeDamage(500f);

        // Lying down: its long axis is level, and its middle half the body's length lower (0.9 - 0.5).
        Assert.Equal(0f, Vector3.Dot(body.Transform.Up, Vector3.UnitY), 1e-4f);
        Assert.Equal(0.4f, body.Transform.Position.Y, 1e-4f);
        Assert.All(body.Components.OfType<Sortie.Core.Physics.Collider>(), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_figure_with_a_fall_of_its_own_takes_what_it_carries_down_to_the_floor_with_it()
    {
        // A figure whose Animator has its own fall, standing on its foot 0.9 below its middle, gun in hand.
        using var level = new Level(objects: """
            { "name": "Enemy", "tag": "Flesh", "position": [0, 0.9, 6],
              "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
              "look": { "shape": "capsule", "size": [0.8, 1.8, 0.8], "offset": [0, -0.9, 0] },
              "components": [ { "type": "Enemy" }, { "type": "EnemyShooter", "sightRange": 0 },
                { "type": "Animator", "states": [ { "name": "Idle" }, { "name": "Fall", "trigger": "Fall" } ] } ],
              "children": [ { "name": "Gun", "position": [0.28, 0.05, 0.22], "look": { "shape": "box", "size": [0.1, 0.1, 0.5] } } ] }
            """);
        var body = level.Engine.World.Find("Enemy")!;
        var gun = level.Engine.World.Find("Enemy/Gun")!;
        level.Play(0.1f);
        // The gun hangs at 0.9 + 0.05 = 0.95 while the figure stands, which shows that it did not
        // drop before the death.
        Assert.InRange(gun.Transform.Position.Y, 0.9f, 1f);

        level.Get<Enemy>("Enemy").TakeDamage(500f);
        // Unlike the plain capsule's fall, this one is given a second of game time before the
        // gun's resting place is checked.
        level.Play(1f);

        // The figure itself stays upright (its clip lays it down); the gun lies on the floor behind where it stood.
        Assert.Equal(1f, Vector3.Dot(body.Transform.Up, Vector3.UnitY), 1e-4f);
        Assert.InRange(gun.Transform.Position.Y, 0f, 0.1f);
        // The gun started at z = 6 + 0.22 = 6.22, so a value below 6 means it went back past the
        // figure's middle.
        Assert.True(gun.Transform.Position.Z < 6f, $"the gun fell forwards, to {gun.Transform.Position}");
        // It lies flat on its side, not standing on its grip with the barrel up.
        Assert.Equal(0f, Vector3.Dot(gun.Transform.Forward, Vector3.UnitY), 1e-3f);
        Assert.Equal(0f, Vector3.Dot(gun.Transform.Up, Vector3.UnitY), 1e-3f);
    }

    [Fact]
    public void Death_listeners_already_see_the_enemy_gone_from_the_Flesh_count()
    {
        using var level = new Level(objects: EnemyAt("Enemy", 6f));
        // Starts at -1, a count that cannot occur, so a listener that never ran is not mistaken
        // for one that saw 0.
        var seen = -1;
        var enemy = level.Get<Enemy>("Enemy");
        // The count is taken inside the listener because the order matters: code that reacts to a
        // death by counting the enemies left must not count the dead one.
        enemy.onDeath.AddListener(() => seen = level.Engine.World.Tags.CountActive("Flesh"));

        enemy.TakeDamage(500f);

        Assert.Equal(0, seen);
    }

    /// <summary>
    /// In turn: a clear line, a trigger volume that lets the shot through, a solid wall that stops
    /// it, and no shot at all. A hit leaves 100 - 25 = 75.
    /// </summary>
    [Theory]
    [InlineData("", true, 75f)]
    [InlineData("""{ "name": "Zone", "position": [0, 1.5, 3], "collider": { "box": { "size": [4, 3, 1] }, "trigger": true } },""", true, 75f)]
    [InlineData("""{ "name": "Wall", "position": [0, 1.5, 3], "collider": { "box": { "size": [4, 3, 0.2] } } },""", true, 100f)]
    [InlineData("", false, 100f)]
    public void A_shot_hurts_the_enemy_in_its_line_and_kicks_the_view(string between, bool fire, float expectedHitPoints)
    {
        // A non-empty "between" brings its own trailing comma, so the empty case still gives valid
        // JSON.
        using var level = new Level(view: Gun, objects: between + EnemyAt("Enemy", 6f));
        level.Play(0.5f);
        level.Engine.Input.SetButton("Fire", fire);

        // This is far shorter than the 0.25 s fire interval, so holding the button gives a single
        // shot.
        level.Play(1f / 60f);

        Assert.Equal(expectedHitPoints, level.Get<Enemy>("Enemy").hitPoints);
        var look = level.View.GetComponent<SmoothMouseLook>()!;
        // The kick depends on firing, not on hitting: the wall row expects it too, although the
        // enemy there keeps its 100 points.
        Assert.Equal(fire ? 1f : 0f, look.recoilY);
        Assert.InRange(look.recoilX, -0.25f, 0.25f);
    }

    [Fact]
    public void Holding_fire_shoots_at_the_fire_interval_until_the_enemy_is_down()
    {
        using var level = new Level(view: Gun, objects: EnemyAt("Enemy", 6f));
        var deaths = 0;
        level.Get<Enemy>("Enemy").onDeath.AddListener(() => deaths++);
        level.Play(0.5f);
        level.Engine.Input.SetButton("Fire", true);

        level.Play(1f);
        // One second holds four intervals of 0.25 s, and the fourth shot brings the damage to 4 x
        // 25 = 100, just enough to kill.
        Assert.Equal(4, level.View.GetComponent<Weapon>()!.ShotsFired);
        level.Play(1f);

        // The weapon goes on firing with nobody left to hit, so the shots double while the death
        // count stays at one.
        Assert.Equal(8, level.View.GetComponent<Weapon>()!.ShotsFired);
        Assert.Equal(1, deaths);
        Assert.Equal(0, level.Engine.World.Tags.CountActive("Flesh"));

        level.Engine.Input.SetButton("Fire", false);
        level.Play(1f);
        var look = level.View.GetComponent<SmoothMouseLook>()!;
        // With the button up, a second is enough for the kick to die away to zero, to four
        // decimals.
        Assert.Equal(0f, look.recoilY, 4);
        Assert.Equal(0f, look.recoilX, 4);
    }

    /// <summary>
    /// Four intervals of 0.5 s fit into 2.1 s, and four hits of 10 leave 60. With accuracy 0 the
    /// shots are still fired and counted but take nothing off; behind the wall none is fired.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4, 60f)]
    [InlineData(false, 0f, 4, 100f)]
    [InlineData(true, 1f, 0, 100f)]
    public void An_enemy_that_sees_the_player_turns_and_shoots_with_its_accuracy(bool wall, float accuracy, int expectedShots, float expectedHealth)
    {
        var shooter = $$"""{ "type": "EnemyShooter", "accuracy": {{accuracy}}, "shotInterval": 0.5, "damage": 10, "sightRange": 20 }""";
        var between = wall ? """{ "name": "Wall", "position": [0, 1.5, 3], "collider": { "box": { "size": [4, 3, 0.2] } } },""" : "";
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", objects: between + EnemyAt("Enemy", 6f, shooter));

        level.Play(2.1f);

        Assert.Equal(expectedShots, level.Get<EnemyShooter>("Enemy").ShotsFired);
        Assert.Equal(expectedHealth, level.Player.GetComponent<PlayerHealth>()!.health);
        var facing = Vector3.Dot(level.Engine.World.Find("Enemy")!.Transform.Forward, -Vector3.UnitZ);
        // The player is towards -z from the enemy, and 0.99 allows about 8 degrees of error.
        // Behind the wall the enemy must not have turned at all towards a player it cannot see.
        Assert.Equal(!wall, facing > 0.99f);
    }

    [Theory]
    [InlineData(0.6f, true)]   // eyes above the low wall: it sees the player over it
    [InlineData(-0.6f, false)] // eyes at its knees: the wall is in the way
    public void An_enemy_looks_from_its_eyes_over_a_wall_lower_than_them(float eyeHeight, bool sees)
    {
        var shooter = $$"""{ "type": "EnemyShooter", "accuracy": 1, "shotInterval": 0.5, "sightRange": 20, "eyeOffset": [0, {{eyeHeight}}, 0] }""";
        // Top at 1 m, halfway between the enemy (eyes at 1.5 m) and the player (middle at 0.92 m).
        var wall = """{ "name": "Wall", "position": [0, 0.5, 3], "collider": { "box": { "size": [4, 1, 0.2] } } },""";
        // Halfway along, the line from the high eyes passes at (1.5 + 0.92) / 2 = 1.21, over the 1
        // m wall. From the low eyes at 0.3 it passes at 0.61 and meets the wall.
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", objects: wall + EnemyAt("Enemy", 6f, shooter));
        level.Play(1.1f);
        Assert.Equal(sees, level.Get<EnemyShooter>("Enemy").SeesPlayer);
        Assert.Equal(sees ? 2 : 0, level.Get<EnemyShooter>("Enemy").ShotsFired);
    }

    [Fact]
    public void An_enemy_turns_toward_the_player_at_its_turn_speed_not_at_once()
    {
        var shooter = """{ "type": "EnemyShooter", "accuracy": 0, "sightRange": 20, "turnSpeed": 90 }""";
        using var level = new Level(objects: EnemyAt("Enemy", 6f, shooter)); // it starts facing away, along +z
        var enemy = level.Engine.World.Find("Enemy")!.Transform;
        // Gives the angle from the starting direction in degrees, 0 to 180 without a sign. The
        // clamp is needed because rounding can push the dot product slightly past 1, where Acos
        // returns NaN.
        float Turned() => MathF.Acos(Math.Clamp(Vector3.Dot(enemy.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;

        level.Play(0.5f);
        // At 90 degrees a second the turn is about 45 degrees after 0.5 s and 135 after 1.5 s. By
        // 2.5 s it would be 225, so the last check shows that it stops at 180.
        Assert.InRange(Turned(), 40f, 50f);
        level.Play(1f);
        Assert.InRange(Turned(), 130f, 140f);
        level.Play(1f);
        Assert.InRange(Turned(), 179f, 180f); // facing the player, and it stays there
    }

    [Fact]
    public void Health_is_shown_at_the_bottom_left_and_follows_the_damage()
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""");
        level.Play(1f / 60f);
        Assert.Equal("Health 100", HealthLabel(level).Text);
        Assert.True(HealthLabel(level).Rect.Y > level.Engine.Platform.ScreenHeight / 2f);
        Assert.True(HealthLabel(level).Rect.X < level.Engine.Platform.ScreenWidth / 4f);

        // Leaves 69.5, which the label shows as 70 and not cut down to 69.
        level.Player.GetComponent<PlayerHealth>()!.TakeDamage(30.5f);
        // The label is read from the drawn commands, so a frame has to run before the new value
        // can appear there.
        level.Play(1f / 60f);

        Assert.Equal("Health 70", HealthLabel(level).Text);
    }

    [Fact]
    public void At_zero_health_the_player_stops_and_the_level_restarts_after_the_wait()
    {
        using var level = new Level(player: """, { "type": "PlayerHealth", "restartDelay": 2 }""");
        var loads = 0;
        // Added after Level has loaded the scene, so only the restart is counted.
        level.Engine.Scenes.SceneLoaded += _ => loads++;
        var health = level.Player.GetComponent<PlayerHealth>()!;
        level.Play(0.2f);

        health.TakeDamage(150f);
        // Forward is held after the death to show that the dead player ignores it: z must still be
        // 0 when the wait is nearly over.
        level.Engine.Input.Move = new Vector2(0f, 1f);
        level.Play(1.9f);
        Assert.Equal(0, loads);
        Assert.Equal(0f, level.PlayerPosition.Z, 3);

        // The two steps put the 2 s delay between 1.9 s and 2.1 s, so a restart that is too early
        // or too late fails.
        level.Play(0.2f);
        Assert.Equal(1, loads);
        Assert.Equal("level0", level.Engine.Scenes.ActiveSceneName);
        // Level.Player looks the object up anew, so this reads the player of the reloaded level;
        // the local "health" still refers to the component found before the restart.
        Assert.Equal(100f, level.Player.GetComponent<PlayerHealth>()!.health);
    }

    /// <summary>
    /// The 99.5 row leaves half a point, which still counts as alive with the motor running; an
    /// exact 100 and an overshoot both kill.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f }, true)]
    [InlineData(new[] { 60f, 40f }, true)]
    [InlineData(new[] { 99.5f }, false)]
    [InlineData(new[] { 150f }, true)]
    public void A_hit_that_takes_health_to_zero_or_below_kills(float[] hits, bool dead)
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""");
        var health = level.Player.GetComponent<PlayerHealth>()!;
        level.Play(0.1f);
        foreach (var damage in hits)
        {
            health.TakeDamage(damage);
        }
        Assert.Equal(dead, health.IsDead);
        Assert.Equal(!dead, level.Player.GetComponent<PlayerMotor>()!.Enabled);
    }

    /// <summary>
    /// Assert.Single returns the match and fails on none or several, so each use also checks that
    /// the label is drawn exactly once.
    /// </summary>
    private static GuiCommand HealthLabel(Level level) =>
        Assert.Single(level.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text!.StartsWith("Health", StringComparison.Ordinal));
}
