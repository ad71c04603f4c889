/*
 * Tests the three exit volumes in a small room where a physics body overlaps a trigger. When an
 * exit's condition is met it stores the released level unless the store is past it, and triggers
 * the fade; the event at the end of the fade clip calls back into the exit, which loads the next
 * scene. Level writes the room and starts the engine, and the tests then set buttons, move the
 * walker and step frames. Each exit class has its own static counter, taken from the store at the
 * start.
 */
using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Game.Progress;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

/// <summary>
/// A new instance is made for each test case, so each one writes its scenes into its own content
/// and disposes of it at the end.
/// </summary>
public sealed class LevelExitTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>An exit room: the walker starts inside the exit's volume (or far away), a fade with its end event.</summary>
    private Engine Level(string exitType, int releasedLevel, string walkerTag = "Player", bool inside = true, IPreferenceStore? prefs = null)
    {
        // A one-second fade, about 60 frames, which sets the frame counts used in the tests.
        _content.Write("animations/fade.json", """{ "length": 1.0, "curves": { "alpha": [[0, 0], [1, 1]] } }""");
        // The trigger box is 2 deep around z = 0, so a walker at 0 stands inside it and one at -20
        // is well outside. The event at 1.0 is the link from the fade back to the exit: without it
        // the fade would play but the next scene would not load.
        _content.Scene("exitroom", $$"""
            { "name": "Walker", "tag": "{{walkerTag}}", "position": [0, 1, {{(inside ? 0 : -20)}}],
              "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {} },
            { "name": "Exit", "position": [0, 1, 0], "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "{{exitType}}", "releasedLevel": {{releasedLevel}}, "nextLevel": "next", "animator": "Fade" } ] },
            { "name": "Fade", "components": [
              { "type": "UiImage", "anchor": "stretch", "rect": [0, 0, 0, 0], "color": [0, 0, 0, 0] },
              { "type": "Animator", "states": [ { "name": "Idle" },
                { "name": "FadeOut", "trigger": "FadeOut", "clip": "animations/fade", "events": [ { "at": 1.0, "call": "Exit.OnFadeComplete" } ] } ] } ] }
            """);
        // Marks the destination with an object of its own, so a test can tell that the scene's
        // content arrived as well as its name.
        _content.Scene("next", """{ "name": "Arrived" }""");
        _content.Scene("MenuLevel", """{ "name": "Menu" }""");
        return _content.Start("exitroom", prefs, "level0", "exitroom", "next", "MenuLevel");
    }

    /// <summary>
    /// Gives null when no state is current, which matches neither "Idle" nor "FadeOut" and so fails
    /// the checks.
    /// </summary>
    private static string? FadeState(Engine engine) =>
        engine.World.Find("Fade")!.GetComponent<Sortie.Core.Animation.Animator>()!.CurrentState?.Name;

    [Fact]
    public void Standing_in_the_volume_does_nothing_until_Use_is_held_then_it_fades_releases_and_loads_at_the_fade_end()
    {
        var prefs = new MemoryPreferenceStore();
        var engine = Level("EndUnlockLevel", 2, prefs: prefs);
        // Half a second of standing inside with no button held, long enough to show that presence
        // alone does not start the exit.
        Run.Frames(engine, 30);
        Assert.Equal("Idle", FadeState(engine));
        Assert.False(prefs.HasKey("Level"));

        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 3);
        Assert.Equal("FadeOut", FadeState(engine));
        // The level is stored when the fade starts, not when it ends, so progress is kept before
        // the scene changes.
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.Equal(2, EndUnlockLevel.releasedLevelStatic);
        Assert.Equal("exitroom", engine.Scenes.ActiveSceneName); // the load waits for the fade

        engine.Input.SetButton("Use", false);
        // With the 3 frames above this makes 65, just past the 60 of the fade. Use is let go
        // first, so the fade has to finish without the button.
        Run.Frames(engine, 62);
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
        Assert.NotNull(engine.World.Find("Arrived"));
    }

    /// <summary>
    /// Each failing row changes one thing, the button or the tag, from a row that works, so it
    /// shows which condition stopped the exit. EnterUnlockLevel needs only the right tag.
    /// </summary>
    [Theory]
    [InlineData("EndUnlockLevel", "Use", "Player", true)]
    [InlineData("EndUnlockLevel", "Fire", "Player", false)]
    [InlineData("EndUnlockLevel", "Use", "Enemy", false)]
    [InlineData("EndUnlockLevelNew", "Fire", "Player", true)]
    [InlineData("EndUnlockLevelNew", "Use", "Player", false)]
    [InlineData("EndUnlockLevelNew", "Fire", "Enemy", false)]
    [InlineData("EnterUnlockLevel", "none", "Player", true)]
    [InlineData("EnterUnlockLevel", "none", "Civilian", false)]
    public void Each_exit_goes_off_on_its_own_condition(string exit, string button, string tag, bool fires)
    {
        var prefs = new MemoryPreferenceStore();
        var engine = Level(exit, 4, walkerTag: tag, prefs: prefs);
        engine.Input.SetButton(button, true);
        // Ten frames are enough to trigger the exit but far short of the fade's end, so the room
        // is still loaded when its state is read.
        Run.Frames(engine, 10);
        Assert.Equal(fires ? "FadeOut" : "Idle", FadeState(engine));
        Assert.Equal(fires, prefs.HasKey("Level"));
    }

    [Theory]
    [InlineData("EndUnlockLevel", "Use")]
    [InlineData("EndUnlockLevelNew", "Fire")]
    [InlineData("EnterUnlockLevel", "none")]
    public void A_lower_level_than_the_stored_one_still_fades_and_loads_but_writes_nothing(string exit, string button)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 4);
        var writes = 0;
        // Subscribed after the stored level is set, so that setup write is not counted.
        prefs.Written += (_, _) => writes++;
        var engine = Level(exit, 3, prefs: prefs);
        // No frame has been stepped yet, so the counter must already have been read from the store
        // while the scene was starting.
        Assert.Equal(4, exit switch
        {
            "EndUnlockLevel" => EndUnlockLevel.releasedLevelStatic,
            "EndUnlockLevelNew" => EndUnlockLevelNew.releasedLevelStatic,
            _ => EnterUnlockLevel.releasedLevelStatic,
        });
        if (button != "none")
        {
            engine.Input.SetButton(button, true);
        }
        // Past the 60 frames of the fade, so the load has to have happened even though level 3 was
        // not stored over 4.
        Run.Frames(engine, 70);
        Assert.Equal(4, prefs.GetInt("Level"));
        Assert.Equal(0, writes);
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Holding_Use_writes_in_every_physics_step_with_the_value_of_the_first()
    {
        var lines = new List<string>();
        var prefs = new MemoryPreferenceStore();
        prefs.Written += (k, v) => lines.Add($"{k} = {v}");
        var engine = Level("EndUnlockLevel", 2, prefs: prefs);
        engine.Input.SetButton("Use", true);
        // One long frame of 0.1 s holds five steps of 0.02 s, which separates writing per physics
        // step from writing per frame.
        Run.Frames(engine, 1, 0.1f); // five physics steps
        // An equal level is still written, and it stays at 2 instead of counting up with each
        // step.
        Assert.Equal(Enumerable.Repeat("Level = 2", 5), lines);
    }

    [Fact]
    public void Walking_in_again_repeats_the_fade_and_the_release()
    {
        var prefs = new MemoryPreferenceStore();
        var writes = 0;
        prefs.Written += (_, _) => writes++;
        var engine = Level("EnterUnlockLevel", 2, prefs: prefs);
        var walker = engine.World.Find("Walker")!;
        Run.Frames(engine, 5);
        // Moves the walker out and steps frames so that the physics notices it has left; only then
        // can putting it back count as a new entry.
        walker.Transform.Position = new System.Numerics.Vector3(0, 1, -20);
        Run.Frames(engine, 5);
        walker.Transform.Position = new System.Numerics.Vector3(0, 1, 0);
        Run.Frames(engine, 5);
        // One write for each entry: standing inside for five frames adds none, unlike holding Use
        // in EndUnlockLevel. The 15 frames also end before the first fade could load the next
        // scene.
        Assert.Equal(2, writes);
    }

    [Fact]
    public void Exit_classes_keep_separate_counters_and_the_menu_button_leaves_progress_alone()
    {
        var prefs = new MemoryPreferenceStore();
        var engine = Level("EnterUnlockLevel", 6, prefs: prefs);
        Run.Frames(engine, 3);
        Assert.Equal(6, EnterUnlockLevel.releasedLevelStatic);
        // The other two classes stay at their fresh value of 1 although the shared "Level" key now
        // holds 6.
        Assert.Equal(1, EndUnlockLevel.releasedLevelStatic);
        Assert.Equal(1, EndUnlockLevelNew.releasedLevelStatic);

        prefs.SetInt("Level", 6);
        var writes = 0;
        prefs.Written += (_, _) => writes++;
        engine.World.Find("Exit")!.GetComponent<EnterUnlockLevel>()!.ButtonMenu();
        // Only four frames have run in total, so the one-second fade cannot be what changed the
        // scene; the menu button did.
        Run.Frames(engine, 1);
        Assert.Equal("MenuLevel", engine.Scenes.ActiveSceneName);
        Assert.Equal(0, writes);
    }

    [Fact]
    public void An_exit_without_a_fade_logs_once_and_still_releases()
    {
        // Both objects are left at the default position, so they overlap from the start. The exit
        // names no animator and the scene has no fade object.
        _content.Scene("bare", """
            { "name": "Walker", "tag": "Player", "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {} },
            { "name": "Exit", "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "EndUnlockLevel", "releasedLevel": 2, "nextLevel": "next" } ] }
            """);
        _content.Scene("next", """{ "name": "Arrived" }""");
        var prefs = new MemoryPreferenceStore();
        var engine = _content.Start("bare", prefs, "level0", "bare", "next");
        engine.Input.SetButton("Use", true);
        // Use is held for 30 frames, so the exit meets its condition again and again, yet the
        // missing animator may be logged only once.
        Run.Frames(engine, 30);
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.Single(engine.Log.Lines, l => l.Contains("EndUnlockLevel.animator is not set", StringComparison.Ordinal));
    }
}
