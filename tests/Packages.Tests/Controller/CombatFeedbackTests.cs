/*
 * Plays small levels, written as JSON fragments, and checks what the HUD draws and how a guard
 * reacts during a fight. Each test builds a Level, steps it with Play, causes a hit, a death or a
 * use, and then reads the GUI commands of the last frame, telling the HUD's parts apart by style
 * name. Timing matters throughout: the steps are chosen to fall just before or after a component's
 * own intervals. The base class resets the process-wide values before each case.
 */
using System.Numerics;
using Sortie.Core.Gui;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

/// <summary>What a player sees of a fight: the hit marker, where a shot came from, a guard that reacts, the death message.</summary>
public sealed class CombatFeedbackTests : ProcessWide
{
    /// <summary>
    /// Stands 6 units ahead and is turned round to face the player. It would shoot every 0.5 s for
    /// 10 damage, and a hit makes it flinch for 1 s.
    /// </summary>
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
        // The player and view fragments begin with a comma because they continue a list of
        // components.
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", objects: Guard,
            view: """, { "type": "Weapon", "damage": 25, "fireInterval": 10, "showModel": false }, { "type": "PlayerHud" }""");
        var shooter = level.Get<EnemyShooter>("Guard");
        var weapon = level.Get<Weapon>("Player/View");
        var body = level.Engine.World.Find("Guard")!.Look!;
        // Kept from before the hit, to tell the flash from the normal colour and to see it return.
        var colour = body.Color;

        // The shot must land before the guard's first one at 0.5 s: the frame that fires ends at
        // about 0.47 s. The fire interval of 10 s rules out a second shot in this test.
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

        // The flinch lasts until about 1.47 s. The check above was made at about 1.37 s, this step
        // ends at about 1.57 s, and the guard has fired once by then.
        level.Play(0.2f);
        Assert.Equal(1, shooter.ShotsFired);
        var health = level.Player.GetComponent<PlayerHealth>()!;
        // One shot of 10 damage from a full health of 100.
        Assert.Equal(90f, health.health);
        // The guard stands straight ahead: the shot came from in front of the view.
        var from = health.LastHitFrom - level.View.Transform.Position;
        // Height is left out, so this compares directions on the ground; 0.99 allows about 8
        // degrees off straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(from.X, 0f, from.Z)), level.View.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void A_player_who_is_down_reads_that_the_level_starts_again()
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", view: """, { "type": "PlayerHud" }""");
        level.Play(0.1f);
        // More than the full health of 100, so one call is enough.
        level.Player.GetComponent<PlayerHealth>()!.TakeDamage(200f);
        level.Play(1f / 60f);
        var commands = level.Engine.Gui.Commands;
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Label && c.Text == "You are down. The level starts again...");
        // The crosshair and prompts are gone with the player.
        Assert.DoesNotContain(commands, c => c.Kind == GuiCommandKind.Box);
    }

    /// <summary>
    /// The offsets are from the view, which looks along positive z: a shot from negative x is on
    /// the left, one from behind shows at the bottom.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, "left")]
    [InlineData(5f, 0f, "right")]
    [InlineData(0f, 5f, "top")]
    [InlineData(0f, -5f, "bottom")]
    public void A_hit_taken_flashes_the_screen_s_edge_red_on_the_shot_s_side_and_fades(float x, float z, string edge)
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", view: """, { "type": "PlayerHud" }""");
        level.Play(0.1f);
        var view = level.View.Transform.Position;
        // A damage of 1 leaves the player alive, so the HUD goes on drawing as in play.
        level.Player.GetComponent<PlayerHealth>()!.TakeDamage(1f, view + new Vector3(x, 0f, z));
        level.Play(1f / 60f);
        var bands = level.Engine.Gui.Commands.Where(c => c.Style?.Name == "hud-vignette").ToList();
        Assert.NotEmpty(bands);
        float w = level.Engine.Platform.ScreenWidth, h = level.Engine.Platform.ScreenHeight;
        foreach (var band in bands)
        {
            var r = band.Rect;
            // A band must lie within the outer quarter of the screen on the shot's side and run
            // the full length of that edge. At 1280x720, a left band ends at x = 320 or before and
            // is 720 high.
            var inside = edge switch
            {
                "left" => r.X + r.Width <= w * 0.25f && r.Height == h,
                "right" => r.X >= w * 0.75f && r.Height == h,
                "top" => r.Y + r.Height <= h * 0.25f && r.Width == w,
                _ => r.Y >= h * 0.75f && r.Width == w,
            };
            Assert.True(inside, $"a band at {r} for a shot from the {edge}");
        }
        // The bands differ in strength, so the strongest one stands for the flash.
        var outermost = bands.Max(b => b.Tint.A);
        Assert.True(outermost > 0.4f, $"the flash is too faint: alpha {outermost}");

        level.Play(0.6f);
        // Some band must still be drawn at 0.6 s, at under 60% of its first strength: from 0.5,
        // below 0.3. Half a second later none may be left.
        var later = level.Engine.Gui.Commands.Where(c => c.Style?.Name == "hud-vignette").Max(b => b.Tint.A);
        Assert.True(later < outermost * 0.6f, $"the flash does not fade: {outermost} then {later}");
        level.Play(0.5f);
        Assert.DoesNotContain(level.Engine.Gui.Commands, c => c.Style?.Name == "hud-vignette");
    }

    [Fact]
    public void A_hit_on_a_guard_draws_a_red_tick_that_stands_out_round_the_crosshair()
    {
        using var level = new Level(player: """, { "type": "PlayerHealth" }""", objects: Guard,
            view: """, { "type": "Weapon", "damage": 25, "fireInterval": 10, "showModel": false }, { "type": "PlayerHud" }""");
        level.Play(0.1f);
        level.Engine.Input.SetButton("Fire", true);
        level.Play(1f / 60f);
        level.Engine.Input.SetButton("Fire", false);
        var ticks = level.Engine.Gui.Commands.Where(c => c.Style?.Name == "hud-hit").ToList();
        // Four strokes of five marks, over a dark edge, reaching well past the crosshair's arms.
        Assert.Equal(20, ticks.Count);
        float cx = level.Engine.Platform.ScreenWidth / 2f, cy = level.Engine.Platform.ScreenHeight / 2f;
        Assert.True(ticks.Max(t => MathF.Abs(t.Rect.X - cx)) > 20f);
        // The dark edge has one square behind each mark, hence 20 again. The size and shape
        // conditions keep other shaded parts of the HUD out of the count.
        Assert.Equal(20, level.Engine.Gui.Commands.Count(c => c.Style?.Name == "hud-shade" && c.Rect.Width > 5f && c.Rect.Width == c.Rect.Height));
        level.Play(0.4f);
        Assert.DoesNotContain(level.Engine.Gui.Commands, c => c.Style?.Name == "hud-hit");
    }

    /// <summary>
    /// The ring has 32 marks, filled in proportion to the time used: a quarter of the 1 s is about
    /// 8 and three quarters about 24. The ranges leave room for a frame more or less.
    /// </summary>
    [Fact]
    public void A_use_in_progress_draws_a_ring_that_fills_until_the_thing_used_is_gone()
    {
        using var level = new Level(objects: """{ "name": "Bomb", "position": [0, 1, 2] }""", view: """, { "type": "PlayerHud" }""");
        level.Play(0.1f);
        UseProgress.Of(level.Engine).Begin(level.Engine.World.Find("Bomb")!, 1f);
        int Filled() => level.Engine.Gui.Commands.Count(c => c.Style?.Name == "hud-ring-fill");
        int Track() => level.Engine.Gui.Commands.Count(c => c.Style?.Name == "hud-ring-track");
        level.Play(0.25f);
        var quarter = Filled();
        Assert.Equal(32, Track());
        level.Play(0.5f);
        var threeQuarters = Filled();
        Assert.InRange(quarter, 7, 10);
        Assert.InRange(threeQuarters, 23, 26);
        // Brings the total to 1.05 s, past the end of the use, so the ring goes although the bomb
        // is still there.
        level.Play(0.3f);
        Assert.Equal(0, Track());

        // Begun again on the same object, which is destroyed after 0.1 s. At the check 0.2 s of 1
        // s have passed, so the ring cannot have gone by running out.
        UseProgress.Of(level.Engine).Begin(level.Engine.World.Find("Bomb")!, 1f);
        level.Play(0.1f);
        level.Engine.World.Destroy(level.Engine.World.Find("Bomb")!);
        level.Play(0.1f);
        Assert.Equal(0, Track()); // gone before its time: the ring goes with it
    }
}
