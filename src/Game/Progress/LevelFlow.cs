using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>The scenes the level flow names, and a load by a designer-given name that reports an empty one.</summary>
internal static class LevelFlow
{
    public const string MainMenu = "level0";
    public const string LevelMenu = "MenuLevel";

    public static void LoadNamed(Component owner, string scene, string field)
    {
        if (string.IsNullOrEmpty(scene))
        {
            owner.ReportUnset(field, "no scene is loaded");
            return;
        }
        owner.Engine.Scenes.LoadScene(scene);
    }
}
