namespace Sortie.Game.Menus;

/// <summary>The store keys of the graphics and sound options, as the options screen writes them.</summary>
public class TavKeys
{
    public const string Quality = "TavQuality";
    public const string AnisoStropic = "TavAnisoStropic";
    public const string AntiAliasing = "TavAntiAliasing";
    public const string VSync = "TavVSync";
    public const string BlendWeight = "TavBlendWeight";
    public const string Resolution = "TavResolution";
    public const string Volumen = "TavVolumen";
    public const string FullScreen = "TavFullScreen";
}
