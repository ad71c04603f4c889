using Sortie.Core.Prefs;

namespace Sortie.Desktop.Cli;

/// <summary>Where the game finds its content and keeps saves, logs and screenshots.</summary>
public static class GamePaths
{
    /// <summary>content/ beside the program (the build copies it there), unless --content names another.</summary>
    public static string Content(string? option) =>
        Path.GetFullPath(option ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>The folder of the preference store: --data-dir, else $XDG_DATA_HOME/sortie.</summary>
    public static string Data(string? option) => Path.GetFullPath(option ?? SqlitePreferenceStore.DefaultDirectory());

    /// <summary>$XDG_STATE_HOME/sortie (else ~/.local/state/sortie): the log and screenshots.</summary>
    public static string State()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "sortie");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Path.Combine(home, ".local", "state", "sortie")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "sortie", "state");
    }

    public static string LogFile() => Path.Combine(State(), "sortie.log");
}
