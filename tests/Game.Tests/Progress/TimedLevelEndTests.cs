/*
 * Checks the trigger components that end a level: EndLevel, EndLevelSlow and EndLevel2, which also
 * wants Use held. EndRoom builds a room where a body already stands inside the trigger, so the end
 * is reached within a few frames without any walking. From then on the overlay fades in, the
 * "level" preference may change, and after a wait the scene at build index loadNewLevel is loaded.
 * Overlay finds the fade among the GUI commands of the last frame and is the sign that the end was
 * reached.
 */
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

public sealed class TimedLevelEndTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>Build list: level0, endroom, then filler scenes so that index 5 is "target".</summary>
    private Engine EndRoom(string type, string walkerTag, IPreferenceStore prefs, int levelNumber = 2)
    {
        _content.Write("textures/fade.png");
        _content.Scene("endroom", $$"""
            { "name": "Walker", "tag": "{{walkerTag}}", "position": [0, 1, 0],
              "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {} },
            { "name": "End", "position": [0, 1, 0], "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "{{type}}", "loadNewLevel": 5, "fade": "textures/fade.png", "levelNumber": {{levelNumber}} } ] }
            """);
        foreach (var name in (string[])["level0", "a", "b", "c", "target"])
        {
            _content.Scene(name, """{ "name": "Here" }""");
        }
        return _content.Start("endroom", prefs, "level0", "endroom", "a", "b", "c", "target");
    }

    /// <summary>
    /// Null means that no texture was drawn, so the end has not been triggered yet.
    /// </summary>
    private static GuiCommand? Overlay(Engine engine)
    {
        foreach (var c in engine.Gui.Commands)
        {
            if (c.Kind == GuiCommandKind.Texture)
            {
                return c;
            }
        }
        return null;
    }

    [Theory]
    [InlineData("EndLevel", "Player", false, 3f)]
    [InlineData("EndLevel", "Crate", false, 3f)] // any body, not only the player
    [InlineData("EndLevelSlow", "Player", false, 1f)]
    [InlineData("EndLevel2", "Player", true, 3f)]
    public void The_overlay_fades_in_by_two_steps_a_frame_and_the_scene_of_loadNewLevel_loads_one_wait_after_the_first_pass(
        string type, string tag, bool holdUse, float wait)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level", 2);
        var engine = EndRoom(type, tag, prefs);
        engine.Input.SetButton("Use", holdUse);
        var frames = 0;
        while (Overlay(engine) is null)
        {
            // At most nine frames may pass before the overlay shows; without this limit a trigger
            // that never fires would loop for ever.
            Assert.True(++frames < 10, "the end point was never reached");
            engine.RunFrame(Run.Frame);
        }
        var start = engine.Time.Time;
        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Equal(new Sortie.Core.Primitives.Rect(0, 0, 1280, 720), Overlay(engine)!.Value.Rect);

        // A frame here has two GUI passes (layout and paint), each taking the step f = 2 × delta time.
        var keep = 1f - 2f * Run.Frame;
        // Each pass leaves the share keep of the remaining transparency, so after n frames alpha
        // is 1 − keep^(2n). With a frame of 1/60 s the first value would be 1 − 0.9667² ≈ 0.066.
        // Alpha is read before the next frame runs, so frame 1 is the one that first drew the
        // overlay.
        for (var frame = 1; frame <= 3; frame++)
        {
            var expected = 1f - MathF.Pow(keep, 2 * frame);
            Assert.Equal(expected, Overlay(engine)!.Value.Tint.A, 4);
            engine.RunFrame(Run.Frame);
        }

        while (engine.Scenes.ActiveSceneName == "endroom")
        {
            Assert.True(engine.Time.Time - start < wait + 0.1f, "the scene did not change in time");
            engine.RunFrame(Run.Frame);
        }
        Assert.Equal("target", engine.Scenes.ActiveSceneName);
        // The load falls on a frame boundary, so it can come up to one frame after the wait; the
        // extra half frame leaves room for rounding.
        Assert.InRange(engine.Time.Time - start, wait, wait + Run.Frame * 1.5f);
    }

    [Fact]
    public void EndLevel2_does_nothing_while_a_body_stands_in_it_without_Use()
    {
        var prefs = new MemoryPreferenceStore();
        var engine = EndRoom("EndLevel2", "Player", prefs);
        // Thirty frames are far more than the three that suffice below once Use is held, so the
        // missing button is what keeps the end from firing.
        Run.Frames(engine, 30);
        Assert.Null(Overlay(engine));
        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 3);
        Assert.NotNull(Overlay(engine));
    }

    /// <summary>
    /// The rule is: if stored &gt;= levelNumber, store levelNumber + 1. Repeating it changes
    /// nothing more, since a 3 written for level 2 leads to 3 again.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]      // the furthest open level opens one more
    [InlineData(5, 2, 3)]      // an earlier level lowers the record: a set, not a maximum
    [InlineData(1, 2, 1)]      // a level beyond the record writes nothing
    [InlineData(null, 1, null)] // absent reads 0
    public void The_level_end_rule_sets_level_to_the_next_number_when_this_one_was_open(int? stored, int levelNumber, int? expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s)
        {
            prefs.SetInt("level", s);
        }
        var engine = EndRoom("EndLevel", "Player", prefs, levelNumber);
        Run.Frames(engine, 10);
        // Proves that the end was reached, so an unchanged store comes from the rule and not from
        // a trigger that was missed.
        Assert.NotNull(Overlay(engine));
        // HasKey tells an absent key from a stored 0, which GetInt alone would not.
        Assert.Equal(expected, prefs.HasKey("level") ? prefs.GetInt("level") : null);
    }
}
