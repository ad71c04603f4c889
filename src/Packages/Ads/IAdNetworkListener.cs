namespace Sortie.Packages.Ads;

/// <summary>What the ad network tells its listeners, always on the main thread, for every placement.</summary>
public interface IAdNetworkListener
{
    void OnAdReady(string placementId);
    void OnAdDidError(string message);
    void OnAdDidStart(string placementId);
    void OnAdDidFinish(string placementId, ShowResult result);
}
