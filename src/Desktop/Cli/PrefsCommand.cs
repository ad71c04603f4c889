using System.Globalization;

using Sortie.Core.Prefs;

namespace Sortie.Desktop.Cli;

/// <summary>
/// `sortie prefs ...`: lets players and testers look at and change the stored preferences without starting a mission.
/// Exit codes: 0 done, 1 key absent, 2 bad command line, 3 nothing saved (the reason goes to the error stream).
/// </summary>
public static class PrefsCommand
{
    private const string Usage = """
        usage: sortie prefs list
               sortie prefs get KEY
               sortie prefs set KEY VALUE --int|--float|--string
               sortie prefs reset
        """;

    public static int Run(IReadOnlyList<string> args, IPreferenceStore store, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        return (args.Count > 0 ? args[0] : null, args.Count) switch
        {
            ("list", 1) => List(store, output),
            ("get", 2) => Get(args[1], store, output, error),
            ("set", 4) => Set(args, store, output, error),
            ("reset", 1) => Reset(store, output, error),
            _ => ShowUsage(error),
        };
    }

    private static int List(IPreferenceStore store, TextWriter output)
    {
        foreach (var (key, value) in store.Entries())
        {
            output.WriteLine($"{key} = {value}");
        }
        return 0;
    }

    private static int Get(string key, IPreferenceStore store, TextWriter output, TextWriter error)
    {
        foreach (var (storedKey, value) in store.Entries())
        {
            if (string.Equals(storedKey, key, StringComparison.Ordinal))
            {
                output.WriteLine(value.ToString());
                return 0;
            }
        }
        error.WriteLine($"prefs: no key '{key}'");
        return 1;
    }

    private static int Set(IReadOnlyList<string> args, IPreferenceStore store, TextWriter output, TextWriter error)
    {
        // The type flag may stand anywhere after "set"; the other two words are KEY then VALUE.
        PrefKind? kind = null;
        var words = new List<string>(2);
        for (var i = 1; i < args.Count; i++)
        {
            PrefKind? flag = args[i] switch
            {
                "--int" => PrefKind.Int,
                "--float" => PrefKind.Float,
                "--string" => PrefKind.String,
                _ => null,
            };
            if (flag is null)
            {
                words.Add(args[i]);
            }
            else if (kind is null)
            {
                kind = flag;
            }
            else
            {
                return ShowUsage(error);
            }
        }
        if (kind is null || words.Count != 2)
        {
            return ShowUsage(error);
        }

        if (Refused(store, error))
        {
            return 3;
        }
        var (key, text) = (words[0], words[1]);
        if (PrefValue.Parse(kind.Value, text, out var refusal) is not { } value)
        {
            error.WriteLine($"prefs: {refusal}");
            return 2;
        }
        switch (kind)
        {
            case PrefKind.Int: store.SetInt(key, value.Int); break;
            case PrefKind.Float: store.SetFloat(key, value.Float); break;
            default: store.SetString(key, value.String ?? ""); break;
        }
        if (Refused(store, error))
        {
            return 3;
        }
        output.WriteLine($"{key} = {value}");
        return 0;
    }

    private static int Reset(IPreferenceStore store, TextWriter output, TextWriter error)
    {
        if (Refused(store, error))
        {
            return 3;
        }
        var count = store.Entries().Count;
        store.DeleteAll();
        if (Refused(store, error))
        {
            return 3;
        }
        output.WriteLine($"removed {count} key(s)");
        return 0;
    }

    // Asked before a change (a store that cannot save, another copy running) and after it (the disk refused the write):
    // a change that did not reach the disk is never reported as done.
    private static bool Refused(IPreferenceStore store, TextWriter error)
    {
        if (store.SaveProblem is not { } problem)
        {
            return false;
        }
        error.WriteLine($"prefs: nothing saved: {problem}");
        return true;
    }

    private static int ShowUsage(TextWriter error)
    {
        error.WriteLine(Usage);
        return 2;
    }
}
