/*
 * Checks when interstitials may appear, with the ad network and the mediated ads running on one
 * engine and sharing its settings. Start builds that pair for a new or a returning player, Frames
 * lets play time pass, and Watch sits through an advert and ends it by a scripted event. Readiness
 * is asked of both systems in turn, since an interstitial shown by one must hold back the other.
 */
using Sortie.Core;
using Sortie.Packages.Ads;

namespace Sortie.Packages.Tests.Ads;

/// <summary>Interstitials of both advert systems paced as one: the first-session grace, the frequency cap counted in
/// play time, rewarded videos never paced, and a placement a script holds back.</summary>
public sealed class AdPacingTests
{
    private const float Frame = 1f / 60f;

    private static void Frames(Engine engine, float seconds)
    {
        // The limit lies half a frame short, so a sum that rounds to just under the target does
        // not run an extra frame: 1 s gives 60 frames, not 61.
        for (var t = 0f; t < seconds - Frame / 2; t += Frame)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// A stored consent answer is what marks a returning player here. It and the pacing settings
    /// are in place before either system is initialized.
    /// </summary>
    private static (Engine Engine, AdNetwork Network, MediatedAds Mediated) Start(bool returningPlayer, float grace = 60f, float interval = 120f)
    {
        var engine = new Engine();
        if (returningPlayer)
        {
            engine.Prefs.SetInt(MediatedAds.ConsentKey, 1);
        }
        var settings = AdsSettings.Of(engine);
        settings.FirstSessionGrace = grace;
        settings.InterstitialInterval = interval;
        var network = AdNetwork.Of(engine);
        var mediated = MediatedAds.Of(engine);
        network.Initialize("1234567", false);
        mediated.Initialize();
        return (engine, network, mediated);
    }

    /// <summary>
    /// Expects an advert on screen already. The scripted end takes effect in the frame run after
    /// it, and the overlay must be gone by then.
    /// </summary>
    private static void Watch(Engine engine, float seconds, string how = "ad finish")
    {
        Frames(engine, seconds);
        engine.Input.AddPackageEvent(how);
        engine.RunFrame(Frame);
        Assert.False(engine.OverlayOpen);
    }

    [Fact]
    public void A_first_session_sees_no_interstitial_in_its_grace_then_one_per_interval_of_play_shared_by_both_systems()
    {
        var (engine, network, mediated) = Start(returningPlayer: false);
        Assert.False(network.IsReady());
        Assert.False(mediated.IsInterstitialReady);
        Assert.True(network.IsReady(AdNetwork.RewardedPlacement)); // the player's own choice: never paced

        // The grace is 60 s: at 59 s nothing is ready, at 60.1 s both systems are.
        Frames(engine, 59f);
        Assert.False(network.IsReady());
        Frames(engine, 1.1f);
        Assert.True(network.IsReady());
        Assert.True(mediated.IsInterstitialReady);

        mediated.ShowInterstitial();
        Assert.True(engine.OverlayOpen);
        Watch(engine, 16f); // advert time is not play time: the interval starts when it has gone
        Assert.False(network.IsReady());
        Assert.False(mediated.IsInterstitialReady);
        // Had the 16 s of advert counted, 16 + 119 = 135 s would be past the interval of 120 s and
        // the network would be ready here. It becomes ready 1.1 s later, at 120.1 s of play.
        Frames(engine, 119f);
        Assert.False(network.IsReady());
        Frames(engine, 1.1f);
        Assert.True(network.IsReady());

        network.Show();
        Watch(engine, 6f, "ad skip"); // a skipped one counts too
        Assert.False(mediated.IsInterstitialReady);

        // Rewarded videos neither wait for the cap nor start it.
        Assert.True(network.IsReady(AdNetwork.RewardedPlacement));
        network.Show(AdNetwork.RewardedPlacement);
        Watch(engine, 1f);
        Frames(engine, 120.1f);
        Assert.True(mediated.IsInterstitialReady);
    }

    [Fact]
    public void A_returning_player_may_see_one_at_once_and_a_script_can_hold_one_placement_back()
    {
        // The grace is still 60 s, but it does not apply to a player with a stored consent answer.
        var (engine, network, mediated) = Start(returningPlayer: true);
        Assert.True(network.IsReady());
        // The event names one placement, so the network's default one is held while the mediated
        // interstitial stays ready.
        engine.Input.AddPackageEvent("ad notready " + AdNetwork.DefaultPlacement);
        engine.RunFrame(Frame);
        Assert.False(network.IsReady());
        Assert.True(mediated.IsInterstitialReady);
        network.Show(); // not ready: nothing goes on screen
        engine.RunFrame(Frame);
        Assert.False(engine.OverlayOpen);

        // Both events are handled in the same frame: one placement is held as the other is let go.
        engine.Input.AddPackageEvent("ad notready " + AdNetwork.RewardedPlacement);
        engine.Input.AddPackageEvent("ad ready " + AdNetwork.DefaultPlacement);
        engine.RunFrame(Frame);
        Assert.True(network.IsReady());
        Assert.False(network.IsReady(AdNetwork.RewardedPlacement));
    }

    [Fact]
    public void Unpaced_settings_leave_every_advert_ready_at_once()
    {
        // Asked without running a frame, and for a new player, so neither the grace nor the
        // interval may hold anything back when set to zero.
        var (_, network, mediated) = Start(returningPlayer: false, grace: 0f, interval: 0f);
        Assert.True(network.IsReady());
        Assert.True(mediated.IsInterstitialReady);
    }
}
