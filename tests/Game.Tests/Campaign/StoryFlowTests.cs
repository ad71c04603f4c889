/*
 * Plays shipped scenes headlessly and checks what the player is shown and hears on the way. Most
 * tests call Run.Simulate and read its text trace, in which every line starts with a frame number.
 * The tests for the use ring and the sounds build an engine and a Simulation themselves, because
 * they must look at live objects after each frame. Levels are driven by the recorded input files
 * in the Playthroughs folders, so the frame numbers in the test rows belong to those recordings
 * and must change with them.
 */
using System.Text.RegularExpressions;
using Sortie.Core.Headless;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Campaign;

/// <summary>What the player reads along the campaign: the goal line at the top moves on with the level's steps,
/// and each track closes on its own slide with the way back to the menus.</summary>
public sealed partial class StoryFlowTests : ProcessWide
{
    /// <summary>
    /// The input files lie in the source tree beside the shipped content folder, so the path goes
    /// up one level from there.
    /// </summary>
    private static string Input(string folder, string level) =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(TestContent.Shipped)!, "tests", "Game.Tests", folder, "Playthroughs", level + ".input"));

    /// <summary>
    /// Groups: 1 the frame, 2 the sign for drawn (+) or removed (-), 3 the text, 4 the second
    /// number after it, its height on the screen. In 12 ui + label "Take it" 640 24 300 they are
    /// 12, +, Take it and 24. One extra word may stand before "label".
    /// </summary>
    [GeneratedRegex("^(\\d+) ui ([+-]) (?:\\S+ )?label \"(.*)\" [-\\d.]+ (-?[\\d.]+) ")]
    private static partial Regex UiText();

    /// <summary>The texts the retained UI draws in the goal line (24 px from the top) after frame <paramref name="frame"/>.</summary>
    private static List<string> GoalLine(string[] lines, int frame)
    {
        // The trace holds changes, not whole screens, so the state at a frame is found by
        // replaying each addition and removal up to and including it.
        var shown = new List<string>();
        foreach (var line in lines)
        {
            var m = UiText().Match(line);
            // The order matters: the groups can be parsed only once the match has succeeded. The
            // height is compared as text, so it must be printed as exactly 24.
            if (!m.Success || int.Parse(m.Groups[1].Value) > frame || m.Groups[4].Value != "24")
            {
                continue;
            }
            if (m.Groups[2].Value == "+")
            {
                shown.Add(m.Groups[3].Value);
            }
            else
            {
                // Takes out one equal text only, so a label drawn twice and removed once still
                // counts as shown.
                shown.Remove(m.Groups[3].Value);
            }
        }
        return shown;
    }

    /// <summary>
    /// Each row gives a frame before the step is done and one after it, each with the opening words
    /// of the goal expected then. A level number is stored first for the scenes that need one; null
    /// leaves the store empty.
    /// </summary>
    [Theory]
    [InlineData("level3", "Objectives", null, 300, "Find the three keycards", 450, "The laboratory door is open")]
    [InlineData("harbour3", "Campaign", null, 300, "Free the harbour master", 400, "The ledger is on the desk")]
    [InlineData("harbour4", "Campaign", null, 100, "Fire (mouse) at both guards", 300, "Both guards are down")]
    [InlineData("town3", "Campaign", null, 300, "Two of his teddy bears", 500, "The gate is open")]
    [InlineData("town4", "Campaign", null, 250, "Fire (mouse) at the three guards", 500, "The guards are down")]
    [InlineData("level7-gun1", "Campaign", 4, 100, "Fire (mouse) at the two soldiers", 300, "The block is clear")]
    [InlineData("level12-day1", "Campaign", 5, 100, "Take the supplies", 300, "You have the supplies")]
    public void The_goal_line_moves_on_when_a_step_is_done(string scene, string folder, int? level, int before, string first, int after, string next)
    {
        var prefs = new MemoryPreferenceStore();
        if (level is { } n)
        {
            prefs.SetInt("level", n);
        }
        // One frame more than the later check needs, so that the trace covers that frame.
        var lines = Run.Simulate(TestContent.Shipped, scene, after + 1, Input(folder, scene), prefs, TraceKinds.Ui);

        var early = GoalLine(lines, before);
        // Exactly one goal may be up: an old line left beside the new one fails as surely as a
        // missing one. The count is tested first, so an empty list is never indexed.
        Assert.True(early.Count == 1 && early[0].StartsWith(first, StringComparison.Ordinal), $"frame {before}: {string.Join(" | ", early)}");
        var late = GoalLine(lines, after);
        Assert.True(late.Count == 1 && late[0].StartsWith(next, StringComparison.Ordinal), $"frame {after}: {string.Join(" | ", late)}");
    }

    [Theory]
    [InlineData("story-lab-end", "textures/slides/lab-end.png", "MenuLevel")]
    [InlineData("story-harbour-end", "textures/slides/harbour-end.png", "MenuLevelNew")]
    [InlineData("story-town-end", "textures/slides/town-end.png", "MenuLevelNew2")]
    [InlineData("story-siege-end", "textures/slides/siege-end.png", "levelmenu")]
    public void A_track_closes_on_its_own_slide_whose_buttons_lead_to_the_main_menu_or_its_level_list(string scene, string slide, string list)
    {
        // A click leaves the scene, so each button gets a run of its own.
        foreach (var (click, expected) in new[] { ("1110 648", "level0"), ("170 648", list) })
        {
            var lines = Run.Simulate(TestContent.Shipped, scene, 20, $"10 click {click}\n", trace: TraceKinds.Ui);
            var pictures = lines.Where(l => l.Contains(" ui + ", StringComparison.Ordinal) && l.Contains(" image textures/slides/", StringComparison.Ordinal)).ToList();
            Assert.True(pictures.Count == 1 && pictures[0].Contains(slide, StringComparison.Ordinal), string.Join("\n", pictures));
            // The load must be logged in the very frame of the click.
            Assert.Contains("10 load " + expected, lines);
        }
    }

    /// <summary>Each track's level-end panel, played to by the level's input file, whose last line clicks "Next mission".</summary>
    [Theory]
    [InlineData("mission2", "MenuLevel")]
    [InlineData("harbour1", "MenuLevelNew")]
    [InlineData("town1", "MenuLevelNew2")]
    public void Every_track_s_level_end_panel_leads_on_to_the_next_mission_its_level_list_or_the_main_menu(string scene, string list)
    {
        // Trailing line ends are trimmed so that the last element is the final click and not an
        // empty string.
        var script = Input("Campaign", scene).TrimEnd().Split('\n');
        var last = script[^1].Split(' ');
        // Makes sure that the line about to be replaced really is the click on "Next mission"; a
        // longer recording would otherwise lose some other step.
        Assert.Equal("click 640 400", string.Join(' ', last[1..]));
        var frames = int.Parse(last[0]) + 10;
        var played = string.Join('\n', script[..^1]);
        // The other two buttons are clicked in the same frame as the recorded click, at their own
        // heights.
        foreach (var (y, text, expected) in new[] { (468, "Level list", list), (536, "Main menu", "level0") })
        {
            var lines = Run.Simulate(TestContent.Shipped, scene, frames, $"{played}\n{last[0]} click 640 {y}\n", trace: TraceKinds.Ui);
            // The trace gives the top left corner and size, while the click hits the centre: for y
            // 468 the button starts at 438 and is 60 high, and 450 plus half of 380 is 640.
            Assert.Contains(lines, l => l.Contains(" ui + ", StringComparison.Ordinal) && l.Contains($" button \"{text}\" 450 {y - 30} 380 60 ", StringComparison.Ordinal));
            Assert.Contains($"{last[0]} load {expected}", lines);
        }
    }

    /// <summary>
    /// The seconds are the length of the hold, measured from the frame the ring appears to the
    /// frame the target is gone from the world.
    /// </summary>
    [Theory]
    [InlineData("harbour2", "Bomb1", 0.5f)]
    [InlineData("harbour3", "HarbourMaster", 3f)]
    [InlineData("level12-day1", "Barricade", 10f)]
    public void Using_a_bomb_civilian_or_briefcase_or_setting_a_charge_shows_the_ring_for_the_time_it_takes(string scene, string target, float seconds)
    {
        var library = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All));
        var platform = new Sortie.Core.Platform.HeadlessPlatform();
        var engine = new Sortie.Core.Engine(new Sortie.Core.EngineOptions { Scenes = library, Platform = platform });
        var sim = new Simulation(engine, TextWriter.Null, platform);
        Assert.True(sim.Load(scene));
        var progress = Sortie.Packages.Controller.UseProgress.Of(engine);
        var script = InputScript.Parse(Input("Campaign", scene));
        // The ring of the last use that began before the target went (day 12's supplies have one of their own first).
        var started = -1;
        var running = false;
        // The callback runs after each frame, and returning true ends the run; 1200 frames, 20
        // seconds, is the upper limit.
        sim.Run(1200, Run.Frame, script, frame =>
        {
            var now = progress.TryGet(out _);
            // Only the change from no ring to ring sets the start, so a later use overwrites an
            // earlier one.
            if (now && !running)
            {
                started = frame;
            }
            running = now;
            return engine.World.Find(target) is null;
        });
        Assert.True(started > 0, "no ring while the first target was used");
        // At 60 frames a second a hold of 0.5 s is 30 frames, and the tolerance of 0.1 s allows 24
        // to 36.
        Assert.InRange((sim.Frame - started) / 60f, seconds - 0.1f, seconds + 0.1f);
    }

    /// <summary>The deeds of the Siege that make a noise: day 12's barricade blows with a blast when it goes, and on
    /// day 7 the radio is heard as Use is held by it, before the level fades out.</summary>
    [Theory]
    [InlineData("level12-day1", "sounds/blast.wav", "Barricade")]
    [InlineData("level7-gun1", "sounds/radio-call.wav", null)]
    public void The_siege_s_blast_and_radio_call_are_heard_when_they_happen(string scene, string clip, string? gone)
    {
        var library = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All));
        var platform = new Sortie.Core.Platform.HeadlessPlatform();
        var engine = new Sortie.Core.Engine(new Sortie.Core.EngineOptions { Scenes = library, Platform = platform });
        var sim = new Simulation(engine, TextWriter.Null, platform);
        Assert.True(sim.Load(scene));
        var script = InputScript.Parse(Input("Campaign", scene));
        // -1 stands for "not yet", so that each event keeps the first frame in which it was seen.
        int heardAt = -1, goneAt = -1;
        sim.Run(1200, Run.Frame, script, frame =>
        {
            if (heardAt < 0 && engine.Audio.Played.Any(p => p.Clip.Path == clip))
            {
                heardAt = frame;
            }
            if (goneAt < 0 && gone is not null && engine.World.Find(gone) is null)
            {
                goneAt = frame;
            }
            return engine.Scenes.ActiveSceneName != scene;
        });
        Assert.True(heardAt > 0, $"{clip} was never played in {scene}");
        // Once in the whole run: a clip started again in each frame of the hold would fail here.
        Assert.Single(engine.Audio.Played, p => p.Clip.Path == clip);
        if (gone is not null)
        {
            // The blast has to come in the same frame in which the barricade disappears, not
            // merely near it.
            Assert.Equal(goneAt, heardAt);
        }
    }

    [Fact]
    public void The_siege_s_level_list_names_its_levels_as_a_player_knows_them()
    {
        var prefs = new MemoryPreferenceStore();
        // A stored level of 3 opens three rows, which is why three names are expected below.
        prefs.SetInt("level", 3);
        var lines = Run.Simulate(TestContent.Shipped, "levelmenu", 6, "2 click 677 285\n", prefs, TraceKinds.Gui);
        // The click in frame 2 opens the list, so its buttons are added in that frame. Splitting
        // at the quotes leaves the caption as the second piece.
        var rows = lines.Where(l => l.StartsWith("2 gui + button ", StringComparison.Ordinal)).Select(l => l.Split('"')[1]).ToList();
        Assert.Equal(["Boot camp 1", "Boot camp 2", "Day 1: the knife"], rows.Where(r => r != "Return"));
        // A row's click still loads its scene by name.
        var chosen = Run.Simulate(TestContent.Shipped, "levelmenu", 12, "2 click 677 285\n4 click 674 160\n6 click 1090 640\n8 click 1090 640\n", prefs);
        Assert.Contains(chosen, l => l.EndsWith(" load training1", StringComparison.Ordinal));
    }
}
