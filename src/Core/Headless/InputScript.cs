using System.Globalization;
using System.Numerics;
using Sortie.Core.Input;

namespace Sortie.Core.Headless;

/// <summary>
/// A scripted session's input, one command per line:
/// <c>FRAME hold BUTTON</c>, <c>FRAME release BUTTON</c>, <c>FRAME key KEY</c>, <c>FRAME move X Z</c>,
/// <c>FRAME look X Y</c>, <c>FRAME click X Y</c>, <c>FRAME screen W H</c>, <c>FRAME ad finish|skip|fail</c>,
/// <c>FRAME consent close</c>; <c>#</c> starts a comment.
/// Held buttons, move and look stay as set until changed; a key or click lasts its frame.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptCommand> _commands = [];
    private int _next;

    public IReadOnlyList<ScriptCommand> Commands => _commands;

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
                line = line[..hash];
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            script._commands.Add(ParseLine(parts, $"{source}:{i + 1}"));
        }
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
            case "ad":
            case "consent":
                Expect(p, 3, where);
                string[] allowed = verb == "ad" ? ["finish", "skip", "fail"] : ["close"];
                if (Array.IndexOf(allowed, p[2]) < 0)
                {
                    throw new FormatException($"{where}: '{verb}' takes one of {string.Join(", ", allowed)}, not '{p[2]}'");
                }
                return new ScriptCommand(frame, ScriptAction.Package, Button: verb + " " + p[2]);
            default:
                throw new FormatException($"{where}: unknown command '{verb}' (hold, release, key, move, look, click, screen, ad, consent)");
        }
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
            }
        }
    }
}
