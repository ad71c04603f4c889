using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>The twin of <see cref="Tav_SceneOptions"/>: the same keys, the same effect, for the menu kit's other scenes.</summary>
public sealed class Kov_SceneOptions : Component
{
    protected override void Awake() => GetInfoOptions();

    private void GetInfoOptions() => SceneOptions.ApplyStored(Engine);
}
