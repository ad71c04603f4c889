using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Game.Progress;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

public sealed class LevelEndMenuTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly List<string> _writes = [];

    public LevelEndMenuTests()
    {
        _prefs.Written += (key, value) => _writes.Add($"{key} = {value}");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>A level with its sound, a slide and a loading picture, and one component under test on "Panel".</summary>
    private Engine Level(string component, bool panelActive = true)
    {
        _content.Scene("level", $$"""
            { "name": "Music" },
            { "name": "Slide" },
            { "name": "Loading", "active": false },
            { "name": "Slide2", "active": false },
            { "name": "Panel", "active": {{(panelActive ? "true" : "false")}}, "components": [ {{component}} ] }
            """);
        foreach (var name in (string[])["level0", "MenuLevel", "next"])
        {
            _content.Scene(name, """{ "name": "Here" }""");
        }
        return _content.Start("level", _prefs, "level0", "MenuLevel", "level", "next");
    }

    private static bool Active(Engine engine, string name) => engine.World.Find(name)!.ActiveSelf;

    [Fact]
    public void A_panel_switched_on_stops_the_game_silences_the_level_and_releases_in_every_frame()
    {
        var engine = Level("""{ "type": "LevelEndNextMM1", "LevelSound": "Music", "releasedLevel1": 12, "nextLevel1": "next" }""", panelActive: false);
        Run.Frames(engine, 5);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Empty(_writes);

        engine.World.Find("Panel")!.SetActive(true);
        engine.RunFrame(Run.Frame);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.False(Active(engine, "Music"));
        Assert.Equal(12, LevelEndNextMM1.releasedLevelStatic1);
        Assert.Equal(["LevelNew = 12"], _writes);
        Assert.True(engine.World.Find("Panel")!.GetComponent<LevelEndNextMM1>()!.isPaused);

        Run.Frames(engine, 2);
        Assert.Equal(["LevelNew = 12", "LevelNew = 12", "LevelNew = 12"], _writes);
    }

    [Fact]
    public void A_panel_below_the_stored_level_stops_the_game_but_writes_nothing()
    {
        _prefs.SetInt("Level", 5);
        _writes.Clear();
        var engine = Level("""{ "type": "LevelEndNextMM", "LevelSound": "Music", "releasedLevel": 2, "nextLevel": "next" }""");
        Run.Frames(engine, 3);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.False(Active(engine, "Music"));
        Assert.Equal(5, LevelEndNextMM.releasedLevelStatic);
        Assert.Empty(_writes);
    }

    [Theory]
    [InlineData("LevelEndNextMM", "StartNewLevel", "next")]
    [InlineData("LevelEndNextMM", "mainMenu", "level0")]
    [InlineData("LevelEndNextMM", "ButtonMenu", "MenuLevel")]
    [InlineData("LevelEndNextMM1", "StartNewLevel1", "next")]
    [InlineData("LevelEndNextMM1", "mainMenu", "level0")]
    [InlineData("LevelEndNextMM1", "ButtonMenu1", "level0")]
    [InlineData("LevelEndNextMM2", "StartNewLevel2", "next")]
    [InlineData("LevelEndNextMM2", "mainMenu", "level0")]
    [InlineData("LevelEndNextMM2", "ButtonMenu2", "level0")]
    [InlineData("SlideButton", "ButtonNextLevel", "next")]
    [InlineData("SlideButton", "ButtonMenu", "MenuLevel")]
    [InlineData("ButtonSettings", "ButtonNextLevel", "next")]
    [InlineData("ButtonSettings", "ButtonMenu", "level0")]
    [InlineData("ButtonSettings1", "ButtonNextLevel1", "next")]
    [InlineData("ButtonSettings1", "ButtonMenu1", "level0")]
    [InlineData("ButtonSettings2", "ButtonNextLevel2", "next")]
    [InlineData("ButtonSettings2", "ButtonMenu2", "level0")]
    [InlineData("BackButton", "BackButtonMenu", "next")]
    public void Every_button_loads_its_scene_even_with_the_game_stopped(string type, string method, string scene)
    {
        var suffix = type.EndsWith('1') ? "1" : type.EndsWith('2') ? "2" : "";
        var engine = Level($$"""
            { "type": "UiButton", "onClick": "Panel.{{method}}" },
            { "type": "{{type}}", "nextLevel{{(type == "BackButton" ? "" : suffix)}}": "next" }
            """);
        engine.Time.TimeScale = 0f;
        engine.RunFrame(Run.Frame);
        engine.Input.AddClick(new System.Numerics.Vector2(640, 360));
        engine.RunFrame(Run.Frame);
        Assert.Equal(scene, engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(4, false)]
    public void A_slide_button_releases_and_swaps_the_slide_for_the_loading_picture_only_when_not_below_the_counter(int? stored, bool releases)
    {
        if (stored is { } s)
        {
            _prefs.SetInt("Level", s);
        }
        _writes.Clear();
        var engine = Level("""{ "type": "SlideButton", "releasedLevel": 2, "nextLevel": "next", "slideImage": "Slide", "loadingImage": "Loading" }""");
        engine.RunFrame(Run.Frame);
        var button = engine.World.Find("Panel")!.GetComponent<SlideButton>()!;
        button.ButtonNextLevel();
        Assert.True(engine.Scenes.HasPendingLoad);
        Assert.Equal(releases ? ["Level = 2"] : [], _writes);
        Assert.Equal(releases ? 2 : 4, SlideButton.releasedLevelStatic);
        Assert.Equal(!releases, Active(engine, "Slide"));
        Assert.Equal(releases, Active(engine, "Loading"));
        engine.RunFrame(Run.Frame);
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ButtonSettings2_on_a_fresh_store_writes_its_equal_value()
    {
        var engine = Level("""{ "type": "ButtonSettings2", "releasedLevel2": 21, "nextLevel2": "next" }""");
        engine.World.Find("Panel")!.GetComponent<ButtonSettings2>()!.ButtonNextLevel2();
        Assert.Equal(["LevelNew2 = 21"], _writes);
        engine.RunFrame(Run.Frame);
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_next_slide_button_switches_the_four_objects_the_same_way_every_time()
    {
        var engine = Level("""{ "type": "NextSlideButton", "slideImage": "Slide", "slide2Image": "Slide2", "nextSlideLevel": "Loading", "oldSlideLevel": "Music" }""");
        var button = engine.World.Find("Panel")!.GetComponent<NextSlideButton>()!;
        for (var press = 0; press < 2; press++)
        {
            button.ButtonNextSlide();
            Assert.Equal([false, true, true, false], (bool[])[Active(engine, "Slide"), Active(engine, "Slide2"), Active(engine, "Loading"), Active(engine, "Music")]);
        }
    }

    [Fact]
    public void An_unset_level_sound_is_reported_once_and_the_rest_of_the_panel_still_runs()
    {
        var engine = Level("""{ "type": "LevelEndNextMM2", "releasedLevel2": 22 }""");
        Run.Frames(engine, 3);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(22, _prefs.GetInt("LevelNew2"));
        Assert.Single(engine.Log.Lines, l => l == "Panel: LevelEndNextMM2.LevelSound is not set; the level's sound is not switched off");
    }
}
