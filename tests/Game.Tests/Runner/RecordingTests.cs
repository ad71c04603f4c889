/*
 * Drives an Engine frame by frame while an InputRecorder writes the session as input-script text,
 * then feeds that text to the headless runner and compares digests. Record does the first half and
 * resets the game's statics at its end, so that Replay starts from the same state;
 * Simulation.FirstDifference is then null or the first frame whose digest disagrees. The remaining
 * tests check the recording format by itself: its commands, its refusals, the quoting of stored
 * texts and the treatment of NaN.
 */
using System.Numerics;
using System.Text;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Input;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Core.Replay;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

/// <summary>
/// A session played the way the window plays it (uneven frame times, input that changes every frame,
/// a store with progress in it) and recorded, then replayed by the headless runner: the digests agree,
/// and one changed frame shows up at the first digest after it.
/// </summary>
public sealed class RecordingTests : ProcessWide, IDisposable
{
    /// <summary>
    /// Long enough to have digests well after frame 200, which one test changes, and to include the
    /// key press of Wander at frame 300.
    /// </summary>
    private const int Frames = 420;
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_recorded_session_replays_with_every_digest_agreeing()
    {
        var recording = Record(TestContent.Shipped, "level3", Frames, Wander);
        Assert.Contains("0 scene level3", recording);
        Assert.Contains("0 store \"Level\" int 3", recording);
        // Whole-number division: one digest line for each full period, none for a remainder at the
        // end.
        Assert.Equal(Frames / InputRecorder.DigestEvery, recording.Split('\n').Count(l => l.StartsWith("# digest ", StringComparison.Ordinal)));

        var (lines, sim) = Replay(TestContent.Shipped, recording);
        Assert.Null(sim.FirstDifference);
        Assert.Contains($"digests: {Frames / InputRecorder.DigestEvery} checked, all agree", lines);
    }

    [Fact]
    public void A_changed_frame_is_reported_at_the_first_digest_after_it_with_the_objects_that_differ()
    {
        var recording = Record(TestContent.Shipped, "level3", Frames, Wander);
        // The player turns a little further in one frame: the walk from there on goes elsewhere.
        var lines = recording.Split('\n');
        // At frame 200 the sideways look of Wander rounds to 0, after 1 in the frame before, so
        // the 40 written below is a clear extra turn.
        var index = Array.FindIndex(lines, l => l.StartsWith("200 look ", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches; this stops with a readable message before the
        // index is used.
        Assert.True(index > 0, "frame 200 has a look line");
        lines[index] = "200 look 40 0";
        var changed = string.Join('\n', lines);

        var (output, sim) = Replay(TestContent.Shipped, changed);
        // Frame 200 falls between two digests, so the changed walk is first noticed at the next
        // one, frame 240.
        Assert.Equal(240, sim.FirstDifference);
        // Single also demands that the difference is reported once, although the walk stays
        // changed for the digests after it.
        var report = Assert.Single(output, l => l.Contains("digest differs", StringComparison.Ordinal));
        Assert.StartsWith("240 digest differs from the recording: ", report);
        Assert.Contains("Player", report);
        Assert.Contains($"digests: {Frames / InputRecorder.DigestEvery} checked, the first difference at frame 240", output);
    }

    [Fact]
    public void A_fault_seen_while_recording_happens_in_the_same_frame_of_the_replay()
    {
        _content.Scene("faulty", """
            { "name": "Player", "tag": "Player", "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
              "components": [ { "type": "PlayerMotor" }, { "type": "PlayerInput" } ] },
            { "name": "Probe", "components": [ { "type": "FaultProbe", "afterSeconds": 0.5, "whileHeld": "Use" } ] }
            """);
        _content.Library("faulty");
        // Set by the Faulted handler, which Record attaches before the scene loads. It stays 0 if
        // nothing fails, and the range check below then refuses it.
        var faultFrame = 0;
        var recording = Record(_content.Root, "faulty", 90, (frame, input) =>
        {
            input.Move = new Vector2(0, 1);
            // Use held early does nothing; the probe waits for half a second of game time.
            input.SetButton("Use", frame is >= 10 and < 20 or >= 47);
        }, engine => engine.Faulted += (_, _, _) => faultFrame = engine.Time.FrameCount);
        // Frames last 0.012 to 0.024 s. The early hold ends after frame 19, at most 0.456 s in, so
        // the probe is not ready yet; by frame 47 at least 0.564 s have passed, so the second hold
        // sets it off.
        Assert.InRange(faultFrame, 47, 60);

        var (lines, _) = Replay(_content.Root, recording);
        Assert.Contains(lines, l => l.StartsWith($"{faultFrame} log Probe: FaultProbe.Update failed: InvalidOperationException", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1 dt 0.02", ScriptAction.FrameTime, 0.02f, 0f)]
    [InlineData("3 mouse 10.5 20", ScriptAction.Mouse, 10.5f, 20f)]
    [InlineData("4 mousedown", ScriptAction.MouseDown, 0f, 0f)]
    [InlineData("5 mouseup", ScriptAction.MouseUp, 0f, 0f)]
    [InlineData("9 end", ScriptAction.End, 0f, 0f)]
    public void The_recording_commands_parse(string line, ScriptAction action, float x, float y)
    {
        // A single value lands in X with Y left at 0, as for dt, and commands without values keep
        // the zero vector.
        var command = Assert.Single(InputScript.Parse(line).Commands);
        Assert.Equal(action, command.Action);
        Assert.Equal(new Vector2(x, y), command.Value);
    }

    /// <summary>
    /// A '# digest' line has the form of a comment but is read all the same, so a damaged one is
    /// refused instead of skipped.
    /// </summary>
    [Theory]
    [InlineData("1 dt 0", "frame time")]
    [InlineData("1 dt -0.1", "frame time")]
    [InlineData("1 mousedown 3", "takes 0 value(s)")]
    [InlineData("2 scene level1", "belongs to frame 0")]
    [InlineData("0 store \"Level\" long 3", "int, float or string")]
    [InlineData("0 store \"Level\" int three", "not a whole number")]
    [InlineData("0 store \"Name\" string \"open", "no closing quote")]
    [InlineData("# digest 60 00ff time=1 scene=1 store=1 seq=1 process=1 focus=1 objects=2 ab", "damaged digest line")]
    public void Bad_recording_lines_are_refused_with_their_line(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("1 move 0 1\n" + line, "rec.input"));
        Assert.StartsWith("rec.input:2: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("two words")]
    [InlineData("hash # and \"quotes\" and \\ backslash")]
    [InlineData("tab\tand\nnewline")]
    [InlineData("")]
    public void Stored_texts_survive_the_recording(string text)
    {
        // Quote has to escape quotes, backslashes and the newline, which would otherwise end the
        // text or the line early. The 'key ' prefix keeps the key from being empty in the last
        // case.
        var script = InputScript.Parse($"0 store {ScriptText.Quote("key " + text)} string {ScriptText.Quote(text)}");
        var (key, value) = Assert.Single(script.Store);
        Assert.Equal("key " + text, key);
        Assert.Equal(text, value.String);
    }

    [Fact]
    public void A_stored_NaN_is_left_out_of_a_recording_so_the_recording_still_replays()
    {
        _content.Scene("s", """{ "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] }""");
        _content.Library("s");
        var prefs = new MemoryPreferenceStore();
        // The parser refuses NaN as a stored float, so writing this entry as a store line would
        // make the whole recording unreadable.
        prefs.SetFloat("broken", float.NaN);
        prefs.SetFloat("volume", 0.5f);
        var engine = new Engine(new EngineOptions { Scenes = _content.Library("s"), Platform = new HeadlessPlatform(), Prefs = prefs });
        var output = new StringWriter(new StringBuilder());

        // Begin alone writes the stored values, so no scene has to be loaded and no frame run.
        new InputRecorder(engine, output).Begin("s", 1280, 720);
        var script = InputScript.Parse(output.ToString(), "rec.input");

        Assert.Equal(["volume"], script.Store.Select(entry => entry.Key));
        Assert.Contains("# store \"broken\" float NaN is left out", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Walks, turns and looks up and down with a seeded, uneven hand; holds Use now and then.</summary>
    private static void Wander(int frame, InputState input)
    {
        // Everything here follows from the frame number alone, so each recording gets the same
        // input. He walks forward for 100 frames of every 150 and backs off at 0.4 for the other
        // 50.
        input.Move = new Vector2(MathF.Sin(frame * 0.05f) * 0.5f, frame % 150 < 100 ? 1f : -0.4f);
        // Sideways turns are whole pixels from -6 to 6; every 37th frame also looks 3 pixels along
        // the other axis.
        input.Look = new Vector2(MathF.Round(MathF.Sin(frame * 0.11f) * 6f), frame % 37 == 0 ? 3f : 0f);
        // Held for the last 29 frames of each 90, remainders 61 to 89.
        input.SetButton("Use", frame % 90 > 60);
        if (frame == 300)
        {
            input.PressKey(Key.Tab);
        }
    }

    /// <summary>Plays a scene as the window does, with a store that has progress in it and frame times
    /// that wobble like a real clock's, and returns the recording.</summary>
    private static string Record(string contentRoot, string scene, int frames, Action<int, InputState> feed, Action<Engine>? watch = null)
    {
        var output = new StringWriter(new StringBuilder());
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 3);
        var library = new ContentLibrary(contentRoot, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = new HeadlessPlatform(), Prefs = prefs });
        // Handlers are attached before the scene loads, so they also see what happens during
        // loading.
        watch?.Invoke(engine);
        var recorder = new InputRecorder(engine, output, GameStatics.AddTo);
        // Begin comes before LoadNow because it writes down the stored values as they stand, and a
        // loading scene could already change them.
        recorder.Begin(scene, 1280, 720);
        engine.Scenes.LoadNow(scene);
        // The fixed seed gives the same uneven frame times on each run, so a failure can be
        // repeated.
        var clock = new Random(15);
        for (var frame = 1; frame <= frames; frame++)
        {
            // The order matters: the input is set, Capture notes it together with the frame time,
            // RunFrame uses both, and EndFrame comes once the frame has had its effect. Capture
            // and RunFrame must get the same dt, or the replay would step differently from the
            // session.
            feed(frame, engine.Input);
            var dt = (float)(0.012 + clock.NextDouble() * 0.012);
            recorder.Capture(frame, dt, 1280, 720);
            engine.RunFrame(dt);
            recorder.EndFrame(frame);
        }
        // The closing line tells the replay how many frames the session had.
        output.WriteLine(InputRecorder.EndLine(frames));
        // The replay is a fresh process: counters, time scale and volume start over.
        GameStatics.Reset();
        return output.ToString();
    }

    private static (string[] Lines, Simulation Sim) Replay(string contentRoot, string recording) => Run.Replay(contentRoot, recording);
}
