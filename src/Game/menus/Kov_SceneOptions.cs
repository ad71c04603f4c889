/*
 * Reads the saved graphics choices and volume once, on Awake, and passes the graphics values to
 * the engine through a single StoredOptions.Apply call.
 */
using Sortie.Core.Scene;
using Sortie.Packages.Menu;

namespace Sortie.Game.Menus;

/// <summary>The twin of <see cref="Tav_SceneOptions"/>: the same keys, the same effect, for the menu kit's other scenes.</summary>
public sealed class Kov_SceneOptions : Component
{
    protected override void Awake() => GetInfoOptions();

    private void GetInfoOptions()
    {
        var prefs = Engine.Prefs;
        var q = Engine.Platform.Quality;
        // Without a stored choice the level already in force is passed back, so quality stays as
        // it is while the options below fall to 0.
        var quality = prefs.HasKey("TavQuality") ? prefs.GetInt("TavQuality") : q.QualityLevel;
        var anisotropic = prefs.HasKey("TavAnisoStropic") ? prefs.GetInt("TavAnisoStropic") : 0;
        var antiAliasing = prefs.HasKey("TavAntiAliasing") ? prefs.GetInt("TavAntiAliasing") : 0;
        var boneWeights = prefs.HasKey("TavBlendWeight") ? prefs.GetInt("TavBlendWeight") : 0;
        var vSync = prefs.HasKey("TavVSync") ? prefs.GetInt("TavVSync") : 0;
        // There is no fallback here: a missing key leaves the listener's volume alone.
        if (prefs.HasKey("TavVolumen"))
        {
            Engine.Audio.ListenerVolume = prefs.GetFloat("TavVolumen");
        }
        // vSync comes before boneWeights, the reverse of the reading order above; both are ints,
        // so a swap would still compile.
        StoredOptions.Apply(Engine, quality, anisotropic, antiAliasing, vSync, boneWeights);
    }
}
