using Sortie.Desktop.Cli;

namespace Sortie.Desktop.Window;

/// <summary>Plays the game in a window.</summary>
public static class GameWindow
{
    public static int Run(CommandLine cl)
    {
        Console.Error.WriteLine("sortie: the window is not built yet");
        return 1;
    }
}
