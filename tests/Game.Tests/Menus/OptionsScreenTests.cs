using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Ads;

namespace Sortie.Game.Tests.Menus;

/// <summary>The main menu's options screen, played through the runner on the shipped menu at 1280x720.</summary>
public sealed class OptionsScreenTests : ProcessWide
{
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
        Assert.Equal(0.5f, ProcessState.ListenerVolume, 3);
        Assert.Equal(0, prefs.GetInt(AdsSettings.EnabledKey, 1));
        Assert.Equal(1, prefs.GetInt("TavFullScreen"));
        Assert.Equal(1, prefs.GetInt("sortie.invertLook"));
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

        var engine = new Engine(new EngineOptions { Scenes = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All)), Prefs = prefs });
        engine.Scenes.LoadNow("level0");
        Assert.Equal(4, engine.Platform.Quality.QualityLevel); // the menu's applier put it back in force
    }
}
