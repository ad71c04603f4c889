/*
 * Checks the two pause components: PauseMenu, which toggles a panel and the level sound, and
 * PauseScript, which draws its own buttons through the immediate GUI. Level puts the given
 * component on the "Pause" object of a small scene, Keys feeds key presses into a single frame,
 * and State gathers what PauseMenu changes into one tuple to compare. Time scale and listener
 * volume live in the process and not in the scene, so a pause can outlast the scene that made it.
 */
using System.Numerics;
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Game.Progress;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

public sealed class PauseTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    private Engine Level(string components)
    {
        _content.Scene("level0", """{ "name": "Menu" }""");
        _content.Scene("level", $$"""
            { "name": "Music" },
            { "name": "PausePanel", "active": false },
            { "name": "Pause", "components": [ {{components}} ] }
            """);
        return _content.Start("level", null, "level0", "level");
    }

    private Engine PanelLevel() => Level("""{ "type": "PauseMenu", "pauseMenu": "PausePanel", "LevelSound": "Music" }""");

    /// <summary>
    /// Presses all keys before running one frame, so that keys given together are seen in the same
    /// frame. Separate calls give separate presses.
    /// </summary>
    private static void Keys(Engine engine, params Key[] keys)
    {
        foreach (var k in keys)
        {
            engine.Input.PressKey(k);
        }
        engine.RunFrame(Run.Frame);
    }

    private static (bool Paused, bool Panel, bool Sound, float Scale) State(Engine engine) =>
        (engine.World.Find("Pause")!.GetComponent<PauseMenu>()!.isPaused, engine.World.Find("PausePanel")!.ActiveSelf,
         engine.World.Find("Music")!.ActiveSelf, engine.Time.TimeScale);

    [Fact]
    public void A_level_loaded_with_the_game_stopped_runs_at_once_with_full_volume_and_one_interstitial_request()
    {
        // Set before the engine starts, as if an earlier scene had been left while paused. The
        // values are checked before the first frame, so the start of the scene has to restore
        // them.
        ProcessState.TimeScale = 0f;
        ProcessState.ListenerVolume = 0.2f;
        var engine = PanelLevel();
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(1f, engine.Audio.ListenerVolume);
        Assert.Equal(["ads: interstitial requested", "ShowAdMobAds"], engine.Log.Lines);
        var before = engine.Time.Time;
        engine.RunFrame(Run.Frame);
        Assert.True(engine.Time.Time > before);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Tab)]
    public void Escape_or_Tab_pauses_and_the_next_press_resumes(Key key)
    {
        var engine = PanelLevel();
        Keys(engine, key);
        Assert.Equal((true, true, false, 0f), State(engine));
        Keys(engine, key);
        Assert.Equal((false, false, true, 1f), State(engine));
    }

    [Fact]
    public void Escape_and_Tab_in_one_frame_toggle_twice()
    {
        var engine = PanelLevel();
        // Each key toggles by itself, so two in one frame cancel out: a running game is still
        // running, and below a paused one is still paused.
        Keys(engine, Key.Escape, Key.Tab);
        Assert.Equal((false, false, true, 1f), State(engine));
        Keys(engine, Key.Escape);
        Keys(engine, Key.Escape, Key.Tab);
        Assert.Equal((true, true, false, 0f), State(engine));
    }

    [Fact]
    public void Replay_reloads_the_level_by_its_build_index_and_the_new_pause_starts_the_game_again()
    {
        var engine = PanelLevel();
        Keys(engine, Key.Escape);
        engine.World.Find("Pause")!.GetComponent<PauseMenu>()!.replayLevel();
        engine.RunFrame(Run.Frame);
        Assert.Equal("level", engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, engine.Time.TimeScale);
        // One from the first load and one from the reload, which shows that the new PauseMenu went
        // through its start again.
        Assert.Equal(2, engine.Log.Lines.Count(l => l == "ShowAdMobAds"));
        Assert.Equal(2, engine.Log.Lines.Count(l => l == "ads: interstitial requested"));

        // Looked up again because the reload replaced the objects of the scene; the earlier
        // component belongs to the old one.
        engine.World.Find("Pause")!.GetComponent<PauseMenu>()!.MainMenu();
        engine.RunFrame(Run.Frame);
        Assert.Equal("level0", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_immediate_pause_frees_the_cursor_stays_paused_on_a_second_Escape_and_Return_resumes()
    {
        var engine = Level("""{ "type": "PauseScript" }""");
        engine.Input.LockState = CursorLockMode.Locked;
        engine.RunFrame(Run.Frame);
        Assert.Empty(engine.Gui.Commands);

        Keys(engine, Key.Escape);
        // The second press must leave the pause on. PauseMenu would resume here.
        Keys(engine, Key.Escape);
        var pause = engine.World.Find("Pause")!.GetComponent<PauseScript>()!;
        Assert.True(pause.pause);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, engine.Input.LockState);

        var buttons = engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).ToArray();
        Assert.Equal(["Main Menu", "Return"], buttons.Select(b => b.Text));
        // For 1280 × 720: x is 1280 / 20 = 64, y and height are 720 / 4 = 180, and the width 1280
        // / 3 = 426.67 is cut to 426.
        Assert.Equal(new Rect(64, 180, 426, 180), buttons[0].Rect);
        Assert.Equal(new Rect(1280f / 1.75f, 180, 426, 180), buttons[1].Rect);

        // Inside Return, which spans x from about 731 to 1157 and y from 180 to 360; Main Menu
        // ends at x = 490.
        engine.Input.AddClick(new Vector2(1000, 200));
        engine.RunFrame(Run.Frame);
        Assert.False(pause.pause);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, engine.Input.LockState); // Return does not capture the cursor again

        // The game runs again after Return, so it has to be paused anew before Main Menu can be
        // clicked.
        Keys(engine, Key.Escape);
        engine.Input.AddClick(new Vector2(100, 200));
        engine.RunFrame(Run.Frame);
        Assert.Equal("level0", engine.Scenes.ActiveSceneName);
        Assert.Equal(0f, engine.Time.TimeScale); // the next scene sets it back
    }

    [Fact]
    public void The_immediate_pause_buttons_follow_the_screen_size()
    {
        Assert.Equal(new Rect(96, 270, 640, 270), PauseScript.MainMenuRect(1920, 1080));
        Assert.Equal(new Rect(1920f / 1.75f, 270, 640, 270), PauseScript.ReturnRect(1920, 1080));
        // The x of Return keeps its fraction, 1280 / 1.75 = 731.4286, while the width is a whole
        // number.
        Assert.Equal(731.4286f, PauseScript.ReturnRect(1280, 720).X, 3);
    }
}
