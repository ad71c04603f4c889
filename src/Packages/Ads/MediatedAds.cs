using Sortie.Core;

namespace Sortie.Packages.Ads;

/// <summary>
/// Our stand-in of the mediated-ads package, one per engine: initialise, the player's consent (which the package
/// keeps in the store across runs, as the real one does), and an interstitial of the same full-screen kind as the
/// ad network's. Nothing is returned or awaited; what happens is logged.
/// </summary>
public sealed class MediatedAds
{
    /// <summary>The package's own record of the player's consent: 1 given, 0 refused, absent never asked.</summary>
    public const string ConsentKey = "sortie.ads.consent";

    /// <summary>The name the pacing and a script's <c>ad notready</c> know the package's interstitial by.</summary>
    public const string Placement = "mediated";

    private readonly Engine _engine;
    private readonly AdPacing _pacing;
    private float _clock;
    private float _readyAt = float.PositiveInfinity;

    private MediatedAds(Engine engine)
    {
        _engine = engine;
        AdvertPlayer.Of(engine).Ticked += dt => _clock += dt;
        _pacing = AdPacing.Of(engine);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>An interstitial is on screen.</summary>
    public bool Showing { get; private set; }

    public bool HasUserConsent => _engine.Prefs.GetInt(ConsentKey) == 1;

    /// <summary>Loaded and let through by the pacing: a request now puts it on screen.</summary>
    public bool IsInterstitialReady => IsInitialized && !Showing && AdsSettings.AdvertsEnabled(_engine) && _clock >= _readyAt
        && _pacing.Allows(Placement, interstitial: true);

    public static MediatedAds Of(Engine engine) => engine.Service(static e => new MediatedAds(e));

    /// <summary>Starts the package; called by each menu scene's start-up, so a second call changes nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        _readyAt = _clock + AdsSettings.Of(_engine).ReadyDelay;
    }

    public void SetUserConsent(bool consent) => _engine.Prefs.SetInt(ConsentKey, consent ? 1 : 0);

    /// <summary>Shows an interstitial if one is loaded; otherwise nothing happens. Every request is logged.</summary>
    public void ShowInterstitial()
    {
        _engine.Log.Write("ads: interstitial requested");
        _engine.Trace("ads", $"ad request interstitial {Placement}");
        if (!IsInterstitialReady)
        {
            return;
        }
        var note = HasUserConsent ? "" : "Non-personalised advert";
        if (!AdvertPlayer.Of(_engine).Play(false, note, Ended))
        {
            return;
        }
        Showing = true;
        _engine.Trace("ads", $"ad show interstitial {Placement}");
    }

    private void Ended(ShowResult result)
    {
        Showing = false;
        _pacing.InterstitialEnded();
        _readyAt = _clock + AdsSettings.Of(_engine).ReadyDelay;
    }
}
