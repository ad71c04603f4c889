/*
 * Plays one room in the headless runner with different TraceKinds and checks the extra lines that
 * tracing prints. Play writes the scene and a store holding a volume, runs 500 frames of the given
 * script and returns the output, so the tests differ only in script and trace kinds. The first
 * test pins the events of a full trace to their frames, the second compares runs with and without
 * tracing. The last two check how SimulationTrace.ParseKinds reads the list of kinds.
 */
using Sortie.Core.Headless;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Objectives;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

public sealed class TraceTests : ProcessWide, IDisposable
{
    /// <summary>
    /// The six kinds this room can show. The parser also knows ads, quality, browser and consent,
    /// which are left out here.
    /// </summary>
    private const TraceKinds All = TraceKinds.Active | TraceKinds.Sound | TraceKinds.Time | TraceKinds.Gui | TraceKinds.Ui | TraceKinds.Cursor;

    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>A keycard room: the view locks the cursor and collects the card ahead, the way on switches on 3 s
    /// after the message, walking into the spawner makes a crate, Escape pauses with a dark panel, and the stored
    /// volume is applied at the start.</summary>
    private string[] Play(TraceKinds trace, string script)
    {
        var objective = ObjectiveScene.Objective("ObjectiveScript", "ObjTrigger", "ObjTrigger1", "ObjTrigger2");
        // The scene is joined from JSON fragments, so each one must be a full object or a list of
        // them without a comma at its end. In the $$ literal only double braces insert a value,
        // which lets the braces of the JSON stand as they are.
        _content.Assets().Scene("room", string.Join(", ",
            $$"""
            { "name": "Player", "tag": "Player", "position": [0, 1, 0],
              "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
              "components": [ { "type": "PlayerMotor" }, { "type": "PlayerInput" } ],
              "children": [ { "name": "View", "tag": "MainCamera", "position": [0, 0.7, 0], "components": [
                { "type": "Camera" }, { "type": "CameraControl", "playerObj": "Player" },
                { "type": "SmoothMouseLook", "cursorLocked": true }, {{objective}} ] } ] }
            """,
            ObjectiveScene.Key("K1", 0, 2),
            ObjectiveScene.Switched("ObjTrigger", false), ObjectiveScene.Switched("ObjTrigger1", false), ObjectiveScene.Switched("ObjTrigger2", false),
            """
            { "name": "Floor", "position": [0, -0.5, 0], "collider": { "box": { "size": [40, 1, 40] } } },
            { "name": "Crate", "active": false }, { "name": "Music" },
            { "name": "Spawner", "position": [0, 1, 3], "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "TriggerBox2", "spawnGameobject": "Crate", "spawnPosition": [0, 0, 9] } ] },
            { "name": "Panel", "active": false, "components": [ { "type": "UiImage", "anchor": "stretch", "rect": [0, 0, 0, 0], "color": [0, 0, 0, 0.5] } ] },
            { "name": "Pause", "components": [ { "type": "PauseMenu", "pauseMenu": "Panel", "LevelSound": "Music" }, { "type": "Tav_SceneOptions" } ] }
            """));
        _content.Library("level0", "room");
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("TavVolumen", 0.5f);
        // 500 frames leave room for the last scripted key at 460 and for the cursor line that
        // follows one frame later.
        return Run.Simulate(_content.Root, "room", 500, script, prefs, trace);
    }

    [Fact]
    public void The_trace_shows_switches_copies_sounds_time_drawing_and_the_cursor_frame_by_frame()
    {
        // Use at frame 2 takes the card and starts the message. The walk from 400 to 440 reaches
        // the spawner, and the two Escapes pause and resume.
        var lines = Play(All, """
            2 hold Use
            3 release Use
            400 move 0 1
            440 move 0 0
            450 key Escape
            460 key Escape
            """);

        // At 60 frames a second the 3 s waits are 180 frames: the card is taken at 2, the label
        // changes at 182 and the switches turn on at 362. The cursor follows a pause or resume one
        // frame later, at 451 and 461. The sound's height of 1.685 is just under the view's start
        // at 1 + 0.7.
        string[] expected =
        [
            "0 volume 0.5",
            "1 cursor locked hidden",
            "2 sound sounds/pickup.wav at 0 1.685 0 volume 1",
            "2 destroy K1",
            "2 gui + label \"Collected 1/1 Keycard\" 12 72 1280 720 tint 1 1 1 1",
            "1 gui + texture textures/icon.png 640 360 64 64 tint 1 1 1 1",
            "3 gui - texture textures/icon.png 640 360 64 64 tint 1 1 1 1",
            "182 gui - label \"Collected 1/1 Keycard\" 12 72 1280 720 tint 1 1 1 1",
            "182 gui + label \"Keycard Collected. Go To The Labaratory.\" 12 -72 1280 720 tint 1 1 1 1",
            "362 active ObjTrigger on",
            "362 active ObjTrigger1 on",
            "362 active ObjTrigger2 on",
            "362 gui - label \"Keycard Collected. Go To The Labaratory.\" 12 -72 1280 720 tint 1 1 1 1",
            "450 active Panel on",
            "450 timescale 0",
            "451 cursor free visible",
            "450 ui + Panel image 0 0 1280 720 color 0 0 0 0.5",
            "460 active Panel off",
            "460 ui - Panel image 0 0 1280 720 color 0 0 0 0.5",
            "460 timescale 1",
            "461 cursor locked hidden",
        ];
        // Only the presence of each line is checked, not its place, and further lines are allowed.
        Assert.All(expected, e => Assert.Contains(e, lines));
        // Walking into the spawner makes one copy of the crate, announced under its own name.
        Assert.Equal(["424 create Crate (copy)", "424 active Crate (copy) on"], lines.Where(l => l.Contains("Crate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_trace_the_output_is_as_before_and_each_kind_prints_only_its_own_lines()
    {
        const string script = "2 hold Use\n3 release Use\n400 move 0 1\n440 move 0 0\n450 key Escape\n";
        // Each call writes the same room again and starts with a new store, so the three outputs
        // can differ only through the trace kinds.
        var plain = Play(TraceKinds.None, script);
        var sounds = Play(TraceKinds.Sound, script);
        var all = Play(All, script);

        Assert.DoesNotContain(plain, l => l.Contains(" sound ", StringComparison.Ordinal) || l.Contains(" gui ", StringComparison.Ordinal));
        // Keeping just those lines of the full trace that the plain run also has must give the
        // plain output exactly, so tracing neither drops, repeats nor reorders them.
        Assert.Equal(plain, all.Where(l => plain.Contains(l)));
        // Except leaves what only the sound run printed, with duplicates removed: the single
        // pickup sound.
        Assert.Equal(["2 sound sounds/pickup.wav at 0 1.685 0 volume 1"], sounds.Except(plain));
    }

    /// <summary>
    /// Spaces around the names and the commas do not matter, and an empty list means no tracing
    /// rather than an error.
    /// </summary>
    [Theory]
    [InlineData("gui,sound", TraceKinds.Gui | TraceKinds.Sound)]
    [InlineData(" active , cursor ", TraceKinds.Active | TraceKinds.Cursor)]
    [InlineData("", TraceKinds.None)]
    public void Kinds_are_named_in_a_comma_list(string list, TraceKinds expected) =>
        Assert.Equal(expected, SimulationTrace.ParseKinds(list));

    [Fact]
    public void An_unknown_kind_is_refused_with_the_list_of_kinds()
    {
        // One wrong name refuses the whole list, even after a valid one, and the message names
        // just the wrong one.
        var ex = Assert.Throws<FormatException>(() => SimulationTrace.ParseKinds("sound,colour"));
        Assert.Equal("--trace: unknown kind 'colour'; the kinds are active, sound, time, gui, ui, cursor, ads, quality, browser, consent", ex.Message);
    }
}
