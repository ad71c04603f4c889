using Sortie.Core.Scene;
using Sortie.Packages.Ads;

namespace Sortie.Game.Ads;

/// <summary>
/// Plays the rewarded video once as its scene starts, if one is ready, and listens to the ad network for as long
/// as it exists. No reward is granted; a failed advert (of any placement) only logs a warning.
/// </summary>
public sealed class OrvanShow : Component, IAdNetworkListener
{
    private string gameId = "";
    private string myPlacementId = "rewardedVideo";
    private bool testMode;

    protected override void Awake()
    {
        var settings = GameSettings.Of(Engine);
        gameId = settings.GameId;
        testMode = settings.TestMode;
        var ads = AdNetwork.Of(Engine);
        ads.AddListener(this);
        ads.Initialize(gameId, testMode);
    }

    protected override void Start()
    {
        var ads = AdNetwork.Of(Engine);
        if (ads.IsReady(myPlacementId))
        {
            ads.Show(myPlacementId);
            Engine.Log.Write("OrvanRewarded");
        }
        else
        {
            Engine.Log.Write("Rewarded video is not ready at the moment! Please try again later!");
        }
    }

    protected override void OnDestroy() => AdNetwork.Of(Engine).RemoveListener(this);

    public void OnAdReady(string placementId) { }

    public void OnAdDidError(string message) { }

    public void OnAdDidStart(string placementId) { }

    public void OnAdDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed)
        {
            Engine.Log.Write("The ad did not finish due to an error.");
        }
    }
}
