/*
 * Runs small scenes and a shipped level through the headless runner and compares its printed
 * lines: loads, store writes and logs with their frame number, then the final store. The first
 * test follows one chain from a held button through a fade to the next scene, the last runs the
 * same input twice. Between them, script errors are checked through InputScript.Parse directly,
 * without a scene.
 */
using Sortie.Core.Headless;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

public sealed class SimulationTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_runner_prints_loads_store_writes_and_log_lines_as_they_happen_and_the_store_at_the_end()
    {
        // The fade lasts 0.5 s, 30 frames at 1/60 s, and its event at the end calls
        // OnFadeComplete. Use is first held in frame 2, so the next scene loads in frame 31.
        _content.Write("animations/fade.json", """{ "length": 0.5, "curves": { "alpha": [[0, 0], [0.5, 1]] } }""");
        _content.Scene("start", """
            { "name": "Walker", "tag": "Player", "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {} },
            { "name": "Exit", "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "EndUnlockLevel", "releasedLevel": 2, "nextLevel": "second", "animator": "Fade" } ] },
            { "name": "Fade", "components": [ { "type": "UiImage" }, { "type": "Animator", "states": [ { "name": "Idle" },
                { "name": "Out", "trigger": "FadeOut", "clip": "animations/fade", "events": [ { "at": 0.5, "call": "Exit.OnFadeComplete" } ] } ] } ] }
            """);
        _content.Scene("second", """
            { "name": "Walker", "tag": "Player", "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {} },
            { "name": "Door", "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "EndUnlockLevel", "nextLevel": "start" } ] }
            """);
        _content.Library("level0", "start", "second");
        var prefs = new MemoryPreferenceStore();
        // Stored before the run and not written during it, so it shows in the final list but has
        // no 'pref' line.
        prefs.SetString("name", "kept");

        var lines = Run.Simulate(_content.Root, "start", 60, """
            # hold Use for two frames: at 1/60 s a frame, frame 2 and 3 each run one physics step
            2 hold Use
            3 release Use
            35 hold Use
            40 key Escape
            """, prefs);

        // The Door has neither an animator nor a releasedLevel, so holding Use there only logs and
        // the store keeps Level = 2. The Escape at frame 40 prints nothing, as no object in the
        // scene answers it.
        Assert.Equal([
            "0 load start",
            "2 pref Level = 2",
            "31 load second",
            "35 log Door: EndUnlockLevel.animator is not set; no fade, so the next scene never loads",
            "prefs",
            "Level = 2",
            "name = kept",
        ], lines);
    }

    [Theory]
    [InlineData("x hold Use", "input:1: a line starts with a frame number, not 'x'")]
    [InlineData("3 jump", "input:1: unknown command 'jump'")]
    [InlineData("\n3 key Banana", "input:2: unknown key 'Banana'")]
    [InlineData("3 move 1", "input:1: 'move' takes 2 value(s)")]
    [InlineData("3 look a b", "input:1: 'a' is not a number")]
    [InlineData("3 screen 0 10", "input:1: a screen is 1 to 32767 whole pixels each way")]
    public void A_bad_script_line_is_refused_with_its_line_number(string script, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(script));
        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_input_gives_the_same_output()
    {
        // Both runs share one process, so state left behind by the first would show as a
        // difference in the second.
        var first = Run.Simulate(TestContent.Shipped, "level1", 200, "1 move 0 1\n1 hold Use\n");
        var second = Run.Simulate(TestContent.Shipped, "level1", 200, "1 move 0 1\n1 hold Use\n");
        Assert.Equal(first, second);
    }
}
