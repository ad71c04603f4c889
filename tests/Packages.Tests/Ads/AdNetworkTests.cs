/*
 * Drives the ad network through an engine whose frames the tests step by hand, and checks what its
 * listeners hear and in which order. The network is looked up per engine, given Recorder
 * listeners, initialized, and asked to show placements. Scripted "ad ..." package events or a
 * pressed key then end the advert, and their effect is read after the next frame. The recorders of
 * a test share one list of strings, so a single comparison covers both the events and their order
 * across listeners.
 */
using Sortie.Core;
using Sortie.Core.Input;
using Sortie.Packages.Ads;

namespace Sortie.Packages.Tests.Ads;

/// <summary>The ad network stand-in as the game's listeners see it: timing of ready, the advert's buttons, listener changes.</summary>
public sealed class AdNetworkTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Writes what it hears into the list it was given, prefixed with its name, so two recorders on
    /// one list show who was called first. Results are written as numbers, and an error leaves its
    /// message out, so the tests do not depend on its wording.
    /// </summary>
    private sealed class Recorder(List<string> heard, string name) : IAdNetworkListener
    {
        /// <summary>
        /// Runs after the finish has been written down, so the recorder's own line comes before
        /// anything the action causes.
        /// </summary>
        public Action? OnFinish { get; set; }
        public void OnAdReady(string placementId) => heard.Add($"{name} ready {placementId}");
        public void OnAdDidError(string message) => heard.Add($"{name} error");
        public void OnAdDidStart(string placementId) => heard.Add($"{name} start {placementId}");

        public void OnAdDidFinish(string placementId, ShowResult result)
        {
            heard.Add($"{name} finish {placementId} {(int)result}");
            OnFinish?.Invoke();
        }
    }

    private static void Frames(Engine engine, float seconds)
    {
        // Summing fractions may round to one frame more than expected, so the tests pick times
        // clear of the limits, such as 0.9 s and 1.1 s around a delay of 1 s. Zero seconds runs no
        // frame.
        for (var t = 0f; t < seconds; t += Frame)
        {
            engine.RunFrame(Frame);
        }
    }

    [Fact]
    public void Placements_become_ready_after_the_delay_callbacks_come_from_the_frame_and_a_played_advert_loads_again()
    {
        var engine = new Engine();
        AdsSettings.Of(engine).ReadyDelay = 1f;
        var heard = new List<string>();
        var ads = AdNetwork.Of(engine);
        ads.AddListener(new Recorder(heard, "a"));
        ads.Initialize("1234567", testMode: true);
        Assert.False(ads.IsReady());
        Frames(engine, 0.9f);
        Assert.Empty(heard);
        // 0.9 s and 0.2 s make 1.1 s, just past the delay of 1 s.
        Frames(engine, 0.2f);
        Assert.Equal(["a ready video", "a ready rewardedVideo"], heard);

        heard.Clear();
        ads.Show(AdNetwork.RewardedPlacement);
        Assert.Empty(heard); // never from inside the call
        Assert.True(AdvertPlayer.Of(engine).ShowsTestAdvert);
        Assert.False(ads.IsReady(AdNetwork.DefaultPlacement)); // one advert at a time
        engine.RunFrame(Frame);
        engine.Input.AddPackageEvent("ad finish");
        engine.RunFrame(Frame);
        Assert.Equal(["a start rewardedVideo", "a finish rewardedVideo 2"], heard);
        Assert.False(ads.IsReady(AdNetwork.RewardedPlacement));
        // The played placement needs its full delay of 1 s again, counted from the end of the
        // advert.
        Frames(engine, 1.1f);
        Assert.True(ads.IsReady(AdNetwork.RewardedPlacement));
    }

    /// <summary>
    /// Enter at 3 s does nothing and the advert stays up; at 5.1 s it skips; at 15.1 s it closes an
    /// advert that counts as finished. The last row turns adverts off, so nothing may open at all.
    /// </summary>
    [Theory]
    [InlineData(3f, false, null)]
    [InlineData(5.1f, false, ShowResult.Skipped)]
    [InlineData(15.1f, false, ShowResult.Finished)]
    [InlineData(0f, true, null)]
    public void Enter_skips_only_after_five_seconds_and_closes_at_the_end(float watched, bool adsOff, ShowResult? expected)
    {
        var engine = new Engine();
        if (adsOff)
        {
            engine.Prefs.SetInt(AdsSettings.EnabledKey, 0);
        }
        var heard = new List<string>();
        var ads = AdNetwork.Of(engine);
        ads.AddListener(new Recorder(heard, "a"));
        ads.Initialize("1234567", testMode: false);
        ads.Show();
        Frames(engine, watched);
        // Drops the ready and start lines, leaving what the key press causes.
        heard.Clear();
        engine.Input.PressKey(Key.Enter);
        engine.RunFrame(Frame);
        if (adsOff)
        {
            Assert.False(ads.IsReady());
            Assert.False(engine.OverlayOpen);
            return;
        }
        Assert.Equal(expected is null, engine.OverlayOpen);
        Assert.Equal(expected is { } r ? [$"a finish video {(int)r}"] : [], heard.Where(h => h.Contains("finish", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_listener_added_or_removed_inside_a_callback_is_safe_and_counts_from_the_next_event()
    {
        var engine = new Engine();
        var heard = new List<string>();
        var ads = AdNetwork.Of(engine);
        var late = new Recorder(heard, "late");
        var first = new Recorder(heard, "first");
        var second = new Recorder(heard, "second");
        // Changes the list while a finish is being delivered. The second recorder, still waiting
        // for its turn, no longer hears that finish, and the late one does not hear it either but
        // gets the events after it.
        first.OnFinish = () =>
        {
            ads.RemoveListener(first);
            ads.RemoveListener(second);
            ads.AddListener(late);
        };
        ads.AddListener(first);
        ads.AddListener(second);
        ads.Initialize("1234567", false);
        engine.RunFrame(Frame);
        ads.Show();
        engine.Input.AddPackageEvent("ad fail");
        engine.RunFrame(Frame);
        // An unknown placement still answers, with an error and then a finish of result 0, so a
        // caller waiting for the finish is not left hanging.
        ads.Show("nowhere");
        engine.RunFrame(Frame);
        Assert.Equal(
            ["first ready video", "second ready video", "first ready rewardedVideo", "second ready rewardedVideo",
             "first start video", "second start video", "first error", "second error", "first finish video 0",
             "late ready video", "late error", "late finish nowhere 0"],
            heard);
    }

    [Fact]
    public void Two_engines_have_their_own_ad_network()
    {
        var a = new Engine();
        var b = new Engine();
        AdNetwork.Of(a).Initialize("1234567", false);
        Assert.True(AdNetwork.Of(a).IsReady());
        Assert.False(AdNetwork.Of(b).IsReady());
    }
}
