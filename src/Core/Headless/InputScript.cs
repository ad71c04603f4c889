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

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming its line number.</summary>
    public static InputScript Parse(string text, string source = "input")
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                if (RecordedDigest.TryParse(line.AsSpan(hash), $"{source}:{i + 1}") is { } digest)
                {
                    script._digests.Add(digest);
                }
                line = line[..hash];
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (parts.Length >= 2 && parts[1] is "scene" or "store")
            {
                script.ParseHeader(parts, $"{source}:{i + 1}");
                continue;
            }
            script._commands.Add(ParseLine(parts, $"{source}:{i + 1}"));
        }
        script._digests.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        // Stable: commands of one frame keep their order in the file.
        var ordered = script._commands.Select((c, i) => (c, i)).OrderBy(p => p.c.Frame).ThenBy(p => p.i).Select(p => p.c).ToList();
        script._commands.Clear();
        script._commands.AddRange(ordered);
        return script;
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
                return new ScriptCommand(frame, verb == "hold" ? ScriptAction.Hold : ScriptAction.Release, Button: p[2]);
            case "key":
                Expect(p, 3, where);
                if (!Enum.TryParse<Key>(p[2], ignoreCase: true, out var key) || !Enum.IsDefined(key))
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
                if (action == ScriptAction.Screen && (v.X < 1 || v.Y < 1))
                {
                    throw new FormatException($"{where}: a screen is at least 1x1 pixels");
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
                if (!(dt > 0))
                {
                    throw new FormatException($"{where}: a frame time is more than 0 seconds");
                }
                return new ScriptCommand(frame, ScriptAction.FrameTime, Value: new Vector2(dt, 0));
            case "mouse":
                Expect(p, 4, where);
                return new ScriptCommand(frame, ScriptAction.Mouse, Value: new Vector2(Number(p[2], where), Number(p[3], where)));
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
        PrefValue value = p[3] switch
        {
            "int" => int.TryParse(p[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? PrefValue.Of(n)
                : throw new FormatException($"{where}: '{p[4]}' is not a whole number"),
            "float" => PrefValue.Of(float.TryParse(p[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                ? f
                : throw new FormatException($"{where}: '{p[4]}' is not a number")),
            "string" => PrefValue.Of(ScriptText.Unquote(p[4], where)),
            _ => throw new FormatException($"{where}: a stored value is int, float or string, not '{p[3]}'"),
        };
        _store.Add(new(key, value));
    }

    private static void Expect(string[] p, int count, string where)
    {
        if (p.Length != count)
        {
            throw new FormatException($"{where}: '{p[1]}' takes {count - 2} value(s)");
        }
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
