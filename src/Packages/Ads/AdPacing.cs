using Sortie.Core;

namespace Sortie.Packages.Ads;

/// <summary>
/// How often the advert stand-ins let an interstitial on screen, as a real mediation network paces them: none in
/// the first minutes of a player's first session (<see cref="AdsSettings.FirstSessionGrace"/>), then at most one
/// per <see cref="AdsSettings.InterstitialInterval"/> seconds of play. Play time is the unscaled time the game runs
/// with no advert on screen. The game asks as often as it likes; a paced placement just reports not ready.
/// Rewarded videos are the player's own choice and are never paced. One per engine, shared by both advert systems,
/// so an interstitial of either counts for both. A scripted session can also hold one placement back
/// (<c>ad notready PLACEMENT</c>, and <c>ad ready PLACEMENT</c> to let it go).
/// </summary>
public sealed class AdPacing
{
    private readonly Engine _engine;
    private readonly HashSet<string> _heldBack = new(StringComparer.Ordinal);
    private readonly bool _firstSession;
    private float _played;
    private float _lastInterstitialEnd = float.NegativeInfinity;

    private AdPacing(Engine engine)
    {
        _engine = engine;
        // A player who was never asked for consent has never started the game before: this is their first session.
        _firstSession = !engine.Prefs.HasKey(MediatedAds.ConsentKey);
        var player = AdvertPlayer.Of(engine);
        player.Ticked += dt => Tick(player, dt);
    }

    public static AdPacing Of(Engine engine) => engine.Service(static e => new AdPacing(e));

    /// <summary>Seconds of play (no advert on screen) since this engine started.</summary>
    public float PlayTime => _played;

    /// <summary>True when the game started on a save that never saw the consent dialog closed.</summary>
    public bool FirstSession => _firstSession;

    /// <summary>Whether an interstitial may go on screen now; a rewarded video is never paced, only held back by a script.</summary>
    public bool Allows(string placement, bool interstitial)
    {
        if (_heldBack.Contains(placement))
        {
            return false;
        }
        if (!interstitial)
        {
            return true;
        }
        var settings = AdsSettings.Of(_engine);
        if (_firstSession && _played < settings.FirstSessionGrace)
        {
            return false;
        }
        return _played - _lastInterstitialEnd >= settings.InterstitialInterval;
    }

    /// <summary>An interstitial has left the screen: the next one waits a full interval of play from now.</summary>
    public void InterstitialEnded() => _lastInterstitialEnd = _played;

    private void Tick(AdvertPlayer player, float dt)
    {
        var events = _engine.Input.PackageEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.StartsWith("ad notready ", StringComparison.Ordinal))
            {
                _heldBack.Add(e["ad notready ".Length..]);
            }
            else if (e.StartsWith("ad ready ", StringComparison.Ordinal))
            {
                _heldBack.Remove(e["ad ready ".Length..]);
            }
        }
        if (!player.IsOpen)
        {
            _played += dt;
        }
    }
}
