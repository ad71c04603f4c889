using Sortie.Core;

namespace Sortie.Packages.Ads;

/// <summary>
/// The mediated mobile-ads package: one instance per engine. This stand-in only logs what it is asked;
/// the adverts themselves come with the advert work.
/// </summary>
public sealed class MediatedAds
{
    private readonly Engine _engine;

    private MediatedAds(Engine engine)
    {
        _engine = engine;
    }

    public static MediatedAds Of(Engine engine) => engine.Service(static e => new MediatedAds(e));

    public void Initialize() => _engine.Log.Write("ads: mediated ads initialised");

    public void SetUserConsent(bool consent) => _engine.Log.Write($"ads: user consent {(consent ? "given" : "refused")}");

    public void ShowInterstitial() => _engine.Log.Write("ads: interstitial requested");
}
