/*
 * Drives the menu's consent dialog, its buttons and the adverts by frame-numbered input, then
 * checks the numbered lines a run returns and the process-wide time scale and volume it leaves
 * behind. Most tests run a whole script over small scenes written by the constructor or over the
 * shipped content. Where values must be read between two frames, a test starts an engine itself,
 * queues input and then runs the frame that takes it. A preference store handed to two runs in
 * turn stands for a player who comes back.
 */
using Sortie.Core.Headless;
using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Ads;

/// <summary>The main menu's consent, start-up, play and pause buttons, and the rewarded video, through the headless runner.</summary>
public sealed class AdvertFlowTests : ProcessWide, IDisposable
{
    /// <summary>
    /// Four buttons of 100 by 40, stacked 50 apart from the top left corner, so the scripts click
    /// their centres: Play at (50, 20), Pause at (50, 70), Resume at (50, 120). The fragment has no
    /// comma at its end and so has to come last in a scene's list.
    /// </summary>
    private const string Buttons = """
        { "name": "Play", "components": [ { "type": "UiButton", "anchor": "top-left", "rect": [0, 0, 100, 40], "onClick": "Menu.PlayGame" } ] },
        { "name": "Pause", "components": [ { "type": "UiButton", "anchor": "top-left", "rect": [0, 50, 100, 40], "onClick": "Menu.PauseGame" } ] },
        { "name": "Resume", "components": [ { "type": "UiButton", "anchor": "top-left", "rect": [0, 100, 100, 40], "onClick": "Menu.ResumeGame" } ] },
        { "name": "Leave", "components": [ { "type": "UiButton", "anchor": "top-left", "rect": [0, 150, 100, 40], "onClick": "Leave.Load" },
                                           { "type": "SceneLink", "scene": "empty" } ] }
        """;

    private readonly TestContent _content = new();

    /// <summary>
    /// xUnit makes a new instance for each case, so each case gets its own content. Only "level0"
    /// has the PolicyMenu; "both" goes without it, so its Play button can be clicked with no policy
    /// stored. The $$ strings keep single braces as JSON and fill in only the doubled ones.
    /// </summary>
    public AdvertFlowTests()
    {
        _content.Scene("level0", $$"""{ "name": "Menu", "components": [ { "type": "MainMenuBrisel" }, { "type": "PolicyMenu" } ] }, {{Buttons}}""");
        _content.Scene("rewarded", """{ "name": "Reward", "components": [ { "type": "OrvanShow" } ] }""");
        _content.Scene("both", $$"""
            { "name": "Menu", "components": [ { "type": "MainMenuBrisel" } ] },
            { "name": "Reward", "components": [ { "type": "OrvanShow" } ] }, {{Buttons}}
            """);
        _content.Scene("empty", """{ "name": "Nothing" }""");
        _content.Library();
    }

    public void Dispose() => _content.Dispose();

    private string[] Simulate(string scene, int frames, string script, IPreferenceStore? prefs = null) =>
        Run.Simulate(_content.Root, scene, frames, script, prefs);

    /// <summary>
    /// Lines read "frame kind text", as in "5 log Privacy Accepted"; the spaces around the word
    /// pick out the kind.
    /// </summary>
    private static string[] Logged(string[] lines) => [.. lines.Where(l => l.Contains(" log ", StringComparison.Ordinal))];

    [Theory]
    [InlineData(null, true)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_consent_dialog_shows_unless_policy_is_1_and_closing_it_records_consent_once(int? stored, bool shown)
    {
        // A null case leaves the key absent, which is not the same as a stored 0, though both
        // bring up the dialog.
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s)
        {
            prefs.SetInt("policy", s);
        }
        // The dialog covers the menu: the click on Pause at frame 3 must not reach it. Closing twice closes once.
        var lines = Simulate("level0", 12, "3 click 50 70\n5 consent close\n7 consent close", prefs);

        if (shown)
        {
            // The first close, at frame 5, writes the log line and both preferences; a second set
            // from frame 7 would break these exact counts. A time scale still at 1 shows that the
            // click on Pause was held back.
            Assert.Equal(["5 log Privacy Accepted"], Logged(lines));
            Assert.Single(lines, "5 pref policy = 1");
            Assert.Single(lines, l => l.EndsWith("pref sortie.ads.consent = 1", StringComparison.Ordinal));
            Assert.Equal(1f, ProcessState.TimeScale);
        }
        else
        {
            Assert.Empty(Logged(lines));
            Assert.DoesNotContain(lines, l => l.Contains(" pref ", StringComparison.Ordinal));
            Assert.Equal(0f, ProcessState.TimeScale); // no dialog: the click on Pause arrived
        }
        Assert.Equal(1, prefs.GetInt("policy"));
    }

    [Fact]
    public void Quitting_while_the_dialog_is_open_stores_nothing_and_the_next_start_shows_it_again()
    {
        // The first run ends after 20 frames with the dialog unanswered. The same store then goes
        // into the second run, where closing the dialog can log acceptance only if it was shown
        // again.
        var prefs = new MemoryPreferenceStore();
        Simulate("level0", 20, "", prefs);
        Assert.False(prefs.HasKey("policy"));
        var again = Simulate("level0", 5, "3 consent close", prefs);
        Assert.Contains("3 log Privacy Accepted", again);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_logs_ShowOrvanInter_and_shows_the_default_advert_only_when_one_is_ready(bool ready)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        if (!ready)
        {
            prefs.SetInt("sortie.adverts", 0); // the player turned adverts off: nothing is ever ready
        }
        // Play is clicked at frame 2 and logs its line whether or not an advert is ready, so the
        // log can't tell the two cases apart. The Pause click at frame 4 does: it sets the time
        // scale to 0 only if nothing covers the menu.
        var lines = Simulate("level0", 10, "2 click 50 20\n4 click 50 70", prefs);
        Assert.Equal(["2 log ShowOrvanInter"], Logged(lines));
        // With the advert up, the Pause click at frame 4 lands on the advert, not on the menu.
        Assert.Equal(ready ? 1f : 0f, ProcessState.TimeScale);
    }

    [Fact]
    public void Pause_mutes_and_stops_time_resume_restores_both_and_loading_the_menu_restores_them_too()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        // The engine is stepped by hand because volume and time scale have to be read after Pause
        // and again after Resume. Each click is queued before the frame that handles it.
        var engine = _content.Start("level0", prefs);
        engine.Input.AddClick(new System.Numerics.Vector2(50, 70));
        engine.RunFrame(Run.Frame);
        Assert.Equal((0f, 0f), (ProcessState.ListenerVolume, ProcessState.TimeScale));
        engine.Input.AddClick(new System.Numerics.Vector2(50, 120));
        engine.RunFrame(Run.Frame);
        Assert.Equal((1f, 1f), (ProcessState.ListenerVolume, ProcessState.TimeScale));

        // The paused values are set directly and no frame runs after LoadNow, so it is the load
        // itself that has to put both back to 1.
        ProcessState.TimeScale = 0f;
        ProcessState.ListenerVolume = 0f;
        engine.Scenes.LoadNow("level0");
        Assert.Equal((1f, 1f), (ProcessState.ListenerVolume, ProcessState.TimeScale));
    }

    [Theory]
    [InlineData("", new[] { "1 log OrvanRewarded" })]
    [InlineData("10 ad skip", new[] { "1 log OrvanRewarded" })]
    [InlineData("10 ad finish", new[] { "1 log OrvanRewarded" })]
    [InlineData("10 ad fail", new[] { "1 log OrvanRewarded", "10 log The ad did not finish due to an error." })]
    public void A_ready_rewarded_video_is_shown_at_start_and_only_a_failure_logs_more(string script, string[] expected)
    {
        // The video comes up in frame 1 with no input, and the event at frame 10 ends it. Skipping
        // and finishing leave the log as it was; failing adds one line.
        var lines = Simulate("rewarded", 20, script);
        Assert.Equal(expected, Logged(lines));
    }

    [Fact]
    public void No_rewarded_video_ready_logs_the_not_ready_line_only()
    {
        // With adverts turned off no video opens, so the failure sent at frame 10 has nothing to
        // end and must add no line.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("sortie.adverts", 0);
        var lines = Simulate("rewarded", 20, "10 ad fail", prefs);
        Assert.Equal(["1 log Rewarded video is not ready at the moment! Please try again later!"], Logged(lines));
    }

    [Fact]
    public void A_failure_of_the_default_placement_reaches_the_rewarded_listener_but_not_once_it_is_destroyed()
    {
        // Frame 1 shows the rewarded video; after it is skipped, Play shows the default advert, which fails.
        var lines = Simulate("both", 20, "3 ad skip\n5 click 50 20\n8 ad fail");
        // The failure at frame 8 belongs to the advert Play opened at frame 5, yet the line comes
        // from the rewarded video's listener: it hears the outcome of either placement.
        Assert.Equal(["1 log OrvanRewarded", "5 log ShowOrvanInter", "8 log The ad did not finish due to an error."], Logged(lines));

        // The scene is left (a level exit, say) while an advert plays: the listener is gone with it.
        var engine = _content.Start("both");
        engine.Input.AddPackageEvent("ad skip");
        engine.RunFrame(Run.Frame);
        engine.Input.AddClick(new System.Numerics.Vector2(50, 20));
        engine.RunFrame(Run.Frame);
        // An advert has to be up before the scene is left; otherwise the missing failure line
        // below would prove nothing.
        Assert.True(engine.OverlayOpen);
        // A frame runs between the load request and the failure, so the scene and its listener are
        // gone before the event is queued.
        engine.Scenes.LoadScene("empty");
        engine.RunFrame(Run.Frame);
        engine.Input.AddPackageEvent("ad fail");
        Run.Frames(engine, 3);
        Assert.False(engine.OverlayOpen);
        Assert.DoesNotContain("The ad did not finish due to an error.", engine.Log.Lines);
    }

    [Fact]
    public void The_shipped_main_menu_asks_for_consent_once_then_Play_shows_the_advert_and_goes_on_to_the_campaigns_after_it()
    {
        // One store serves both runs: the first records consent at frame 3, which is why the
        // second can click Play at frame 2 with no dialog in between.
        var prefs = new MemoryPreferenceStore();
        var first = Run.Simulate(TestContent.Shipped, "level0", 40, "3 consent close\n10 click 640 250\n20 ad finish", prefs);
        Assert.Contains("3 log Privacy Accepted", first);
        Assert.Contains("10 log ShowOrvanInter", first);
        Assert.Contains("20 load campaign", first); // not before the advert has ended

        var second = Run.Simulate(TestContent.Shipped, "level0", 5, "2 click 640 250", prefs);
        Assert.DoesNotContain(second, l => l.Contains("Privacy Accepted", StringComparison.Ordinal));
        Assert.Contains("2 log ShowOrvanInter", second); // no dialog in the way of the click
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("1 ad notready video\n", false)]
    [InlineData("1 ad notready video\n3 ad ready video\n", true)]
    public void The_ads_trace_shows_each_request_what_went_on_screen_and_how_it_ended(string held, bool shown)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        // The held lines come first because they act at frames 1 and 3, before the click on Play
        // at frame 4. "notready" alone leaves nothing to show, and "ready" at frame 3 lifts that
        // in time.
        var lines = Run.Simulate(TestContent.Shipped, "level0", 30, held + "4 click 640 250\n10 ad skip\n", prefs, TraceKinds.Ads);
        // With an advert on screen the campaign waits for its end at frame 10, even when it is
        // skipped; with none it loads in the frame of the click.
        string[] expected = shown
            ? ["4 ad request interstitial video", "4 ad show interstitial video", "10 ad end skipped", "10 load campaign"]
            : ["4 ad request interstitial video", "4 load campaign"];
        Assert.Equal(expected, lines.Where(l => l.Contains(" ad ", StringComparison.Ordinal) || l.Contains(" load campaign", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_menu_s_privacy_and_more_games_buttons_open_the_maker_s_https_pages()
    {
        // The test keeps hold of the platform object because the addresses the buttons open are
        // read back from it.
        var platform = new Sortie.Core.Platform.HeadlessPlatform();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("policy", 1);
        var library = new Sortie.Core.Content.ContentLibrary(TestContent.Shipped, new Sortie.Core.Content.ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = platform, Prefs = prefs });
        Assert.Empty(engine.Scenes.LoadNow("level0"));
        engine.RunFrame(Run.Frame);
        engine.Input.AddClick(new System.Numerics.Vector2(558, 442));
        engine.RunFrame(Run.Frame);
        engine.Input.AddClick(new System.Numerics.Vector2(722, 442));
        engine.RunFrame(Run.Frame);
        var settings = GameSettings.Of(engine);
        // The order matters: the click at x 558 opens the privacy page and the one at x 722 the
        // developer's. The expected addresses come from the engine's own settings, so changing
        // them there does not break the test.
        Assert.Equal([new Uri(settings.PrivacyAddress), new Uri(settings.DeveloperPageAddress)], platform.OpenedAddresses);
    }
}
