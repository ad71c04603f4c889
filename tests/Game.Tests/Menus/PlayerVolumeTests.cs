using Sortie.Core;
using Sortie.Core.Headless;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

/// <summary>
/// The volume the player sets is one setting: the options screen's row and the main menu's slider show and
/// change the same value, and every scene after keeps it, through the shipped menu and levels at 1280x720.
/// </summary>
public sealed class PlayerVolumeTests : ProcessWide
{
    // The options screen's volume slider spans x 878..1078 on the row at y 200; the menu's slider 490..790 at y 600.
    private const string OptionsToATenth = "2 click 640 314\n4 click 898 200\n6 key Escape";

    private static MemoryPreferenceStore Store(params (string Key, float Value)[] volumes)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        foreach (var (key, value) in volumes)
        {
            prefs.SetFloat(key, value);
        }
        return prefs;
    }

    private static string LastSlider(string[] lines, string at) =>
        lines.Last(l => l.Contains(" ui + ", StringComparison.Ordinal) && l.Contains(" slider " + at, StringComparison.Ordinal));

    [Fact]
    public void The_options_screen_s_volume_is_the_menu_slider_s_and_the_levels_and_the_next_start_keep_it()
    {
        var prefs = Store();
        var menu = Run.Simulate(TestContent.Shipped, "level0", 10, OptionsToATenth, prefs, TraceKinds.Ui);
        Assert.Equal(0.1f, prefs.GetFloat("TavVolumen"), 0.002f);
        Assert.Equal(0.1f, prefs.GetFloat("MusicVolume"), 0.002f);
        Assert.EndsWith("value 0.1", LastSlider(menu, "490 586"), StringComparison.Ordinal);
        Assert.Equal(0.1f, ProcessState.ListenerVolume, 0.002f);

        // On into a level in the same run, and into it again after a restart: its pause start-up keeps the volume.
        Run.Simulate(TestContent.Shipped, "level1", 5, "", prefs);
        Assert.Equal(0.1f, ProcessState.ListenerVolume, 0.002f);
        ProcessState.Reset();
        Run.Simulate(TestContent.Shipped, "level1", 5, "", prefs);
        Assert.Equal(0.1f, ProcessState.ListenerVolume, 0.002f);

        // The main menu after a restart: its slider starts at the player's volume, not its own.
        ProcessState.Reset();
        var again = Run.Simulate(TestContent.Shipped, "level0", 3, "", prefs, TraceKinds.Ui);
        Assert.EndsWith("value 0.1", LastSlider(again, "490 586"), StringComparison.Ordinal);
        Assert.Equal(0.1f, ProcessState.ListenerVolume, 0.002f);
        Assert.Equal(0.1f, prefs.GetFloat("MusicVolume"), 0.002f);
    }

    [Fact]
    public void The_menu_slider_s_volume_shows_on_the_options_screen_and_holds_in_the_campaign_and_its_levels()
    {
        var prefs = Store();
        var lines = Run.Simulate(TestContent.Shipped, "level0", 8, "2 click 580 600\n4 click 640 314", prefs, TraceKinds.Ui);
        Assert.Equal(0.3f, prefs.GetFloat("TavVolumen"), 0.002f);
        Assert.Equal(0.3f, prefs.GetFloat("MusicVolume"), 0.002f);
        Assert.EndsWith("value 0.3", LastSlider(lines, "878 186"), StringComparison.Ordinal);
        foreach (var scene in (string[])["campaign", "level1", "town1"])
        {
            ProcessState.Reset();
            Run.Simulate(TestContent.Shipped, scene, 3, "", prefs);
            Assert.True(Math.Abs(ProcessState.ListenerVolume - 0.3f) < 0.002f, $"{scene}: volume {ProcessState.ListenerVolume}");
        }
    }

    [Theory]
    // Stores saved before the two keys were kept together, or edited by hand: the options screen's key counts.
    [InlineData(0.1f, 0.75f, 0.1f)]
    [InlineData(0.1f, -1f, 0.1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0.3f, 0.3f)]
    // A fresh store: the menu's slider starts at three quarters; a level entered first plays at full volume.
    [InlineData(-1f, -1f, 0.75f)]
    public void The_menu_and_a_level_play_at_the_player_s_volume_whatever_the_store_holds(float options, float slider, float heard)
    {
        var volumes = new List<(string, float)>();
        if (options >= 0f) volumes.Add(("TavVolumen", options));
        if (slider >= 0f) volumes.Add(("MusicVolume", slider));
        var level = Store([.. volumes]);
        var menu = Store([.. volumes]);

        Run.Simulate(TestContent.Shipped, "level1", 3, "", level);
        Assert.Equal(options >= 0f || slider >= 0f ? heard : 1f, ProcessState.ListenerVolume, 0.002f);
        ProcessState.Reset();
        Run.Simulate(TestContent.Shipped, "level0", 3, "", menu);
        Assert.Equal(heard, ProcessState.ListenerVolume, 0.002f);
        Assert.Equal(heard, menu.GetFloat("MusicVolume"), 0.002f);
    }

    [Fact]
    public void The_menu_s_resume_button_brings_the_sound_back_at_the_player_s_volume()
    {
        var lines = Run.Simulate(TestContent.Shipped, "level0", 6, "2 click 1089 678\n4 click 1205 678", Store(("TavVolumen", 0.4f)), TraceKinds.Time);
        Assert.Contains("2 volume 0", lines);
        Assert.Contains("4 volume 0.4", lines);
    }
}
