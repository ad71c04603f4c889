using System.Globalization;

namespace Sortie.Desktop.Cli;

/// <summary>The parsed command line: a verb (play, simulate, check, prefs), options, and the rest.</summary>
public sealed class CommandLine
{
    private static readonly HashSet<string> _flags = ["--windowed", "--fullscreen", "--log-console", "--edit", "--uncapped", "--int", "--float", "--string"];
    private readonly Dictionary<string, List<string>> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _setFlags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingValue = new(StringComparer.Ordinal);

    // Every option some verb takes, so a known option given to the wrong verb reads differently from a typo.
    private static readonly string[] _known =
    [
        "--scene", "--windowed", "--fullscreen", "--width", "--height", "--data-dir", "--content", "--log-console",
        "--frames", "--input", "--screenshot", "--record", "--uncapped", "--dt", "--int", "--float", "--string", "--out", "--track",
    ];

    public string Verb { get; private set; } = "play";
    public List<string> Positional { get; } = [];

    /// <summary>Parses the arguments; a bad option throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        var i = 0;
        if (args.Count > 0 && args[0] is "simulate" or "check" or "prefs" or "play" or "help" or "schema" or "new-level")
        {
            cl.Verb = args[0];
            i = 1;
        }
        for (; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "-h" or "--help")
            {
                cl.Verb = "help";
                continue;
            }
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (_flags.Contains(a))
                {
                    cl._setFlags.Add(a);
                    continue;
                }
                // Whether the option exists is the verb's to say (AllowOnly): an unknown one is reported
                // as unknown, not as missing its value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    cl._missingValue.Add(a);
                    continue;
                }
                if (!cl._options.TryGetValue(a, out var values))
                {
                    cl._options[a] = values = [];
                }
                values.Add(args[++i]);
                continue;
            }
            cl.Positional.Add(a);
        }
        return cl;
    }

    public bool Flag(string name) => _setFlags.Contains(name);

    public string? Option(string name) => _options.TryGetValue(name, out var v) ? v[^1] : null;

    public IReadOnlyList<string> Options(string name) => _options.TryGetValue(name, out var v) ? v : [];

    public int? IntOption(string name, int min)
    {
        var s = Option(name);
        if (s is null)
        {
            return null;
        }
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            throw new ArgumentException($"{name} takes a whole number of at least {min}, not '{s}'");
        }
        return v;
    }

    public float? FloatOption(string name)
    {
        var s = Option(name);
        if (s is null)
        {
            return null;
        }
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) || !float.IsFinite(v))
        {
            throw new ArgumentException($"{name} takes a positive number, not '{s}'");
        }
        return v;
    }

    /// <summary>Options this verb does not know are mistakes the player should hear about.</summary>
    public void AllowOnly(params string[] names)
    {
        foreach (var key in _options.Keys.Concat(_setFlags).Concat(_missingValue))
        {
            if (Array.IndexOf(names, key) >= 0)
            {
                continue;
            }
            if (Array.IndexOf(_known, key) >= 0)
            {
                throw new ArgumentException($"'{Verb}' does not take {key}");
            }
            var near = Sortie.Core.Content.Spelling.Nearest(key, names);
            throw new ArgumentException($"unknown option {key}" + (near is null ? "" : $" (did you mean {near}?)"));
        }
        foreach (var key in _missingValue)
        {
            throw new ArgumentException($"{key} needs a value");
        }
    }
}
