using Sortie.Core.Scene;
using Sortie.Packages.Menu;

namespace Sortie.Game.Menus;

/// <summary>
/// Carries the stored graphics options and volume into the engine when its scene is created. Absent keys read as
/// 0, so a fresh store turns filtering, anti-aliasing and vertical sync off and uses one bone weight, after putting
/// the current quality level in force again.
/// </summary>
public sealed class Tav_SceneOptions : Component
{
    protected override void Awake() => GetInfoOptions();

    private void GetInfoOptions()
    {
        var prefs = Engine.Prefs;
        var q = Engine.Platform.Quality;
        var quality = prefs.HasKey("TavQuality") ? prefs.GetInt("TavQuality") : q.QualityLevel;
        var anisotropic = prefs.HasKey("TavAnisoStropic") ? prefs.GetInt("TavAnisoStropic") : 0;
        var antiAliasing = prefs.HasKey("TavAntiAliasing") ? prefs.GetInt("TavAntiAliasing") : 0;
        var boneWeights = prefs.HasKey("TavBlendWeight") ? prefs.GetInt("TavBlendWeight") : 0;
        var vSync = prefs.HasKey("TavVSync") ? prefs.GetInt("TavVSync") : 0;
        if (prefs.HasKey("TavVolumen"))
        {
            Engine.Audio.ListenerVolume = prefs.GetFloat("TavVolumen");
        }
        StoredOptions.Apply(Engine, quality, anisotropic, antiAliasing, vSync, boneWeights);
    }
}
