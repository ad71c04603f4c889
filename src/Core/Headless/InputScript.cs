using System.Globalization;
using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Prefs;
using Sortie.Core.Replay;

namespace Sortie.Core.Headless;

/// <summary>
/// A scripted session's input, one command per line:
/// <c>FRAME hold BUTTON</c>, <c>FRAME release BUTTON</c>, <c>FRAME key KEY</c>, <c>FRAME move X Z</c>,
/// <c>FRAME look X Y</c>, <c>FRAME click X Y</c>, <c>FRAME screen W H</c>, <c>FRAME dt SECONDS</c>,
/// <c>FRAME mouse X Y</c>, <c>FRAME mousedown</c>, <c>FRAME mouseup</c>, <c>FRAME end</c>,
/// <c>FRAME ad finish|skip|fail</c>, <c>FRAME ad notready|ready PLACEMENT</c>, <c>FRAME consent close</c>; <c>#</c> starts a comment.
/// Held buttons, move, look, the pointer and the frame time stay as set until changed; a key or click
/// lasts its frame. A recording made in the window also carries, at frame 0, <c>0 scene NAME</c> and
/// <c>0 store KEY int|float|string VALUE</c> (the store as it was when the recording began), and
/// <c># digest ...</c> comment lines that the runner checks its own state against.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptCommand> _commands = [];
    private readonly List<KeyValuePair<string, PrefValue>> _store = [];
    private readonly List<RecordedDigest> _digests = [];
    private int _next;

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>The scene a recording starts in (<c>0 scene NAME</c>), if it names one.</summary>
    public string? Scene { get; private set; }

    /// <summary>The store a recording starts from (<c>0 store ...</c> lines), in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, PrefValue>> Store => _store;

    /// <summary>The state digests of a recording (<c># digest ...</c> lines), by frame.</summary>
    public IReadOnlyList<RecordedDigest> Digests => _digests;

    /// <summary>The frame time of the latest <c>dt</c> command applied so far; null until there is one.</summary>
    public float? FrameTime { get; private set; }

    public static InputScript Empty => new();

    /// <summary>The longest line a script may have, in bytes: a digest line of a big scene fits many times over.</summary>
    public const int MaxLineBytes = 1024 * 1024;

    /// <summary>The largest script, in bytes: the limit of a content asset. Hours of recorded play fit.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The longest frame time a script may ask for: ten physics steps. Beyond it a frame would drop
    /// physics time, and a frame of hours makes every moving thing cross the world in one step.</summary>
    public const float MaxFrameTime = 0.2f;

    /// <summary>The largest screen a script may set, in pixels each way (X's own limit of a window's size).</summary>
    public const int MaxScreen = 32767;

    /// <summary>How far the pointer (click, mouse) and a frame's look movement may go, in pixels.</summary>
    public const float MaxPixels = 100_000f;

    private static readonly System.Text.UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming its line number.</summary>
    public static InputScript Parse(string text, string source = "input") =>
        Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)), source);

    /// <summary>
    /// Reads a script file line by line as it comes, so a pipe or a FIFO (a recording piped in) works and nothing
    /// endless (/dev/zero, /dev/urandom, a writer that never stops) can fill the memory: a line past
    /// <see cref="MaxLineBytes"/>, a script past <see cref="MaxBytes"/> or bytes that are not UTF-8 throw
    /// <see cref="FormatException"/> naming the file and line, as a bad line does, the moment they are met.
    /// </summary>
    public static InputScript ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        return Read(stream, path);
    }

    /// <inheritdoc cref="ReadFile"/>
    public static InputScript Read(Stream stream, string source)
    {
        var script = new InputScript();
        var buffer = new byte[64 * 1024];
        var line = new List<byte>(256);
        long total = 0;
        var number = 1;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > MaxBytes)
            {
                throw new FormatException($"{source}:{number}: the script is longer than {MaxBytes} bytes");
            }
            var from = 0;
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    continue;
                }
                Append(line, buffer.AsSpan(from, i - from), source, number);
                script.ParseOne(Decode(line, source, number), $"{source}:{number}");
                line.Clear();
                number++;
                from = i + 1;
            }
            Append(line, buffer.AsSpan(from, read - from), source, number);
        }
        if (line.Count > 0)
        {
            script.ParseOne(Decode(line, source, number), $"{source}:{number}");
        }
        script._digests.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        script.SortCommands();
        return script;
    }

    /// <summary>By frame, commands of one frame in their order in the file. A recording is in order already, and a
    /// long one is millions of lines: it is only checked, not copied.</summary>
    private void SortCommands()
    {
        var sorted = true;
        for (var i = 1; i < _commands.Count && sorted; i++)
        {
            sorted = _commands[i - 1].Frame <= _commands[i].Frame;
        }
        if (sorted)
        {
            return;
        }
        var items = _commands.ToArray();
        var keys = new long[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            keys[i] = ((long)items[i].Frame << 32) | (uint)i;
        }
        Array.Sort(keys, items);
        _commands.Clear();
        _commands.AddRange(items);
    }

    private static void Append(List<byte> line, ReadOnlySpan<byte> bytes, string source, int number)
    {
        if (line.Count + bytes.Length > MaxLineBytes)
        {
            throw new FormatException($"{source}:{number}: a line longer than {MaxLineBytes} bytes (is this an input script?)");
        }
        line.AddRange(bytes);
    }

    private static string Decode(List<byte> line, string source, int number)
    {
        try
        {
            return _strictUtf8.GetString(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(line));
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new FormatException($"{source}:{number}: not UTF-8 text (is this an input script?)");
        }
    }

    private void ParseOne(string line, string where)
    {
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            if (RecordedDigest.TryParse(line.AsSpan(hash), where) is { } digest)
            {
                _digests.Add(digest);
            }
            line = line[..hash];
        }
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return;
        }
        if (parts.Length >= 2 && parts[1] is "scene" or "store")
        {
            ParseHeader(parts, where);
            return;
        }
        _commands.Add(ParseLine(parts, where));
    }

    private static ScriptCommand ParseLine(string[] p, string where)
    {
        if (!int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
        {
            throw new FormatException($"{where}: a line starts with a frame number, not '{p[0]}'");
        }
        if (p.Length < 2)
        {
            throw new FormatException($"{where}: a command follows the frame number");
        }
        var verb = p[1];
        switch (verb)
        {
            case "hold":
            case "release":
                Expect(p, 3, where);
                // The button's own name string: a long recording holds and releases millions of times.
                var button = Buttons.All.FirstOrDefault(b => b == p[2])
                    ?? throw new FormatException($"{where}: unknown button '{p[2]}' (buttons: {string.Join(", ", Buttons.All)})");
                return new ScriptCommand(frame, verb == "hold" ? ScriptAction.Hold : ScriptAction.Release, Button: button);
            case "key":
                Expect(p, 3, where);
                // By name only: the enum's own parser also takes numbers ("5") and lists ("Escape,Tab").
                if (KeyNamed(p[2]) is not { } key)
                {
                    throw new FormatException($"{where}: unknown key '{p[2]}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
                }
                return new ScriptCommand(frame, ScriptAction.Key, Key: key);
            case "move":
            case "look":
            case "click":
            case "screen":
                Expect(p, 4, where);
                var v = new Vector2(Number(p[2], where), Number(p[3], where));
                var action = verb switch
                {
                    "move" => ScriptAction.Move,
                    "look" => ScriptAction.Look,
                    "click" => ScriptAction.Click,
                    _ => ScriptAction.Screen,
                };
                switch (action)
                {
                    case ScriptAction.Move when !Within(v, 1f):
                        throw new FormatException($"{where}: 'move' takes two values from -1 to 1, not {p[2]} {p[3]}");
                    case ScriptAction.Screen when v.X < 1 || v.Y < 1 || v.X > MaxScreen || v.Y > MaxScreen || v.X != MathF.Floor(v.X) || v.Y != MathF.Floor(v.Y):
                        throw new FormatException($"{where}: a screen is 1 to {MaxScreen} whole pixels each way, not {p[2]} {p[3]}");
                    case ScriptAction.Look or ScriptAction.Click when !Within(v, MaxPixels):
                        throw new FormatException($"{where}: '{verb}' takes pixels from -{MaxPixels} to {MaxPixels}, not {p[2]} {p[3]}");
                }
                return new ScriptCommand(frame, action, Value: v);
            case "ad" when p.Length >= 3 && p[2] is "notready" or "ready":
                Expect(p, 4, where);
                return new ScriptCommand(frame, ScriptAction.Package, Button: $"ad {p[2]} {p[3]}");
            case "ad":
            case "consent":
                Expect(p, 3, where);
                string[] allowed = verb == "ad" ? ["finish", "skip", "fail", "notready PLACEMENT", "ready PLACEMENT"] : ["close"];
                if (Array.IndexOf(allowed, p[2]) < 0)
                {
                    throw new FormatException($"{where}: '{verb}' takes one of {string.Join(", ", allowed)}, not '{p[2]}'");
                }
                return new ScriptCommand(frame, ScriptAction.Package, Button: verb + " " + p[2]);
            case "dt":
                Expect(p, 3, where);
                var dt = Number(p[2], where);
                if (FrameTimeProblem(dt) is { } problem)
                {
                    throw new FormatException($"{where}: {problem}");
                }
                return new ScriptCommand(frame, ScriptAction.FrameTime, Value: new Vector2(dt, 0));
            case "mouse":
                Expect(p, 4, where);
                var pointer = new Vector2(Number(p[2], where), Number(p[3], where));
                if (!Within(pointer, MaxPixels))
                {
                    throw new FormatException($"{where}: 'mouse' takes pixels from -{MaxPixels} to {MaxPixels}, not {p[2]} {p[3]}");
                }
                return new ScriptCommand(frame, ScriptAction.Mouse, Value: pointer);
            case "mousedown":
            case "mouseup":
            case "end":
                Expect(p, 2, where);
                return new ScriptCommand(frame, verb switch
                {
                    "mousedown" => ScriptAction.MouseDown,
                    "mouseup" => ScriptAction.MouseUp,
                    _ => ScriptAction.End,
                });
            default:
                throw new FormatException($"{where}: unknown command '{verb}' (hold, release, key, move, look, click, screen, dt, mouse, mousedown, mouseup, end, scene, store, ad, consent)");
        }
    }

    private void ParseHeader(string[] p, string where)
    {
        if (p[0] != "0")
        {
            throw new FormatException($"{where}: '{p[1]}' belongs to frame 0, where a recording begins");
        }
        if (p[1] == "scene")
        {
            Expect(p, 3, where);
            Scene = p[2];
            return;
        }
        Expect(p, 5, where);
        var key = ScriptText.Unquote(p[2], where);
        PrefKind kind = p[3] switch
        {
            "int" => PrefKind.Int,
            "float" => PrefKind.Float,
            "string" => PrefKind.String,
            _ => throw new FormatException($"{where}: a stored value is int, float or string, not '{p[3]}'"),
        };
        // The store's own rules, as `sortie prefs set` has them: a recording seeds nothing it would refuse.
        var text = kind == PrefKind.String ? ScriptText.Unquote(p[4], where) : p[4];
        var value = PrefValue.Parse(kind, text, out var refusal) ?? throw new FormatException($"{where}: {refusal}");
        _store.Add(new(key, value));
    }

    private static void Expect(string[] p, int count, string where)
    {
        if (p.Length != count)
        {
            throw new FormatException($"{where}: '{p[1]}' takes {count - 2} value(s)");
        }
    }

    /// <summary>Why <paramref name="seconds"/> is no frame time (also the runner's --dt); null when it is one.</summary>
    public static string? FrameTimeProblem(float seconds) =>
        seconds > 0 && seconds <= MaxFrameTime
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"a frame time is more than 0 and at most {MaxFrameTime:0.##} seconds, not {seconds:R}");

    private static bool Within(Vector2 v, float limit) => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit;

    private static Key? KeyNamed(string name)
    {
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]) || !name.All(char.IsAsciiLetterOrDigit))
        {
            return null;
        }
        foreach (var known in Enum.GetNames<Key>())
        {
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
            {
                return Enum.Parse<Key>(known);
            }
        }
        return null;
    }

    private static float Number(string s, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"{where}: '{s}' is not a number");

    /// <summary>Writes a recording's starting store into a fresh store, as the runner starts from it.</summary>
    public void SeedStore(IPreferenceStore prefs)
    {
        foreach (var (key, value) in _store)
        {
            switch (value.Kind)
            {
                case PrefKind.Int: prefs.SetInt(key, value.Int); break;
                case PrefKind.Float: prefs.SetFloat(key, value.Float); break;
                default: prefs.SetString(key, value.String ?? ""); break;
            }
        }
    }

    /// <summary>The frame of the first <c>end</c> command: where a recording stops; null when none.</summary>
    public int? EndFrame
    {
        get
        {
            foreach (var c in _commands)
            {
                if (c.Action == ScriptAction.End)
                {
                    return c.Frame;
                }
            }
            return null;
        }
    }

    /// <summary>The screen size of frame 0's <c>screen</c> command: the size the first scene loads at.</summary>
    public (int Width, int Height)? StartScreen
    {
        get
        {
            (int, int)? size = null;
            foreach (var c in _commands)
            {
                if (c.Frame > 0)
                {
                    break;
                }
                if (c.Action == ScriptAction.Screen)
                {
                    size = ((int)c.Value.X, (int)c.Value.Y);
                }
            }
            return size;
        }
    }

    /// <summary>Feeds the commands of <paramref name="frame"/> into the engine's input.</summary>
    public void Apply(int frame, InputState input, Action<int, int>? setScreen)
    {
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            var c = _commands[_next++];
            switch (c.Action)
            {
                case ScriptAction.Hold: input.SetButton(c.Button, true); break;
                case ScriptAction.Release: input.SetButton(c.Button, false); break;
                case ScriptAction.Key: input.PressKey(c.Key); break;
                case ScriptAction.Move: input.Move = c.Value; break;
                case ScriptAction.Look: input.Look = c.Value; break;
                case ScriptAction.Click:
                    input.MousePosition = c.Value;
                    input.AddClick(c.Value);
                    break;
                case ScriptAction.Screen: setScreen?.Invoke((int)c.Value.X, (int)c.Value.Y); break;
                case ScriptAction.Package: input.AddPackageEvent(c.Button); break;
                case ScriptAction.FrameTime: FrameTime = c.Value.X; break;
                case ScriptAction.Mouse: input.MousePosition = c.Value; break;
                case ScriptAction.MouseDown: input.MouseHeld = true; break;
                case ScriptAction.MouseUp: input.MouseHeld = false; break;
            }
        }
    }
}
