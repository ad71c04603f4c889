/*
 * Plays the shipped level flow and checks where each step leads and what progress it stores. The
 * first two tests feed a text script to Run.Simulate and read the printed lines, using FrameOf to
 * turn a matching line into a frame number. The others build an Engine over the shipped content
 * with an in-memory store, step it with Run.Frame or Run.Frames, and inspect objects directly.
 * Training progress is kept under "level" and mission progress under "Level", so the case of the
 * key matters.
 */
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Prefs;
using Sortie.Core.Ui;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

/// <summary>The shipped scenes of the level flow played through the headless runner as a player would.</summary>
public sealed class FlowContentTests : ProcessWide
{
    /// <summary>
    /// Splits off the number before the first space, so "7 load training1" gives 7. Callers start
    /// the suffix with a space to match a whole word; with last set, the final matching line counts
    /// instead of the first.
    /// </summary>
    private static int FrameOf(string[] lines, string suffix, bool last = false)
    {
        var line = last ? Array.FindLast(lines, l => l.EndsWith(suffix, StringComparison.Ordinal)) : Array.Find(lines, l => l.EndsWith(suffix, StringComparison.Ordinal));
        // Fails with the whole run's output, since a missing line alone would not show how far the
        // play got.
        Assert.True(line is not null, $"no line ending in '{suffix}':\n{string.Join('\n', lines)}");
        return int.Parse(line.Split(' ')[0]);
    }

    [Fact]
    public void The_training_menu_leads_through_the_slides_into_training1_whose_end_point_leads_to_boot_camp_2_s_slide()
    {
        // Play, the first row, Next on both slides (1280x720), then walk onto the pad.
        var lines = Run.Simulate(TestContent.Shipped, "levelmenu", 500,
            "1 click 676 285\n3 click 674 160\n5 click 1090 640\n7 click 1090 640\n12 move 0 1\n");
        Assert.Equal(0, FrameOf(lines, " pref level = 1")); // the first run writes it as the menu loads
        var entered = FrameOf(lines, " load training1");
        Assert.Equal(7, entered);
        var written = FrameOf(lines, " pref level = 2");
        var back = FrameOf(lines, " load story-training2", last: true);
        // At 60 frames a second 3 s is 180 frames; the range allows for the few frames by which
        // the write and the load can shift.
        Assert.InRange(back - written, 179, 182); // the end point's 3 s wait
        // The output ends with the "prefs" heading and the stored pairs, so matching the last two
        // lines also proves that no second key was stored.
        Assert.Equal(["prefs", "level = 2"], lines[^2..]);
        Assert.DoesNotContain(Run.WithoutLevelStartup(lines), l => l.Contains(" log ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_courier_mission_ends_on_its_panel_and_the_keyboard_plays_on_through_the_story_slide_into_the_outpost()
    {
        // Starts from stored level 5, so the level 6 written at the end is an advance.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 5);
        var lines = Run.Simulate(TestContent.Shipped, "mission2", 400, "1 move 0 1\n1 hold Use\n300 key Enter\n310 key Enter\n", prefs);
        var panel = FrameOf(lines, " pref Level = 6");
        // The panel has to be up before the scripted Enter at frame 300, or that key press would
        // have nothing to act on.
        Assert.True(panel < 300, string.Join('\n', lines));
        Assert.Equal(300, FrameOf(lines, " load story1"));
        Assert.Equal(310, FrameOf(lines, " load outpost"));
        Assert.Equal(["prefs", "Level = 6"], lines[^2..]);
        Assert.DoesNotContain(Run.WithoutLevelStartup(lines), l => l.Contains(" log ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_list_opens_the_levels_the_saved_progress_reaches_and_locks_the_rest()
    {
        // With 2 stored, Level2 must be clickable with its image hidden, while Level3 must be
        // unclickable with its image shown.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 2);
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Prefs = prefs });
        Assert.Empty(engine.Scenes.LoadNow("MenuLevel"));
        engine.RunFrame(Run.Frame);
        foreach (var (name, open) in (ReadOnlySpan<(string, bool)>)[("Level1", true), ("Level2", true), ("Level3", false), ("Mission1", false), ("Mission2", false)])
        {
            var o = engine.World.Find(name)!;
            Assert.Equal(open, o.GetComponent<UiButton>()!.Interactable);
            Assert.Equal(!open, o.GetComponent<UiImage>()!.Enabled);
        }
    }

    [Fact]
    public void Training2_ends_once_both_guards_are_down_and_day_1_s_story_follows_three_seconds_later()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level", 2);
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Prefs = prefs });
        Assert.Empty(engine.Scenes.LoadNow("training2"));
        Run.Frames(engine, 10);
        // Damages the guards one at a time, so the check in between shows that a single fallen
        // guard does not end the level.
        engine.World.Find("Guard1")!.GetComponent<Sortie.Packages.Controller.Enemy>()!.TakeDamage(1000);
        Run.Frames(engine, 10);
        Assert.Equal(2, prefs.GetInt("level")); // one is still up
        engine.World.Find("Guard2")!.GetComponent<Sortie.Packages.Controller.Enemy>()!.TakeDamage(1000);
        Run.Frames(engine, 5);
        Assert.Equal(3, prefs.GetInt("level"));
        // 5 + 170 = 175 frames stay short of the 180 that 3 s take; the 20 after that go past it.
        Run.Frames(engine, 170);
        Assert.Equal("training2", engine.Scenes.ActiveSceneName); // the fade's 3 s
        Run.Frames(engine, 20);
        Assert.Equal("story-knife", engine.Scenes.ActiveSceneName);
    }
    [Fact]
    public void Day_1_s_second_slide_keeps_its_level_list_button_above_the_picture()
    {
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Prefs = new MemoryPreferenceStore() });
        Assert.Empty(engine.Scenes.LoadNow("story-knife"));
        engine.RunFrame(Run.Frame);
        // Calls the handler directly; the frame after it lets the draw list reflect the switched
        // objects.
        engine.World.Find("Turn")!.GetComponent<Sortie.Game.Progress.NextSlideButton>()!.ButtonNextSlide();
        engine.RunFrame(Run.Frame);
        var drawn = engine.Ui.CommandSources.Select(e => e.GameObject.Name).ToList();
        // Takes the last entry of the picture and the first entry of each button, so a button
        // passes only if it starts after the picture is completely drawn.
        var picture = drawn.LastIndexOf("Slide2");
        // Without this check a missing picture would give -1, and the order checks below would
        // pass for buttons found anywhere.
        Assert.True(picture >= 0, string.Join(", ", drawn));
        Assert.DoesNotContain("Slide1", drawn);
        // Bottom first: the list button and the next button are drawn after the picture, so they show.
        Assert.True(drawn.IndexOf("List") > picture, string.Join(", ", drawn));
        Assert.True(drawn.IndexOf("Next") > picture, string.Join(", ", drawn));
    }
}
