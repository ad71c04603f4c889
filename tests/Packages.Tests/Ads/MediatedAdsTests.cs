/*
 * Checks the mediated ads with pacing turned off, so that loading, consent and the adverts switch
 * alone decide whether an interstitial appears. Start prepares the stored values and settings but
 * leaves Initialize to the test, because loading begins there. Requests go through
 * ShowInterstitial, and the outcome is read from the overlay, the drawn labels and the engine's
 * log.
 */
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Packages.Ads;

namespace Sortie.Packages.Tests.Ads;

/// <summary>The mediated-ads stand-in on its own: when its interstitial is ready, what a request does, and consent.</summary>
public sealed class MediatedAdsTests
{
    private const float Frame = 1f / 60f;

    private static void Frames(Engine engine, float seconds)
    {
        // Stops half a frame early so that rounding adds no frame; a step of 0.2 s is 12 frames.
        for (var t = 0f; t < seconds - Frame / 2; t += Frame)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>Unpaced, with a load of <paramref name="readyDelay"/> seconds after start-up and after every advert.</summary>
    private static (Engine, MediatedAds) Start(float readyDelay = 2f, bool? consent = true, bool advertsOn = true)
    {
        var engine = new Engine();
        // Null stores nothing, which is a player who was never asked; false stores 0, which is a
        // refusal.
        if (consent is { } c)
        {
            engine.Prefs.SetInt(MediatedAds.ConsentKey, c ? 1 : 0);
        }
        if (!advertsOn)
        {
            engine.Prefs.SetInt(AdsSettings.EnabledKey, 0);
        }
        var settings = AdsSettings.Of(engine);
        settings.ReadyDelay = readyDelay;
        // With both at zero, a missing interstitial can be put down to the load, the switch or an
        // advert already showing.
        settings.FirstSessionGrace = 0f;
        settings.InterstitialInterval = 0f;
        return (engine, MediatedAds.Of(engine));
    }

    /// <summary>
    /// Looks at the commands of the last frame drawn, so a frame must run after the advert opens.
    /// </summary>
    private static bool NoteShown(Engine engine) =>
        engine.Gui.Commands.Any(c => c.Kind == GuiCommandKind.Label && c.Text == "Non-personalised advert");

    [Fact]
    public void The_interstitial_is_ready_once_loaded_after_start_up_and_a_second_start_up_does_not_reload_it()
    {
        var (engine, ads) = Start();
        // Longer than the load of 2 s, which shows that time before Initialize does not count
        // towards it.
        Frames(engine, 3f);
        Assert.False(ads.IsInterstitialReady); // never started
        ads.ShowInterstitial();
        engine.RunFrame(Frame);
        Assert.False(engine.OverlayOpen);

        ads.Initialize();
        Frames(engine, 1.9f);
        Assert.False(ads.IsInterstitialReady);
        // Comes 1.9 s into the load. If it started the load over, just 0.2 s of 2 s would have
        // passed at the check below; as it goes on, 2.1 s have.
        ads.Initialize(); // the next menu scene starts it again: the load goes on
        Frames(engine, 0.2f);
        Assert.True(ads.IsInitialized);
        Assert.True(ads.IsInterstitialReady);
    }

    [Fact]
    public void A_request_shows_one_advert_then_the_next_loads_after_it_has_gone()
    {
        var (engine, ads) = Start();
        ads.Initialize();
        Frames(engine, 2.1f);
        ads.ShowInterstitial();
        engine.RunFrame(Frame);
        Assert.True(ads.Showing);
        Assert.True(engine.OverlayOpen);
        Assert.False(ads.IsInterstitialReady); // not while one is on screen
        Assert.False(NoteShown(engine)); // consent given: a personalised one

        engine.Input.AddPackageEvent("ad finish");
        engine.RunFrame(Frame);
        Assert.False(ads.Showing);
        Assert.False(engine.OverlayOpen);
        Assert.False(ads.IsInterstitialReady);
        ads.ShowInterstitial(); // not loaded yet: nothing
        engine.RunFrame(Frame);
        Assert.False(engine.OverlayOpen);
        // The next load is counted from the end of the advert, so 2.1 s after it the interstitial
        // is ready again.
        Frames(engine, 2.1f);
        Assert.True(ads.IsInterstitialReady);
        // Both requests are logged, including the one that came too early and showed nothing.
        Assert.Equal(2, engine.Log.Lines.Count(l => l == "ads: interstitial requested"));
    }

    /// <summary>
    /// A player who was never asked is treated like one who refused: both get the non-personalised
    /// advert with its note.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_consent_the_advert_is_a_non_personalised_one(bool? consent, bool consented)
    {
        var (engine, ads) = Start(readyDelay: 0f, consent: consent);
        Assert.Equal(consented, ads.HasUserConsent);
        ads.Initialize();
        engine.RunFrame(Frame);
        ads.ShowInterstitial();
        engine.RunFrame(Frame);
        Assert.True(engine.OverlayOpen);
        Assert.Equal(!consented, NoteShown(engine));

        ads.SetUserConsent(true);
        // The answer is stored, not just held in memory, so it is there for the next start.
        Assert.Equal(1, engine.Prefs.GetInt(MediatedAds.ConsentKey));
        Assert.True(ads.HasUserConsent);
    }

    [Fact]
    public void With_adverts_switched_off_none_is_ever_ready_or_shown()
    {
        // The load takes no time here, so the switch is all that can keep the interstitial from
        // being ready.
        var (engine, ads) = Start(readyDelay: 0f, advertsOn: false);
        ads.Initialize();
        Frames(engine, 1f);
        Assert.False(ads.IsInterstitialReady);
        ads.ShowInterstitial();
        engine.RunFrame(Frame);
        Assert.False(engine.OverlayOpen);
        Assert.False(ads.Showing);
    }
}
