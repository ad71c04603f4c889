using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Core.Tests.Support;

/// <summary>A component whose fields name scenes, as level exits and menu links do.</summary>
public sealed class ScenePointer : Component
{
    [SceneName]
    public string next = "";

    [SceneName]
    public string[] menu = [];

    [BuildIndex]
    public int index;

    public string note = "";
}
