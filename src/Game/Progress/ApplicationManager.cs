using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>Quits the game from a button.</summary>
public sealed class ApplicationManager : Component
{
    /// <summary>Bound to a quit button.</summary>
    public void Quit() => Engine.Platform.Quit();
}
