using Sortie.Core;

namespace Sortie.Packages.Ads;

/// <summary>
/// Our stand-in of the ad network SDK, one per engine. After initialise each placement becomes ready a moment
/// later (<see cref="AdsSettings.ReadyDelay"/>), shows the game's own full-screen advert, and loads again once
/// it has ended. Listeners hear ready, did-error, did-start and did-finish for every placement, always from the
/// engine's frame (the main thread), never from inside the call that caused them. With adverts turned off by the
/// player nothing is ever ready and nothing shows.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>The placement shown when the game names none.</summary>
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private static readonly string[] _placements = [DefaultPlacement, RewardedPlacement];

    private readonly Engine _engine;
    private readonly AdPacing _pacing;
    private readonly List<IAdNetworkListener> _listeners = [];
    private readonly Queue<Action<IAdNetworkListener>> _pending = new();
    private readonly Dictionary<string, float> _loadingUntil = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private IAdNetworkListener[] _snapshot = [];
    private bool _listenersChanged;
    private float _clock;

    private AdNetwork(Engine engine)
    {
        _engine = engine;
        AdvertPlayer.Of(engine).Ticked += Tick;
        _pacing = AdPacing.Of(engine);
    }

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The placement whose advert is on screen, or null.</summary>
    public string? Showing { get; private set; }

    public static AdNetwork Of(Engine engine) => engine.Service(static e => new AdNetwork(e));

    public void AddListener(IAdNetworkListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
            _listenersChanged = true;
        }
    }

    public void RemoveListener(IAdNetworkListener listener)
    {
        if (_listeners.Remove(listener))
        {
            _listenersChanged = true;
        }
    }

    /// <summary>Starts the SDK. A second call in the same run (another scene's start-up) changes nothing.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
        {
            if (gameId != GameId)
            {
                _engine.Log.WriteOnce("adnetwork:reinit", $"ad network: already started with game id {GameId}; '{gameId}' is ignored");
            }
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Raise(l => l.OnAdDidError("initialise: the game id is empty"));
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        foreach (var placement in _placements)
        {
            Load(placement);
        }
    }

    public bool IsReady() => IsReady(DefaultPlacement);

    /// <summary>The game's request for an advert: true only when <see cref="Show(string)"/> will play one now. An
    /// interstitial that the pacing holds back reports not ready, as a capped placement of a real network does.</summary>
    public bool IsReady(string placementId)
    {
        _engine.Trace("ads", $"ad request {Kind(placementId)} {placementId}");
        return CanShow(placementId);
    }

    private bool CanShow(string placementId) =>
        IsInitialized && Showing is null && AdsSettings.AdvertsEnabled(_engine) && _ready.Contains(placementId)
        && _pacing.Allows(placementId, interstitial: placementId != RewardedPlacement);

    private static string Kind(string placementId) => placementId == RewardedPlacement ? "rewarded" : "interstitial";

    public void Show() => Show(DefaultPlacement);

    /// <summary>Plays the placement's advert if it is ready; otherwise listeners hear did-error and a failed finish.</summary>
    public void Show(string placementId)
    {
        if (!CanShow(placementId))
        {
            var why = !IsInitialized ? "the ad network is not initialised"
                : Showing is not null ? "another advert is showing"
                : !AdsSettings.AdvertsEnabled(_engine) ? "adverts are turned off"
                : _ready.Contains(placementId) ? "it is paced" : "it is not ready";
            Raise(l => l.OnAdDidError($"placement '{placementId}' cannot show: {why}"));
            Raise(l => l.OnAdDidFinish(placementId, ShowResult.Failed));
            return;
        }
        _ready.Remove(placementId);
        Showing = placementId;
        AdvertPlayer.Of(_engine).Play(TestMode, "", result => Ended(placementId, result));
        _engine.Trace("ads", $"ad show {Kind(placementId)} {placementId}");
        Raise(l => l.OnAdDidStart(placementId));
    }

    private void Ended(string placementId, ShowResult result)
    {
        Showing = null;
        if (placementId != RewardedPlacement)
        {
            _pacing.InterstitialEnded();
        }
        if (result == ShowResult.Failed)
        {
            Raise(l => l.OnAdDidError($"placement '{placementId}': the advert stopped with an error"));
        }
        Raise(l => l.OnAdDidFinish(placementId, result));
        Load(placementId);
        Deliver();
    }

    private void Load(string placementId)
    {
        _loadingUntil[placementId] = _clock + AdsSettings.Of(_engine).ReadyDelay;
        if (AdsSettings.Of(_engine).ReadyDelay <= 0f)
        {
            Loaded(placementId);
        }
    }

    private void Loaded(string placementId)
    {
        _loadingUntil.Remove(placementId);
        _ready.Add(placementId);
        Raise(l => l.OnAdReady(placementId));
    }

    private void Tick(float unscaledDelta)
    {
        _clock += unscaledDelta;
        foreach (var placement in _placements)
        {
            if (_loadingUntil.TryGetValue(placement, out var until) && _clock >= until)
            {
                Loaded(placement);
            }
        }
        Deliver();
    }

    private void Raise(Action<IAdNetworkListener> call) => _pending.Enqueue(call);

    /// <summary>Hands queued events to the listeners of the moment. A listener added or removed by a callback
    /// takes effect from the next event on; the one being delivered goes to the list as it stood.</summary>
    private void Deliver()
    {
        while (_pending.Count > 0)
        {
            var call = _pending.Dequeue();
            if (_listenersChanged)
            {
                _snapshot = [.. _listeners];
                _listenersChanged = false;
            }
            var snapshot = _snapshot;
            foreach (var listener in snapshot)
            {
                if (!_listeners.Contains(listener))
                {
                    continue;
                }
                try
                {
                    call(listener);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    _engine.Log.Write($"ad network: a listener failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }
}
