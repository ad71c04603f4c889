using Sortie.Core;

namespace Sortie.Packages.Ads;

/// <summary>
/// How the advert stand-ins behave on one engine. The window fills it from content/settings.json; tests keep the
/// defaults, so adverts are ready at once and never paced.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>The player's choice, kept in the store: 0 turns adverts off (the game still asks; nothing shows).</summary>
    public const string EnabledKey = "sortie.adverts";

    /// <summary>Seconds (unscaled) from initialise, or from the end of an advert, until a placement is ready.</summary>
    public float ReadyDelay { get; set; }

    /// <summary>How long an advert plays before it can be closed.</summary>
    public float AdvertLength { get; set; } = 15f;

    /// <summary>When the skip button appears.</summary>
    public float SkipAfter { get; set; } = 5f;

    /// <summary>Seconds of play at the start of a player's first session in which no interstitial shows.</summary>
    public float FirstSessionGrace { get; set; }

    /// <summary>Seconds of play from the end of one interstitial until the next may show (the frequency cap).</summary>
    public float InterstitialInterval { get; set; }

    public static AdsSettings Of(Engine engine) => engine.Service(static _ => new AdsSettings());

    public static bool AdvertsEnabled(Engine engine) => engine.Prefs.GetInt(EnabledKey, 1) != 0;
}
