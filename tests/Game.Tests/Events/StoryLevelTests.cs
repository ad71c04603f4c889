/*
 * Plays the level "outpost" from a recorded input file and checks that its scripted events happen
 * and lead to the exit. The first test reads the text lines of a whole simulated run. The second
 * drives a Simulation itself and looks at the world in a per-frame callback, where Note collects
 * each event's name when it is first seen; that list is then compared in order.
 */
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game.Events;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Events;

/// <summary>The story level "outpost" played by its input file: every scripted event on the way, then the exit.</summary>
public sealed class StoryLevelTests : ProcessWide
{
    private static string Input => File.ReadAllText(Path.Combine(Path.GetDirectoryName(TestContent.Shipped)!,
        "tests", "Game.Tests", "Events", "Playthroughs", "outpost.input"));

    [Fact]
    public void TheOutpostPlaysToItsExitThroughEveryEvent()
    {
        var lines = Run.Simulate(TestContent.Shipped, "outpost", 1500, Input);

        Assert.Contains("0 load outpost", lines);
        Assert.Single(lines, l => l.EndsWith(" load story-lab-end", StringComparison.Ordinal));
        // Searching only from the "prefs" line on keeps earlier output from matching. If that line
        // is missing, IndexOf gives -1 and the range throws, so the test fails then too.
        Assert.Contains("Level = 7", lines[Array.IndexOf(lines, "prefs")..]);
        Assert.Empty(Run.LogLines(lines));
    }

    [Fact]
    public void OnTheWayTheStoryUnfoldsAsDesigned()
    {
        var platform = new HeadlessPlatform();
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = platform, Prefs = new MemoryPreferenceStore() });
        var sim = new Simulation(engine, TextWriter.Null, platform);
        var script = InputScript.Parse(Input);
        sim.Load("outpost");
        var seen = new List<string>();
        var wallFellAt = -1;

        sim.Run(1500, Run.Frame, script, frame =>
        {
            // Once another scene is active the world no longer holds the level's objects, so the
            // callback returns before reading them.
            if (engine.Scenes.ActiveSceneName != "outpost")
            {
                return true;
            }
            var w = engine.World;
            Note(seen, frame, "subtitle", engine.Gui.Commands.Any(c => c.Text == "Outpost Echo. The radio went quiet two hours ago."));
            Note(seen, frame, "lamp swings", w.Find("Lamp")?.GetComponent<Sortie.Core.Animation.ClipAnimation>()?.IsPlaying("Sway") == true);
            Note(seen, frame, "intro sound", engine.Audio.Played.Any(p => p.Clip.Path == "sounds/door-open.wav"));
            Note(seen, frame, "door open", w.Find("InnerDoor")?.Transform.Position.Y > 3.5f);
            Note(seen, frame, "hint", w.Find("SwitchHint")?.ActiveSelf == true);
            Note(seen, frame, "squad", w.Find("Squad")?.ActiveSelf == true);
            Note(seen, frame, "wall falls", w.Find("FallingWall")?.ActiveSelf == true);
            Note(seen, frame, "flashlight", w.Find("Player/View/TorchBeam")?.ActiveSelf == true && w.Find("FlashlightPickup") is null);
            Note(seen, frame, "note", w.Find("ExitNote")?.ActiveSelf == true);
            if (wallFellAt < 0 && w.Find("FallingWall")?.ActiveSelf == true)
            {
                wallFellAt = frame;
            }
            // The fallen wall must last 598 frames and be gone at 602, together with the standing
            // one, which leaves two frames of slack on either side of 600.
            if (wallFellAt > 0 && frame == wallFellAt + 598)
            {
                Assert.NotNull(w.Find("FallingWall"));
            }
            if (wallFellAt > 0 && frame == wallFellAt + 602)
            {
                Assert.Null(w.Find("FallingWall"));
                Assert.Null(w.Find("StandingWall"));
            }
            return false;
        });

        Assert.Equal(["subtitle", "lamp swings", "intro sound", "door open", "hint", "squad", "wall falls", "flashlight", "note"], seen);
        // The two wall checks run only while the level is active. An early exit would skip them
        // silently, and this line turns that into a failure.
        Assert.True(wallFellAt + 602 < sim.Frame, "the exit came before the fallen wall was cleared away");
        Assert.Equal(7, engine.Prefs.GetInt("Level"));
    }

    /// <summary>
    /// Adds a name only the first time its condition holds, so the list keeps the order of first
    /// sightings even if a condition later turns false or true again. Events first seen in the same
    /// frame are listed in the order of the calls.
    /// </summary>
    private static void Note(List<string> seen, int frame, string what, bool now)
    {
        if (now && !seen.Contains(what))
        {
            seen.Add(what);
        }
    }
}
