/*
 * Plays the options screen of the shipped main menu, both from a timed script whose trace lines
 * are read afterwards and on an engine stepped one input at a time. The preference store is
 * created by the test and handed in, so it shows what a change saved and can be passed on to a
 * second start. Policy is stored as 1 beforehand, or the consent dialog would stand in front of
 * the menu. Tests that open the screen directly run a frame before they use it.
 */
using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Ads;

namespace Sortie.Game.Tests.Menus;

/// <summary>The main menu's options screen, played through the runner on the shipped menu at 1280x720.</summary>
public sealed class OptionsScreenTests : ProcessWide
{
    /// <summary>
    /// The number before each step is the frame it is played in, and the trace lines begin with the
    /// same number. The volume slider spans x 878 to 1078, so a click at 978 gives (978 - 878) /
    /// 200 = 0.5.
    /// </summary>
    [Fact]
    public void Each_change_is_stored_under_its_key_with_its_type_and_takes_effect_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        var script = """
            2 click 640 314      # Options
            4 click 570 200      # Quality >
            6 click 570 250      # Anti-aliasing >
            8 click 570 350      # Vertical sync >
            10 click 978 200    # Volume slider, half way
            12 click 1090 500    # Adverts: off
            14 click 570 500     # Fullscreen: on
            16 click 1090 300    # Invert look: on
            18 key Escape
            20 click 640 250     # Play: no advert now, straight on
            """;
        var lines = Run.Simulate(TestContent.Shipped, "level0", 30, script, prefs);

        Assert.Equal(4, prefs.GetInt("TavQuality"));
        Assert.Equal(1, prefs.GetInt("TavAntiAliasing"));
        Assert.Equal(1, prefs.GetInt("TavVSync"));
        Assert.Equal(0.5f, prefs.GetFloat("TavVolumen"), 3);
        // The stored value alone would not show that the change was applied; this reads the volume
        // in force in the process.
        Assert.Equal(0.5f, ProcessState.ListenerVolume, 3);
        // The fallback of 1 matters: a key that was not written would read as 1, so 0 can only
        // come from the click.
        Assert.Equal(0, prefs.GetInt(AdsSettings.EnabledKey, 1));
        Assert.Equal(1, prefs.GetInt("TavFullScreen"));
        Assert.Equal(1, prefs.GetInt("sortie.invertLook"));
        // The advert call is still made and logged, but the campaign loads in the same frame, so
        // nothing was waited for.
        Assert.Contains("20 log ShowOrvanInter", lines);
        Assert.Contains("20 load campaign", lines);
    }

    [Fact]
    public void The_keyboard_works_the_screen_and_the_next_start_shows_what_was_stored()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        // Down shows the focus on Play, Down again to Options, Enter opens it; on the screen the focus starts at
        // the top left ("Quality <"): Right moves to ">", Enter presses it; Down, Right, Enter: anti-aliasing.
        var lines = Run.Simulate(TestContent.Shipped, "level0", 20, "2 key Down\n3 key Down\n4 key Enter\n7 key Right\n8 key Enter\n9 key Down\n10 key Enter", prefs);
        Assert.Contains("8 pref TavQuality = 4", lines);
        Assert.Contains("10 pref TavAntiAliasing = 1", lines);

        // A second engine on the same store stands for the next start. No frame is run on it, so
        // the stored quality has to be applied during the load itself.
        var engine = new Engine(new EngineOptions { Scenes = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All)), Prefs = prefs });
        engine.Scenes.LoadNow("level0");
        Assert.Equal(4, engine.Platform.Quality.QualityLevel); // the menu's applier put it back in force
    }

    /// <summary>
    /// One frame per key, so that each press acts on the focus the one before it left.
    /// </summary>
    private static void Press(Engine engine, params Sortie.Core.Input.Key[] keys)
    {
        foreach (var k in keys)
        {
            engine.Input.PressKey(k);
            engine.RunFrame(Run.Frame);
        }
    }

    /// <summary>
    /// Throws when no focus is shown, so a key must have been pressed first to bring it up.
    /// </summary>
    private static string Focused(Engine engine) => engine.Focus.Focused!.Value.Element!.GameObject.Name;

    /// <summary>Moves the focus to the named item as a player would: Right through the buttons, Down off a
    /// slider (where Right would move its value).</summary>
    private static void FocusOn(Engine engine, string name)
    {
        // The limit of 80 presses ends the search when the item cannot be reached; the assertion
        // after the loop then names the item the focus stopped on.
        for (var i = 0; i < 80 && Focused(engine) != name; i++)
        {
            var onSlider = engine.Focus.Focused!.Value.Element is Sortie.Core.Ui.UiSlider;
            Press(engine, onSlider ? Sortie.Core.Input.Key.Down : Sortie.Core.Input.Key.Right);
        }
        Assert.Equal(name, Focused(engine));
    }

    /// <summary>
    /// The first value picks the main menu or the options screen. Some cases wrap: the volume
    /// slider is in the top row, so Up from it goes to Back, and Down from Back returns to that top
    /// row at "Quality &gt;".
    /// </summary>
    [Theory]
    [InlineData(false, "Bonus", Sortie.Core.Input.Key.Down, "Privacy")]
    [InlineData(false, "Privacy", Sortie.Core.Input.Key.Down, "Quit")]
    [InlineData(false, "Quit", Sortie.Core.Input.Key.Up, "Privacy")]
    [InlineData(false, "Play", Sortie.Core.Input.Key.Up, "Pause")]
    [InlineData(true, "Mouse sensitivity slider", Sortie.Core.Input.Key.Down, "Invert look <")]
    [InlineData(true, "Subtitle size <", Sortie.Core.Input.Key.Up, "Field of view slider")]
    [InlineData(true, "Volume slider", Sortie.Core.Input.Key.Up, "Back")]
    [InlineData(true, "Back", Sortie.Core.Input.Key.Down, "Quality >")]
    public void Up_and_down_reach_the_next_row_of_the_main_menu_and_the_options_screen(bool options, string from, Sortie.Core.Input.Key key, string to)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        var engine = new Engine(new EngineOptions { Scenes = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All)), Prefs = prefs });
        engine.Scenes.LoadNow("level0");
        engine.RunFrame(Run.Frame);
        if (options)
        {
            // Opened through its component and not by a key, so both kinds of case reach the next
            // step with no focus shown yet.
            engine.World.Find("OptionsScreen")!.GetComponent<Sortie.Packages.Menu.OptionsScreen>()!.Open();
            engine.RunFrame(Run.Frame);
        }
        Press(engine, Sortie.Core.Input.Key.Right); // shows the focus
        FocusOn(engine, from);
        Press(engine, key);
        Assert.Equal(to, Focused(engine));
    }

    /// <summary>
    /// Starts with a stored size larger than the 1280x720 display, then presses the row's button
    /// four times. Two sizes fit, so the presses must go round the pair twice, and 1600x900 must
    /// not turn up.
    /// </summary>
    [Fact]
    public void The_resolution_row_offers_only_sizes_that_fit_the_monitor()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        prefs.SetString("TavResolution", "1600x900"); // chosen on a bigger monitor
        var platform = new Sortie.Core.Platform.HeadlessPlatform { DisplaySize = (1280, 720) };
        var engine = new Engine(new EngineOptions
        {
            Scenes = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All)),
            Prefs = prefs,
            Platform = platform,
        });
        engine.Scenes.LoadNow("level0");
        engine.RunFrame(Run.Frame);
        engine.World.Find("OptionsScreen")!.GetComponent<Sortie.Packages.Menu.OptionsScreen>()!.Open();
        engine.RunFrame(Run.Frame);
        var value = engine.World.Find("Resolution value")!.GetComponent<Sortie.Core.Ui.UiText>()!;
        Assert.Equal("1280x720", value.Text); // the window's own size, not the stored one it cannot take

        var plus = engine.World.Find("Resolution >")!.GetComponent<Sortie.Core.Ui.UiButton>()!;
        // The place is worked out for the 1280 by 720 window the engine runs in; another size
        // could put the click beside the button.
        var r = plus.ScreenRect(1280, 720);
        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            engine.Input.AddClick(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            engine.RunFrame(Run.Frame);
            shown.Add(value.Text);
            // Checked after every press, so the first one must already have replaced the stored
            // 1600x900 with 1024x576.
            Assert.Equal(value.Text, prefs.GetString("TavResolution"));
        }
        Assert.Equal(["1024x576", "1280x720", "1024x576", "1280x720"], shown);
    }
}
