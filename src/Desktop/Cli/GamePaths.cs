namespace Sortie.Desktop.Cli;

/// <summary>Where the game finds its content and keeps saves, logs and screenshots.</summary>
public static class GamePaths
{
    /// <summary>
    /// The content folder: --content when given; else, for a build made in the repository, the repository's own
    /// content/ (the one a designer edits); else content/ beside the program (the build copies it there).
    /// </summary>
    public static string Content(string? option) =>
        Path.GetFullPath(option ?? SourceContent() ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>The repository's content/ this program was built from, while it is there (a published build names none).</summary>
    public static string? SourceContent() => SourceContent(typeof(GamePaths).Assembly);

    internal static string? SourceContent(System.Reflection.Assembly assembly)
    {
        foreach (var a in assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
        {
            if (a is System.Reflection.AssemblyMetadataAttribute { Key: SourceContentKey, Value: { Length: > 0 } dir }
                && File.Exists(Path.Combine(dir, "build.json")))
            {
                return dir;
            }
        }
        return null;
    }

    internal const string SourceContentKey = "SortieSourceContent";

    /// <summary>The folder of the preference store: --data-dir, else $XDG_DATA_HOME/sortie (else ~/.local/share/sortie).</summary>
    public static string Data(string? option)
    {
        if (option is not null)
        {
            return Path.GetFullPath(option);
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "sortie");
        }
        return Xdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home(), ".local", "share");
    }

    /// <summary>$XDG_STATE_HOME/sortie (else ~/.local/state/sortie): the log and screenshots.</summary>
    public static string State()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            ? Xdg(xdg, Home(), ".local", "state")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "sortie", "state");
    }

    /// <summary>
    /// One XDG base-directory rule: the variable's folder when it is set and absolute (the rules say a relative value
    /// is invalid and must be ignored), else the fallback under the home folder; "sortie" below either.
    /// </summary>
    internal static string Xdg(string? variable, string home, params string[] fallback) =>
        !string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable)
            ? Path.Combine(variable, "sortie")
            : Path.Combine([home, .. fallback, "sortie"]);

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static string LogFile() => Path.Combine(State(), "sortie.log");
}
