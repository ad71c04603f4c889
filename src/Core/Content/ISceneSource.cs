using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>Where scenes come from: the build list, and building one scene's objects into a world.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; index 0 is the main menu.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Creates the scene's objects and components (without creating their behaviour yet).
    /// On any error nothing is left in the world and the errors are returned.</summary>
    IReadOnlyList<ContentError> Build(string sceneName, World world);
}
