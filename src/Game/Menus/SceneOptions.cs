using Sortie.Core;
using Sortie.Packages.Menu;

namespace Sortie.Game.Menus;

/// <summary>What <see cref="Tav_SceneOptions"/> and <see cref="Kov_SceneOptions"/> do as their scene is created.</summary>
internal static class SceneOptions
{
    /// <summary>The stored graphics options and volume into the engine; absent keys read as 0, the quality level as the current one.</summary>
    public static void ApplyStored(Engine engine)
    {
        var prefs = engine.Prefs;
        var q = engine.Platform.Quality;
        var quality = prefs.HasKey("TavQuality") ? prefs.GetInt("TavQuality") : q.QualityLevel;
        var anisotropic = prefs.HasKey("TavAnisoStropic") ? prefs.GetInt("TavAnisoStropic") : 0;
        var antiAliasing = prefs.HasKey("TavAntiAliasing") ? prefs.GetInt("TavAntiAliasing") : 0;
        var boneWeights = prefs.HasKey("TavBlendWeight") ? prefs.GetInt("TavBlendWeight") : 0;
        var vSync = prefs.HasKey("TavVSync") ? prefs.GetInt("TavVSync") : 0;
        if (prefs.HasKey("TavVolumen"))
        {
            engine.Audio.ListenerVolume = prefs.GetFloat("TavVolumen");
        }
        StoredOptions.Apply(engine, quality, anisotropic, antiAliasing, vSync, boneWeights);
    }
}
