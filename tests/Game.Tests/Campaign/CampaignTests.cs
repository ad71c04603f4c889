using System.Text;
using System.Text.RegularExpressions;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Core.Ui;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Campaign;

/// <summary>The shipped campaign played by the headless runner: every level to its end with the input file a
/// player's session would give, and every track from the main menu to its last scene.</summary>
public sealed class CampaignTests : ProcessWide
{
    private static string Input(string level) =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(TestContent.Shipped)!, "tests", "Game.Tests", "Campaign", "Playthroughs", level + ".input"));

    [Theory]
    [InlineData("harbour1", 450, null, "story-harbour2", "LevelNew = 12")]
    [InlineData("harbour2", 450, null, "story-harbour3", "LevelNew = 13")]
    [InlineData("harbour3", 560, null, "story-harbour4", "LevelNew = 14")]
    [InlineData("harbour4", 500, null, "story-harbour-end", "LevelNew = 14")]
    [InlineData("town1", 450, null, "story-town2", "LevelNew2 = 22")]
    [InlineData("town2", 740, null, "story-town3", "LevelNew2 = 23")]
    [InlineData("town3", 720, null, "story-town4", "LevelNew2 = 24")]
    [InlineData("town4", 760, null, "story-town-end", "LevelNew2 = 24")]
    [InlineData("mission2", 320, null, "story1", "Level = 6")]
    [InlineData("training1", 300, 1, "story-training2", "level = 2")]
    [InlineData("training2", 600, 2, "story-knife", "level = 3")]
    [InlineData("level2-knife1", 400, 3, "story-gun", "level = 4")]
    [InlineData("level7-gun1", 560, 4, "story-day", "level = 5")]
    [InlineData("level12-day1", 950, 5, "story-night", "level = 6")]
    [InlineData("siege-night", 720, 6, "story-siege-end", "level = 7")]
    public void TheLevelPlaysToItsEndAndReleasesTheNext(string scene, int frames, int? storedLevel, string next, string stored)
    {
        var prefs = new MemoryPreferenceStore();
        if (storedLevel is { } n)
        {
            prefs.SetInt("level", n);
        }

        var lines = Run.Simulate(TestContent.Shipped, scene, frames, Input(scene), prefs);

        Assert.Contains("0 load " + scene, lines);
        Assert.Single(lines, l => l.EndsWith(" load " + next, StringComparison.Ordinal));
        Assert.Contains(stored, lines[Array.IndexOf(lines, "prefs")..]);
        Assert.DoesNotContain(Run.LogLines(lines), l => !l.EndsWith(" log won", StringComparison.Ordinal));
    }

    private static readonly string[] _laboratory = ["Level1", "Level2", "Level3", "Mission1", "Mission2", "Outpost"];
    private static readonly string[] _harbour = ["Level11", "Level12", "Level13", "Level14"];
    private static readonly string[] _oldTown = ["Level21", "Level22", "Level23", "Level24"];

    [Theory]
    [InlineData("MenuLevel", "Level", 1)]
    [InlineData("MenuLevelNew", "LevelNew", 11)]
    [InlineData("MenuLevelNew2", "LevelNew2", 21)]
    public void A_fresh_store_opens_only_the_first_level_of_a_track_and_stored_progress_opens_up_to_it(string select, string key, int first)
    {
        var buttons = first switch { 1 => _laboratory, 11 => _harbour, _ => _oldTown };
        AssertOpen(Open(select, new MemoryPreferenceStore()), buttons, opened: 1);
        GameStatics.Reset();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, first + 2);
        AssertOpen(Open(select, prefs), buttons, opened: 3);
    }

    /// <summary>The two four-level campaigns: where their button is on the campaign screen, their level select,
    /// the prefix of their level and story scenes, their store key and the value it ends on.</summary>
    [Theory]
    [InlineData(320, "MenuLevelNew", "harbour", "LevelNew", 14)]
    [InlineData(400, "MenuLevelNew2", "town", "LevelNew2", 24)]
    public void A_four_level_campaign_plays_from_the_main_menu_to_its_end(int button, string select, string prefix, string key, int last)
    {
        var buttons = prefix == "harbour" ? _harbour : _oldTown;
        var walk = new Walk();
        walk.Campaign(button, select);
        AssertOpen(walk.Engine, buttons, opened: 1);
        walk.Click(640, 250, $"story-{prefix}1");
        for (var level = 1; level <= 4; level++)
        {
            walk.Click(1110, 648, $"{prefix}{level}");
            walk.Play($"{prefix}{level}", level < 4 ? $"story-{prefix}{level + 1}" : $"story-{prefix}-end");
        }
        walk.Click(1110, 648, "level0");
        walk.Campaign(button, select);
        AssertOpen(walk.Engine, buttons, opened: 4);
        Assert.Equal(last, walk.Engine.Prefs.GetInt(key));
        walk.AssertAdvertsWithinCap(levels: 4);
    }

    [Fact]
    public void The_laboratory_plays_from_the_main_menu_to_its_end()
    {
        var walk = new Walk();
        walk.Campaign(240, "MenuLevel");
        AssertOpen(walk.Engine, _laboratory, opened: 1);
        walk.Click(640, 210, "story-lab1");
        walk.Click(1110, 648, "level1");
        walk.PlayScript("1 move 0 1\n1 hold Use\n", "story-lab2");
        walk.Click(1110, 648, "level2");
        walk.Play("level2", "story-lab3", "Objectives");
        walk.Click(1110, 648, "level3");
        walk.Play("level3", "story-lab4", "Objectives");
        walk.Click(1110, 648, "mission1");
        walk.Play("mission1", "story-lab5", "Objectives");
        walk.Click(1110, 648, "mission2");
        walk.Play("mission2", "story1");
        walk.Click(1110, 648, "outpost");
        walk.Play("outpost", "story-lab-end", "Events");
        walk.Click(1110, 648, "level0");
        walk.Campaign(240, "MenuLevel");
        AssertOpen(walk.Engine, _laboratory, opened: 6);
        Assert.Equal(7, walk.Engine.Prefs.GetInt("Level"));
        walk.AssertAdvertsWithinCap(levels: 6);
    }

    [Fact]
    public void The_siege_plays_from_the_main_menu_to_its_end()
    {
        var walk = new Walk();
        walk.Campaign(480, "levelmenu");
        Assert.Equal(1, walk.Engine.Prefs.GetInt("level"));
        walk.Click(677, 285, null);
        walk.Click(674, 160, null);
        walk.Click(1090, 640, null);
        walk.Click(1090, 640, "training1");
        walk.Play("training1", "story-training2");
        walk.Click(1110, 648, "training2");
        walk.Play("training2", "story-knife");
        walk.Click(1110, 648, null);
        walk.Click(1110, 648, "level2-knife1");
        walk.Play("level2-knife1", "story-gun");
        walk.Click(1110, 648, "level7-gun1");
        walk.Play("level7-gun1", "story-day");
        walk.Click(1110, 648, "level12-day1");
        walk.Play("level12-day1", "story-night");
        walk.Click(1110, 648, "siege-night");
        walk.Play("siege-night", "story-siege-end");
        walk.Click(1110, 648, "level0");
        Assert.Equal(7, walk.Engine.Prefs.GetInt("level"));
        walk.AssertAdvertsWithinCap(levels: 5); // day 12 has the older pause, which asks for none
    }

    private static Engine Open(string select, IPreferenceStore prefs)
    {
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = new HeadlessPlatform(), Prefs = prefs });
        Assert.Empty(engine.Scenes.LoadNow(select));
        engine.RunFrame(Run.Frame);
        return engine;
    }

    /// <summary>The level buttons of a select screen, in order: the first <paramref name="opened"/> usable
    /// without their lock picture, the rest locked.</summary>
    private static void AssertOpen(Engine engine, string[] buttons, int opened)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = engine.World.Find(buttons[i])!;
            Assert.Equal(i < opened, button.GetComponent<UiButton>()!.Interactable);
            Assert.Equal(i >= opened, button.GetComponent<UiImage>()!.Enabled);
        }
    }

    /// <summary>One sitting from the main menu: clicks and level input files, each run until the scene it
    /// leads to is loaded.</summary>
    private sealed class Walk
    {
        private readonly Simulation _sim;

        public Walk()
        {
            var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
            var platform = new HeadlessPlatform();
            Engine = new Engine(new EngineOptions { Scenes = library, Platform = platform, Prefs = new MemoryPreferenceStore() });
            // Adverts on, paced as the build paces them (content/settings.json), loaded at once.
            GameSettings.Of(Engine).ApplyAdvertPacing(Sortie.Packages.Ads.AdsSettings.Of(Engine));
            _sim = new Simulation(Engine, _output, platform);
            _sim.EnableTrace(TraceKinds.Ads);
            Assert.True(_sim.Load("level0"));
            _sim.Run(2, Run.Frame, InputScript.Parse(""));
        }

        private readonly StringWriter _output = new(new StringBuilder());

        public Engine Engine { get; }

        /// <summary>The adverts shown in the sitting are no more than the pacing allows for its play time, while the
        /// game went on asking for one at Play and at the start of every level with a pause panel.</summary>
        public void AssertAdvertsWithinCap(int levels)
        {
            var lines = _output.ToString().Split(Environment.NewLine);
            var shown = lines.Count(l => l.Contains(" ad show interstitial ", StringComparison.Ordinal));
            var requests = lines.Count(l => l.Contains(" ad request interstitial ", StringComparison.Ordinal));
            var build = GameSettings.Of(Engine);
            var played = Sortie.Packages.Ads.AdPacing.Of(Engine).PlayTime;
            var allowed = played < build.AdFirstSessionGrace ? 0 : 1 + (int)((played - build.AdFirstSessionGrace) / build.AdInterstitialInterval);
            Assert.True(shown <= allowed, $"{shown} adverts shown in {played:0} s of play; the pacing allows {allowed}");
            Assert.True(requests >= levels + 1, $"the game asked {requests} times for {levels} levels and Play");
        }

        /// <summary>From the main menu: past the consent dialog, Play and its advert, then the campaign's button at <paramref name="y"/>.</summary>
        public void Campaign(int y, string expect)
        {
            Until("2 consent close\n4 click 640 250\n10 ad finish\n", "campaign", 60);
            Click(640, y, expect);
        }

        /// <summary>Clicks once the screen is up; <paramref name="expect"/> null stays in the scene (a slide turned).</summary>
        public void Click(int x, int y, string? expect) =>
            Until($"2 click {x} {y}\n", expect ?? Engine.Scenes.ActiveSceneName, expect is null ? 5 : 240);

        public void Play(string level, string expect, string folder = "Campaign") =>
            PlayScript(File.ReadAllText(Path.Combine(Path.GetDirectoryName(TestContent.Shipped)!, "tests", "Game.Tests", folder, "Playthroughs", level + ".input")), expect);

        /// <summary>A level's input, after closing the interstitial its pause asks for as the level starts
        /// (shown from the second level of a run on, once the advert network has one ready).</summary>
        public void PlayScript(string script, string expect) => Until("1 ad finish\n" + script, expect, 2400);

        private void Until(string script, string expect, int frames)
        {
            var start = _sim.Frame;
            var before = Engine.Scenes.ActiveSceneName;
            var shifted = _frameNumber.Replace(script, m => (int.Parse(m.Value) + start).ToString());
            var reset = $"{start + 1} release Use\n{start + 1} release Fire\n{start + 1} move 0 0\n";
            _sim.Run(frames, Run.Frame, InputScript.Parse(reset + shifted), _ => Engine.Scenes.ActiveSceneName != before);
            Assert.True(Engine.Scenes.ActiveSceneName == expect, $"expected {expect} after frame {start}, but {Engine.Scenes.ActiveSceneName} is up");
            _sim.Run(2, Run.Frame, InputScript.Parse(""));
        }

        private static readonly Regex _frameNumber = new(@"^\d+(?= )", RegexOptions.Multiline);
    }
}
