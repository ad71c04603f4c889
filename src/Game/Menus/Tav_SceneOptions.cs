using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>
/// Carries the stored graphics options and volume into the engine when its scene is created. Absent keys read as
/// 0, so a fresh store turns filtering, anti-aliasing and vertical sync off and uses one bone weight, after putting
/// the current quality level in force again.
/// </summary>
public sealed class Tav_SceneOptions : Component
{
    protected override void Awake() => GetInfoOptions();

    private void GetInfoOptions() => SceneOptions.ApplyStored(Engine);
}
