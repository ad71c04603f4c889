using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>A button that loads the scene named `nextLevel`.</summary>
public sealed class BackButton : Component
{
    [SceneName]
    public string nextLevel = "";

    /// <summary>Bound to the button.</summary>
    public void BackButtonMenu() => LevelFlow.LoadNamed(this, nextLevel, nameof(nextLevel));
}
