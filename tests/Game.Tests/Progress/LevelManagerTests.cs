/*
 * Checks what the LevelManager component does once its scene holds no active "Flesh" object: a
 * wait, a fade with a raised "level" preference, then a load of level0. Level writes a small scene
 * and starts an engine on it, Guard switches the enemy off or on between frames, and Until steps
 * the engine to a chosen game time. Results are read from the GUI commands, the log, the store and
 * the active scene name.
 */
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

/// <summary>
/// The enemy watcher's timeline, stepped at 1/16 s so that every game time is exact: the enemy dies after
/// the frame at 10 s, the first frame without it is at 10.0625, the fade starts at the first frame after
/// 13.0625 (13.125) and "level0" is requested at the first frame after 16.125 (16.1875).
/// </summary>
public sealed class LevelManagerTests : ProcessWide, IDisposable
{
    private const float Dt = 1f / 16f;
    private readonly TestContent _content = new();
    private readonly MemoryPreferenceStore _prefs = new();

    public void Dispose() => _content.Dispose();

    private Engine Level(bool isLast = false)
    {
        _content.Write("textures/fade.png");
        _content.Scene("arena", $$"""
            { "name": "Guard", "tag": "Flesh" },
            { "name": "Watcher", "components": [ { "type": "LevelManager", "isLast": {{(isLast ? "true" : "false")}},
              "fadeTexture": "textures/fade.png", "levelNumber": 4 } ] }
            """);
        _content.Scene("level0", """{ "name": "Menu" }""");
        // The stored record equals the scene's levelNumber of 4, so a win moves the store to 5.
        _prefs.SetInt("level", 4);
        return _content.Start("arena", _prefs, "level0", "arena");
    }

    /// <summary>
    /// Stops on the first frame at or past the given time. A multiple of 1/16 s is hit exactly, and
    /// a time already reached runs no frame.
    /// </summary>
    private static void Until(Engine engine, float time)
    {
        while (engine.Time.Time < time)
        {
            engine.RunFrame(Dt);
        }
    }

    private static float? OverlayAlpha(Engine engine)
    {
        foreach (var c in engine.Gui.Commands)
        {
            if (c.Kind == GuiCommandKind.Texture)
            {
                return c.Tint.A;
            }
        }
        return null;
    }

    private static int Won(Engine engine) => engine.Log.Lines.Count(l => l == "won");

    /// <summary>
    /// Find has to return inactive objects too, because the tests switch Guard back on after
    /// switching it off.
    /// </summary>
    private static void Guard(Engine engine, bool alive) => engine.World.Find("Guard")!.SetActive(alive);

    [Fact]
    public void The_fade_starts_in_the_first_frame_after_three_seconds_without_enemies_and_level0_follows_three_seconds_later()
    {
        var engine = Level();
        Until(engine, 10f);
        Guard(engine, false);

        Until(engine, 13.0625f);
        Assert.Null(OverlayAlpha(engine));
        Assert.Equal(0, Won(engine));
        Assert.Equal(4, _prefs.GetInt("level"));

        engine.RunFrame(Dt); // 13.125
        Assert.Equal(0.625f, OverlayAlpha(engine)); // f = 10 × delta time, taken once a frame
        Assert.Equal(1, Won(engine));
        Assert.Equal(5, _prefs.GetInt("level"));
        // The second step covers 0.625 of what is left: 0.625 + 0.375 × 0.625 = 0.859375.
        engine.RunFrame(Dt);
        Assert.Equal(0.859375f, OverlayAlpha(engine));
        Assert.Equal(2, Won(engine));

        Until(engine, 16.125f);
        Assert.Equal("arena", engine.Scenes.ActiveSceneName);
        engine.RunFrame(Dt); // 16.1875: the load is asked for in this frame and happens at its end
        Assert.Equal("level0", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_enemy_back_during_the_wait_holds_it_but_the_first_free_moment_is_kept()
    {
        var engine = Level();
        Until(engine, 10f);
        Guard(engine, false);
        Until(engine, 11f);
        Guard(engine, true);
        Until(engine, 12.5f);
        Guard(engine, false);

        // The enemy was gone from 10.0625 to 11 and again after 12.5. The fade still starts at
        // 13.125, so the three seconds count from 10.0625.
        Until(engine, 13.0625f);
        Assert.Null(OverlayAlpha(engine));
        engine.RunFrame(Dt);
        Assert.NotNull(OverlayAlpha(engine)); // no fresh 3 s after the second death
    }

    [Fact]
    public void An_enemy_back_after_the_fade_freezes_it_and_the_load_follows_in_the_frame_it_is_gone()
    {
        var engine = Level();
        Until(engine, 10f);
        Guard(engine, false);
        Until(engine, 13.25f);
        var reached = OverlayAlpha(engine);
        var won = Won(engine);
        Guard(engine, true);

        // 18 s lies well past 16.1875, when the load would have come, so only the returned enemy
        // can be holding it back.
        Until(engine, 18f);
        Assert.Equal(reached, OverlayAlpha(engine));
        Assert.Equal(won, Won(engine));
        Assert.Equal("arena", engine.Scenes.ActiveSceneName);

        Guard(engine, false);
        engine.RunFrame(Dt);
        Assert.Equal("level0", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_last_level_fades_and_logs_won_every_frame_but_never_loads()
    {
        var engine = Level(isLast: true);
        Until(engine, 10f);
        Guard(engine, false);
        Until(engine, 30f);
        Assert.Equal("arena", engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, OverlayAlpha(engine)!.Value, 4);
        // One "won" for each frame from 13.125 to 30, both ends included: 16.875 × 16 + 1 = 271.
        Assert.Equal((int)((30f - 13.125f) / Dt) + 1, Won(engine));
    }
}
