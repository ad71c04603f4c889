using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>The same option keys as <see cref="TavKeys"/>, on a component class as the menu kit's scenes expect.</summary>
public sealed class KovKeys : Component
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
