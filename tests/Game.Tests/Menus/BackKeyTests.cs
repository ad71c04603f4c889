/*
 * Plays the shipped scenes in two ways. The menu screens and one pause test run through
 * Run.Simulate, which takes a script of numbered key presses and returns trace lines to compare.
 * The other tests keep a live engine from Shipped, drive it with Press and Click, one frame at a
 * time, and read the state of the pause after each step. Scene and object names, button texts and
 * some button positions come from the shipped content, so a change there can break these tests.
 */
using Sortie.Core.Headless;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

/// <summary>Escape (and the pad's B) on the shipped menu screens: it presses the screen's back button, except
/// where the game gives Escape its own meaning (the pauses).</summary>
public sealed class BackKeyTests : ProcessWide
{
    /// <summary>
    /// The number that starts an input line is the frame of the key press, and the expected line
    /// starts with the frame in which the result must show. "3 key Escape" with "3 load level0"
    /// thus asks for the load in the same frame as the press.
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        // scene, input, a line the run must print
        { "campaign", "3 key Escape", "3 load level0" },
        { "MenuLevel", "3 key Escape", "3 load level0" },
        { "MenuLevelNew", "3 key Escape", "3 load level0" },
        { "MenuLevelNew2", "3 key Escape", "3 load level0" },
        { "story-lab1", "3 key Escape", "3 load MenuLevel" },
        { "MenuLevel", "3 key Back", "3 load level0" },
        // The Siege menu: Play (Enter on the first button), then Escape returns to its main screen...
        { "levelmenu", "2 key Down\n3 key Enter\n5 key Escape", "5 gui + button \"Play\" 570.941 240 213 90 tint 1 1 1 1" },
        // ...and so it does from the controls page.
        { "levelmenu", "2 key Down\n3 key Down\n4 key Enter\n6 key Escape", "6 gui + button \"Controls\" 570.941 360 213 90 tint 1 1 1 1" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_presses_the_back_button_of_a_menu_screen(string scene, string input, string expected)
    {
        var lines = Run.Simulate(TestContent.Shipped, scene, 8, input, trace: TraceKinds.Gui);
        // Compares whole trace lines, not parts of them, so the button rows also pin the position,
        // size and tint.
        Assert.Contains(expected, lines);
    }

    /// <summary>
    /// Fails at once if loading the scene reports anything. One frame is run before the engine is
    /// handed over, so the scene has been updated once when the first key arrives.
    /// </summary>
    private static Sortie.Core.Engine Shipped(string scene)
    {
        var engine = new Sortie.Core.Engine(new Sortie.Core.EngineOptions
        {
            Scenes = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All)),
        });
        Assert.Empty(engine.Scenes.LoadNow(scene));
        engine.RunFrame(Run.Frame);
        return engine;
    }

    /// <summary>
    /// Each key gets a frame of its own, so a later key meets the state that the earlier one left.
    /// </summary>
    private static void Press(Sortie.Core.Engine engine, params Sortie.Core.Input.Key[] keys)
    {
        foreach (var k in keys)
        {
            engine.Input.PressKey(k);
            engine.RunFrame(Run.Frame);
        }
    }

    /// <summary>
    /// Aims at the middle of the button's rectangle, worked out for the engine's own screen size.
    /// Open the screen that holds the button first; a name that is not in the scene ends in a null
    /// reference.
    /// </summary>
    private static void Click(Sortie.Core.Engine engine, string button)
    {
        var b = engine.World.Find(button)!.GetComponent<Sortie.Core.Ui.UiButton>()!;
        var r = b.ScreenRect(engine.Platform.ScreenWidth, engine.Platform.ScreenHeight);
        engine.Input.AddClick(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        engine.RunFrame(Run.Frame);
    }

    /// <summary>
    /// Find has to return objects that are switched off as well, since the tests expect false for
    /// both screens. A scale of 0 means the game stands still and 1 that it runs.
    /// </summary>
    private static (bool Panel, bool Options, float Scale) PauseState(Sortie.Core.Engine engine) =>
        (engine.World.Find("PausePanel")!.ActiveSelf, engine.World.Find("PauseOptionsScreen")!.ActiveSelf, engine.Time.TimeScale);

    /// <summary>
    /// The scene name is checked last because a press on one of the panel's buttons could have led
    /// out of the level, which the panel state alone would not tell.
    /// </summary>
    [Fact]
    public void In_a_level_Escape_pauses_and_resumes_and_never_presses_the_panel_buttons()
    {
        var engine = Shipped("level1");
        Press(engine, Sortie.Core.Input.Key.Escape);
        Assert.Equal((true, false, 0f), PauseState(engine));
        Press(engine, Sortie.Core.Input.Key.Escape);
        Assert.Equal((false, false, 1f), PauseState(engine));
        Assert.Equal("level1", engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(Sortie.Core.Input.Key.Escape)]
    [InlineData(Sortie.Core.Input.Key.Back)]
    [InlineData(Sortie.Core.Input.Key.Tab)]
    public void Options_opened_from_the_pause_panel_come_back_to_it(Sortie.Core.Input.Key leave)
    {
        var engine = Shipped("level1");
        Press(engine, Sortie.Core.Input.Key.Tab);
        Click(engine, "PauseOptions");
        // The options take the place of the panel, but the time scale stays 0: the game remains
        // paused underneath.
        Assert.Equal((false, true, 0f), PauseState(engine));

        Press(engine, leave);
        // Tab means nothing on the options screen; Escape and B leave it, back to the paused panel.
        Assert.Equal(leave == Sortie.Core.Input.Key.Tab ? (false, true, 0f) : (true, false, 0f), PauseState(engine));
        // Tab left the options open, so this row goes back by the screen's own button. The closing
        // Escape then starts from the panel in all three rows.
        if (leave == Sortie.Core.Input.Key.Tab)
        {
            Click(engine, "Back");
            Assert.Equal((true, false, 0f), PauseState(engine));
        }
        Press(engine, Sortie.Core.Input.Key.Escape);
        Assert.Equal((false, false, 1f), PauseState(engine));
    }

    /// <summary>
    /// This level's pause is drawn anew as GUI commands and has no objects to find, so its buttons
    /// are looked up by their text among the commands.
    /// </summary>
    [Fact]
    public void Options_opened_from_the_immediate_mode_pause_come_back_to_it()
    {
        var engine = Shipped("level12-day1");
        Press(engine, Sortie.Core.Input.Key.Escape);
        var options = engine.Gui.Commands.Single(c => c.Kind == Sortie.Core.Gui.GuiCommandKind.Button && c.Text == "Options").Rect;
        // Five pixels in from the corner is enough to be inside the button.
        engine.Input.AddClick(new System.Numerics.Vector2(options.X + 5, options.Y + 5));
        engine.RunFrame(Run.Frame);
        Assert.True(engine.World.Find("PauseOptionsScreen")!.ActiveSelf);
        Assert.DoesNotContain(engine.Gui.Commands, c => c.Kind == Sortie.Core.Gui.GuiCommandKind.Button); // nothing of the pause over it

        Press(engine, Sortie.Core.Input.Key.Escape);
        Assert.False(engine.World.Find("PauseOptionsScreen")!.ActiveSelf);
        // The list also fixes the order in which the buttons are drawn. With the time scale still
        // 0 it shows that Escape left only the options and not the pause.
        Assert.Equal(["Main Menu", "Return", "Options"], engine.Gui.Commands.Where(c => c.Kind == Sortie.Core.Gui.GuiCommandKind.Button).Select(c => c.Text));
        Assert.Equal(0f, engine.Time.TimeScale);
    }

    /// <summary>
    /// The trace gives a line when a button appears ("+") and one when it goes ("-"). Return must
    /// appear in frame 3 and go in frame 7. Exactly two lines means that the Escape in frame 5
    /// neither closed the pause nor opened it again.
    /// </summary>
    [Fact]
    public void The_immediate_mode_pause_stays_on_a_second_Escape_and_B_presses_its_Return()
    {
        var lines = Run.Simulate(TestContent.Shipped, "level12-day1", 10, "3 key Escape\n5 key Escape\n7 key Back", trace: TraceKinds.Gui);
        var returns = lines.Where(l => l.Contains("button \"Return\"", StringComparison.Ordinal)).ToArray();
        Assert.StartsWith("3 gui + button \"Return\"", returns[0]);
        Assert.StartsWith("7 gui - button \"Return\"", returns[1]);
        Assert.Equal(2, returns.Length);
    }
}
