/*
 * Gives InputScript good and bad input as text, byte streams, devices and a FIFO, and checks that
 * it either throws a FormatException opening with the name and line, or returns a script whose
 * scene, stored values and commands are as expected. Tables pin single lines, while the fuzz test
 * joins random verbs and tokens, passes what is accepted to AssertPlayable and runs the first 200
 * such scripts in the headless runner. The tests of size, piping and encoding go through ReadFile
 * and Read, where bytes arrive in pieces. Each test has its own TestContent, disposed after it.
 */
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Sortie.Core.Headless;
using Sortie.Core.Input;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

/// <summary>
/// The input-line parser the window and the runner share: every line the README's rules refuse is refused with
/// FILE:LINE, whatever is accepted stays in the ranges the game can play, and no file (endless, random, piped,
/// huge) hangs it or fills the memory.
/// </summary>
public sealed class InputLineTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Many cases sit past a number type's edge, where a careless cast would let them in: 65536
    /// wraps to 0 in 16 bits and 4294967296 to 0 in 32. 1e39 is past the largest float, about
    /// 3.4e38, and would turn into infinity, while 3e38 is still finite and has to fail on its
    /// range. Enum parsing in .NET takes numbers and comma lists, hence the keys '5', '-1' and
    /// 'Escape,Tab'.
    /// </summary>
    [Theory]
    [InlineData("1 hold use", "unknown button 'use'")]
    [InlineData("1 hold Nope", "unknown button 'Nope'")]
    [InlineData("1 release Horizontal", "unknown button 'Horizontal'")]
    [InlineData("1 key 5", "unknown key '5'")]
    [InlineData("1 key Escape,Tab", "unknown key 'Escape,Tab'")]
    [InlineData("1 key -1", "unknown key '-1'")]
    [InlineData("1 move 1e38 1e38", "'move' takes two values from -1 to 1")]
    [InlineData("1 move 0 1.5", "'move' takes two values from -1 to 1")]
    [InlineData("1 look 1e30 0", "'look' takes pixels from")]
    [InlineData("1 click 0 -3e38", "'click' takes pixels from")]
    [InlineData("1 mouse 1e9 0", "'mouse' takes pixels from")]
    [InlineData("1 screen 3e38 3e38", "a screen is 1 to 32767 whole pixels each way")]
    [InlineData("1 screen 65536 720", "a screen is 1 to 32767 whole pixels each way")]
    [InlineData("1 screen 1280.5 720", "a screen is 1 to 32767 whole pixels each way")]
    [InlineData("1 dt 1e30", "a frame time is more than 0 and at most 0.2 seconds")]
    [InlineData("1 dt 3e38", "a frame time is more than 0 and at most 0.2 seconds")]
    [InlineData("1 dt 100000", "a frame time is more than 0 and at most 0.2 seconds")]
    [InlineData("1 dt 0", "a frame time is more than 0")]
    [InlineData("1 dt NaN", "'NaN' is not a number")]
    [InlineData("0 store \"x\" float NaN", "'NaN' is not a finite number")]
    [InlineData("0 store \"x\" float 1e39", "'1e39' is not a finite number")]
    [InlineData("0 store \"x\" int 4294967296", "'4294967296' is not a whole number")]
    [InlineData("0 store \"x\" bool 1", "a stored value is int, float or string")]
    public void Every_line_the_rules_refuse_is_refused_with_file_and_line(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("# a comment\n" + line + "\n", "bug.input"));

        Assert.StartsWith("bug.input:2: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void What_the_window_records_still_parses()
    {
        var script = InputScript.Parse("""
            0 scene level1
            0 store "Level" int 3
            0 store "TavVolumen" float 0.75
            0 store "name\u0020x" string "a\u0023b"
            0 screen 1280 720
            1 dt 0.0166667
            1 hold Use
            2 key escape
            2 key F1
            3 move -1 1
            3 look -2500 340.5
            4 mouse 1279 -3
            4 mousedown
            5 mouseup
            5 release Use
            6 dt 0.2
            7 end
            """);

        Assert.Equal("level1", script.Scene);
        // Scene and store lines do not become commands: of the 17 lines, one sets Scene, three
        // fill Store and the other 13 are listed below.
        Assert.Equal(3, script.Store.Count);
        Assert.Equal([ScriptAction.Screen, ScriptAction.FrameTime, ScriptAction.Hold, ScriptAction.Key, ScriptAction.Key, ScriptAction.Move,
            ScriptAction.Look, ScriptAction.Mouse, ScriptAction.MouseDown, ScriptAction.MouseUp, ScriptAction.Release, ScriptAction.FrameTime,
            ScriptAction.End], script.Commands.Select(c => c.Action));
        // Index 3 is the line '2 key escape', after screen, dt and hold. Key names match in lower
        // case too, unlike button names, where 'use' is refused.
        Assert.Equal(Key.Escape, script.Commands[3].Key);
    }

    [Fact]
    public void Lines_out_of_frame_order_are_played_by_frame_and_in_file_order_within_one()
    {
        // The order within a frame matters: with hold and release of frame 1 swapped, Use would
        // stay down. A sort that does not keep equal items in place would break this.
        var script = InputScript.Parse("5 key Tab\n1 hold Use\n5 key L\n1 release Use\n3 key P\n");
        Assert.Equal([(1, ScriptAction.Hold), (1, ScriptAction.Release), (3, ScriptAction.Key), (5, ScriptAction.Key), (5, ScriptAction.Key)],
            script.Commands.Select(c => (c.Frame, c.Action)));
        // The pairs above cannot tell the two keys of frame 5 apart; their names show that Tab,
        // first in the file, stays before L.
        Assert.Equal([Key.P, Key.Tab, Key.L], script.Commands.Where(c => c.Action == ScriptAction.Key).Select(c => c.Key));
    }

    // The parts a fuzzed line is made of: the verbs, the README's own words, and what slips in from elsewhere.
    private static readonly string[] _verbs =
        ["hold", "release", "key", "move", "look", "click", "screen", "dt", "mouse", "mousedown", "mouseup", "end", "ad", "consent", "store", "scene", "jump"];

    /// <summary>
    /// Several tokens lie just past a limit: 1.0000001 for move, 32768 for screen, 1e39 for a float
    /// and 1e400 for a double. Others are numbers only under looser rules, such as '1,5', '0x10'
    /// and a non-ASCII digit. The empty and tab tokens add nothing but white space.
    /// </summary>
    private static readonly string[] _tokens =
    [
        "0", "1", "-1", "0.5", "-0.25", "1.0000001", "2", "720", "1280", "32767", "32768", "65536", "1e38", "-3e38", "1e39", "1e400", "NaN", "Infinity",
        "-Infinity", "0x10", "1,5", "1_000", "+1", "∞", "٣", "Use", "use", "Fire", "Jump", "Nope", "Escape", "Escape,Tab", "5", "F1", "Tab", "L", "Space",
        "finish", "skip", "fail", "close", "ready", "notready", "interstitial", "int", "float", "string", "\"Level\"", "\"a\\u0020b\"", "\"open",
        "level1", "#", "", "\t",
    ];

    /// <summary>
    /// Random lines from the verbs and tokens: each is either refused naming its file and line, or parsed into
    /// values the game can play; and a few frames of an accepted script run to the end.
    /// </summary>
    [Fact]
    public void Fuzzed_lines_are_refused_with_their_line_or_parse_into_playable_values()
    {
        // The runner needs a scene it can load; a lone camera keeps the many short runs cheap.
        _content.Scene("s", """{ "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] }""");
        _content.Library("s");
        // A missing, unreadable, zero or negative setting falls back to 2000 cases.
        var cases = long.TryParse(Environment.GetEnvironmentVariable("SORTIE_FUZZ_CASES"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2000;
        // '-1' and 'x' try the check of the frame number itself. 0 comes up both alone and from
        // the range, which helps scene and store lines, as they belong to frame 0.
        var frame = Gen.OneOf(Gen.Const("0"), Gen.Const("1"), Gen.Const("2"), Gen.Const("-1"), Gen.Const("x"), Gen.Int[0, 5].Select(i => i.ToString(CultureInfo.InvariantCulture)));
        // Zero to three tokens follow the verb, so lines with too few and too many values turn up
        // as well as fitting ones such as '2 move 0.5 -1'.
        var gen = Gen.Select(frame, Gen.Int[0, _verbs.Length - 1].Select(i => _verbs[i]), Gen.Int[0, _tokens.Length - 1].Select(i => _tokens[i]).Array[0, 3], static (f, verb, rest) => string.Join(' ', [f, verb, .. rest]));
        // Counts accepted lines. It limits the simulated runs and must end above a fiftieth of the
        // cases, so above 40 of 2000. It is a plain captured variable, which is why the sampling
        // stays on one thread.
        var played = 0;

        gen.Sample(line =>
        {
            InputScript script;
            try
            {
                script = InputScript.Parse("\n" + line, "fuzz.input");
            }
            catch (FormatException ex)
            {
                Assert.True(ex.Message.StartsWith("fuzz.input:2: ", StringComparison.Ordinal), $"'{line}': {ex.Message}");
                return;
            }
            AssertPlayable(script, line);
            // Each run starts a whole simulation, so only the first 200 accepted lines get one;
            // later ones are still checked by AssertPlayable.
            if (played++ < 200)
            {
                var output = Run.Simulate(_content.Root, "s", 3, line);
                Assert.NotEmpty(output);
            }
        }, iter: cases, threads: 1, seed: Environment.GetEnvironmentVariable("SORTIE_FUZZ_SEED"));
        // The table reaches the parser's accepting side too, not only its refusals.
        Assert.True(played > cases / 50, $"only {played} of {cases} lines parsed");
    }

    /// <summary>
    /// Checks the values of an accepted script again, independently of the parser's own messages.
    /// The line is passed along only to name the culprit when an assertion fails.
    /// </summary>
    private static void AssertPlayable(InputScript script, string line)
    {
        foreach (var c in script.Commands)
        {
            // Applies to every action, and is the only check for those without a case below, such
            // as look, click and mouse.
            Assert.True(float.IsFinite(c.Value.X) && float.IsFinite(c.Value.Y), $"'{line}': {c}");
            switch (c.Action)
            {
                case ScriptAction.Move:
                    Assert.True(MathF.Abs(c.Value.X) <= 1 && MathF.Abs(c.Value.Y) <= 1, $"'{line}': {c}");
                    break;
                case ScriptAction.Screen:
                    Assert.True(c.Value.X is >= 1 and <= InputScript.MaxScreen && c.Value.Y is >= 1 and <= InputScript.MaxScreen, $"'{line}': {c}");
                    break;
                case ScriptAction.FrameTime:
                    Assert.True(c.Value.X is > 0 and <= InputScript.MaxFrameTime, $"'{line}': {c}");
                    break;
                case ScriptAction.Hold or ScriptAction.Release:
                    Assert.Contains(c.Button, Buttons.All);
                    break;
                case ScriptAction.Key:
                    // A number or a comma list can parse into an enum value that has no name;
                    // IsDefined catches such a value.
                    Assert.True(Enum.IsDefined(c.Key), $"'{line}': {c}");
                    break;
            }
        }
        // The float is looked at only when the entry is of that kind; int and string entries pass
        // on the first half of the condition.
        Assert.All(script.Store, entry => Assert.True(entry.Value.Kind != PrefKind.Float || float.IsFinite(entry.Value.Float), $"'{line}'"));
    }

    /// <summary>Files that never end, or end far too late: each is refused at once, by file and line.</summary>
    [Theory]
    [InlineData("/dev/zero", "/dev/zero:1: a line longer than")]
    [InlineData("/dev/urandom", "/dev/urandom:")]
    public void An_endless_device_is_refused_without_filling_the_memory(string device, string message)
    {
        // This counter rises with each allocation on the thread and does not fall when memory is
        // collected, so the difference is all that the read allocated, not just what it still
        // holds.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<FormatException>(() => InputScript.ReadFile(device));
        // /dev/zero sends no newline, so its line is known to be 1. Random bytes may hold newlines
        // before the first fault, so for /dev/urandom only the name is fixed.
        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, "the reader kept what it read");
    }

    [Fact]
    public void A_script_past_the_size_limit_is_refused_where_it_crosses_it()
    {
        // The lines are 4096 bytes each and the limit is 67108864, so 16384 whole lines fit.
        // Comments thus count towards the size although they yield no commands.
        var ex = Assert.Throws<FormatException>(() => InputScript.Read(new EndlessComments(), "long.input"));
        Assert.Matches("^long.input:[0-9]+: the script is longer than 67108864 bytes$", ex.Message);
    }

    /// <summary>A recording piped in through a FIFO is read as it comes, in pieces, to its end.</summary>
    [Fact]
    public async Task A_recording_piped_through_a_fifo_is_read_as_it_comes()
    {
        var fifo = Path.Combine(_content.Root, "pipe.input");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
        }
        // Opening a FIFO for writing blocks until a reader opens it, so the writer needs a thread
        // of its own; on the test's thread it would wait forever for the ReadFile below.
        var writer = Task.Run(() =>
        {
            using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Write);
            // The pieces break inside 'screen' and 'Use', and the last has no newline, so the
            // reader must join reads into lines and accept an unfinished last line.
            foreach (var piece in (string[])["0 scene level1\n0 scr", "een 1280 720\n1 hold U", "se\n", "2 release Use\n3 end"])
            {
                pipe.Write(System.Text.Encoding.UTF8.GetBytes(piece));
                pipe.Flush();
            }
        });

        var script = InputScript.ReadFile(fifo);

        // Awaiting the task brings out an exception thrown in the writer, and the time limit keeps
        // a stuck writer from hanging the test here.
        await writer.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("level1", script.Scene);
        Assert.Equal([ScriptAction.Screen, ScriptAction.Hold, ScriptAction.Release, ScriptAction.End], script.Commands.Select(c => c.Action));
        Assert.Equal("Use", script.Commands[1].Button);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused_by_line()
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Read(new MemoryStream([.. "1 hold Use\n2 key "u8, 0xFF, .. "\n"u8]), "bin.input"));
        Assert.StartsWith("bin.input:2: not UTF-8 text", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>Comment lines without end: what a writer that never stops sends.</summary>
    private sealed class EndlessComments : Stream
    {
        /// <summary>
        /// 2 + 4093 + 1 bytes make a line of exactly 4096, newline included.
        /// </summary>
        private static readonly byte[] _line = System.Text.Encoding.ASCII.GetBytes("# " + new string('x', 4093) + "\n");
        private int _at;

        /// <summary>
        /// Fills the whole request and never returns 0, which would mean the end of the stream. _at
        /// carries over between calls, so lines stay whole whatever buffer size the reader uses.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            for (var i = 0; i < count; i++)
            {
                buffer[offset + i] = _line[_at];
                _at = (_at + 1) % _line.Length;
            }
            return count;
        }

        /// <summary>
        /// The stream can only be read forward and has no length, so a reader cannot learn the size
        /// beforehand and must count as it goes.
        /// </summary>
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
