using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>
/// Loads a scene by name when its <see cref="Load"/> is called; the placeholder menus bind their buttons
/// to it until the level select screens take over.
/// </summary>
public sealed class SceneLink : Component
{
    [SceneName]
    public string scene = "";

    public void Load()
    {
        if (string.IsNullOrEmpty(scene))
        {
            Engine.Log.WriteOnce($"scenelink:{GameObject.Id}", $"{GameObject.Name}: SceneLink.scene is not set");
            return;
        }
        Engine.Scenes.LoadScene(scene);
    }

    /// <summary>Bound to a "Quit" button.</summary>
    public void Quit() => Engine.Platform.Quit();
}
