namespace Sortie.Packages.Ads;

/// <summary>How an advert ended, as the ad network reports it to its listeners.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
