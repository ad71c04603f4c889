/*
 * Tests the level-end panels and the slide, settings and back buttons, each placed on the "Panel"
 * object of a small scene that Level writes and starts. The three tracks have the same behaviour
 * under different names, so theories pass the type, member suffix, store key and fresh counter
 * value, and reach members by reflection. Stored progress is set before Level is called, and
 * _writes is then cleared so that it holds only what the component wrote. Handlers store progress
 * and switch objects during the call, while the scene change needs another frame.
 */
using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Game.Progress;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

/// <summary>
/// xUnit creates a new instance for each test case, so the store and the write list start empty,
/// and Dispose releases the content afterwards.
/// </summary>
public sealed class LevelEndMenuTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();
    private readonly MemoryPreferenceStore _prefs = new();
    /// <summary>
    /// Keeps writes in order, repeats included, because several tests depend on how often the same
    /// value is written and not just on the final value.
    /// </summary>
    private readonly List<string> _writes = [];

    public LevelEndMenuTests()
    {
        // Subscribes before an engine exists, so writes made while a scene starts are recorded
        // too.
        _prefs.Written += (key, value) => _writes.Add($"{key} = {value}");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>A level with its sound, a slide and a loading picture, and one component under test on "Panel".</summary>
    private Engine Level(string component, bool panelActive = true)
    {
        // The doubled dollar sign leaves single braces as JSON and makes double braces insert
        // values. The flag is spelled out because C# would print a bool as "True", which is not
        // valid JSON.
        _content.Scene("level", $$"""
            { "name": "Music" },
            { "name": "Slide" },
            { "name": "Loading", "active": false },
            { "name": "Slide2", "active": false },
            { "name": "Panel", "active": {{(panelActive ? "true" : "false")}}, "components": [ {{component}} ] }
            """);
        // Gives the buttons real scenes to arrive in, so a test can check the active scene's name
        // after a load.
        foreach (var name in (string[])["level0", "MenuLevel", "next"])
        {
            _content.Scene(name, """{ "name": "Here" }""");
        }
        return _content.Start("level", _prefs, "level0", "MenuLevel", "level", "next");
    }

    /// <summary>
    /// Reads the object's own switch; the lookup also finds objects that are switched off, which
    /// the tests need for "Loading" and "Slide2".
    /// </summary>
    private static bool Active(Engine engine, string name) => engine.World.Find(name)!.ActiveSelf;

    /// <summary>The three level-end panels: the suffix of their fields, their track's store key, their counter and its fresh value.</summary>
    public static TheoryData<string, string, string, int> Panels => new()
    {
        { "LevelEndNextMM", "", "Level", 1 },
        { "LevelEndNextMM1", "1", "LevelNew", 11 },
        { "LevelEndNextMM2", "2", "LevelNew2", 21 },
    };

    /// <summary>
    /// The counters are static fields with a different name in each class. The last arm takes
    /// whatever is not listed, so a further panel type needs its own arm or it would read the wrong
    /// counter.
    /// </summary>
    private static int Counter(string type) => type switch
    {
        "LevelEndNextMM" => LevelEndNextMM.releasedLevelStatic,
        "LevelEndNextMM1" => LevelEndNextMM1.releasedLevelStatic1,
        _ => LevelEndNextMM2.releasedLevelStatic2,
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_switched_on_stops_the_game_silences_the_level_and_releases_in_every_frame(string type, string suffix, string key, int fresh)
    {
        // One above the fresh value, for example 12 on the track that starts at 11, so the release
        // visibly raises the counter.
        var released = fresh + 1;
        var engine = Level($$"""{ "type": "{{type}}", "LevelSound": "Music", "releasedLevel{{suffix}}": {{released}}, "nextLevel{{suffix}}": "next" }""", panelActive: false);
        // While the panel is off, five frames must leave time running, the sound on and the store
        // untouched.
        Run.Frames(engine, 5);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.True(Active(engine, "Music"));
        Assert.Empty(_writes);

        engine.World.Find("Panel")!.SetActive(true);
        engine.RunFrame(Run.Frame);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.False(Active(engine, "Music"));
        Assert.Equal(released, Counter(type));
        Assert.Equal([$"{key} = {released}"], _writes);
        // Only the type's name is known here, so the component is picked by name and its field
        // read by reflection.
        var panel = engine.World.Find("Panel")!.Components.Single(c => c.GetType().Name == type);
        Assert.True((bool)panel.GetType().GetField("isPaused")!.GetValue(panel)!);

        Run.Frames(engine, 2);
        // One frame above and two here make three equal writes: the panel stores its level again
        // in each frame, even with the time scale at 0.
        Assert.Equal(Enumerable.Repeat($"{key} = {released}", 3), _writes);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_below_the_stored_level_stops_the_game_but_writes_nothing(string type, string suffix, string key, int fresh)
    {
        // On the second track this stores 15 against a released level of 12. Clearing the list
        // afterwards drops this setup write.
        _prefs.SetInt(key, fresh + 4);
        _writes.Clear();
        var engine = Level($$"""{ "type": "{{type}}", "LevelSound": "Music", "releasedLevel{{suffix}}": {{fresh + 1}}, "nextLevel{{suffix}}": "next" }""");
        Run.Frames(engine, 3);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.False(Active(engine, "Music"));
        // The counter keeps the stored value, 15 in that example, and is not lowered to the
        // panel's 12.
        Assert.Equal(fresh + 4, Counter(type));
        Assert.Empty(_writes);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void An_unset_level_sound_is_reported_once_and_the_rest_of_the_panel_still_runs(string type, string suffix, string key, int fresh)
    {
        // Leaves LevelSound out of the component's data, the one difference from a complete panel
        // that matters here.
        var engine = Level($$"""{ "type": "{{type}}", "releasedLevel{{suffix}}": {{fresh + 1}} }""");
        Run.Frames(engine, 3);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(fresh + 1, _prefs.GetInt(key));
        // Three frames ran, but the message may appear only once, although the panel does its work
        // in each of them.
        Assert.Single(engine.Log.Lines, l => l == $"Panel: {type}.LevelSound is not set; the level's sound is not switched off");
    }

    /// <summary>The three next-level buttons: the suffix of their fields and method, their track's store key and their counter's fresh value.</summary>
    public static TheoryData<string, string, string, int> SettingsButtons => new()
    {
        { "ButtonSettings", "", "Level", 1 },
        { "ButtonSettings1", "1", "LevelNew", 11 },
        { "ButtonSettings2", "2", "LevelNew2", 21 },
    };

    // Each button with: the stored value (null: none), the level it releases (as an offset from its fresh value), whether that is written.
    public static TheoryData<string, string, string, int, int?, int, bool> SettingsButtonCases()
    {
        // Builds three cases for each of the three buttons, nine in all, so the tracks are held to
        // the same rule.
        var data = new TheoryData<string, string, string, int, int?, int, bool>();
        foreach (var row in SettingsButtons)
        {
            // Theory rows come back as untyped object arrays, so each column is cast by position;
            // changing the column order in SettingsButtons would break this.
            var (type, suffix, key, fresh) = ((string)row[0], (string)row[1], (string)row[2], (int)row[3]);
            data.Add(type, suffix, key, fresh, null, 0, true); // a fresh store writes even the equal value
            data.Add(type, suffix, key, fresh, null, 2, true);
            // For the second track this means 16 stored and 13 to release, so the store must stay
            // as it is.
            data.Add(type, suffix, key, fresh, 5, 2, false); // the store is past it: nothing written
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SettingsButtonCases))]
    public void A_next_level_button_releases_its_tracks_level_unless_the_store_is_past_it_and_loads_the_next(
        string type, string suffix, string key, int fresh, int? storedOffset, int releaseOffset, bool written)
    {
        // A null offset leaves the key absent, which is a different case from a stored value equal
        // to the fresh one.
        if (storedOffset is { } s)
        {
            _prefs.SetInt(key, fresh + s);
        }
        _writes.Clear();
        var engine = Level($$"""{ "type": "{{type}}", "releasedLevel{{suffix}}": {{fresh + releaseOffset}}, "nextLevel{{suffix}}": "next" }""");
        var button = engine.World.Find("Panel")!.Components.Single(c => c.GetType().Name == type);
        // The method carries the same suffix as the fields, giving ButtonNextLevel,
        // ButtonNextLevel1 or ButtonNextLevel2.
        button.GetType().GetMethod("ButtonNextLevel" + suffix)!.Invoke(button, null);
        // Checked before the next frame, which shows that the release happens in the call itself;
        // the load is carried out by the frame below.
        Assert.Equal(written ? [$"{key} = {fresh + releaseOffset}"] : [], _writes);
        engine.RunFrame(Run.Frame);
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Similar method names do not lead to the same place: ButtonMenu opens MenuLevel from
    /// LevelEndNextMM and SlideButton, but level0 from ButtonSettings.
    /// </summary>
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
        // Takes the suffix from the type's last character, so "LevelEndNextMM1" sets the field
        // nextLevel1.
        var suffix = type.EndsWith('1') ? "1" : type.EndsWith('2') ? "2" : "";
        var engine = Level($$"""
            { "type": "UiButton", "onClick": "Panel.{{method}}" },
            { "type": "{{type}}", "nextLevel{{(type == "BackButton" ? "" : suffix)}}": "next" }
            """);
        // Stops time as an open panel does, to show that clicks and scene loads do not depend on
        // game time.
        engine.Time.TimeScale = 0f;
        engine.RunFrame(Run.Frame);
        // The middle of the 1280x720 screen, where the button is hit; the click takes effect in
        // the next frame.
        engine.Input.AddClick(new System.Numerics.Vector2(640, 360));
        engine.RunFrame(Run.Frame);
        Assert.Equal(scene, engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// With nothing stored the counter is below 2, so level 2 is released and the pictures swap.
    /// With 4 stored neither happens, yet the next scene is loaded in both cases.
    /// </summary>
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
        // The load is still waiting here, so the old scene's pictures can be inspected before the
        // next frame replaces them.
        Assert.True(engine.Scenes.HasPendingLoad);
        Assert.Equal(releases ? ["Level = 2"] : [], _writes);
        Assert.Equal(releases ? 2 : 4, SlideButton.releasedLevelStatic);
        Assert.Equal(!releases, Active(engine, "Slide"));
        Assert.Equal(releases, Active(engine, "Loading"));
        engine.RunFrame(Run.Frame);
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_next_slide_button_switches_the_four_objects_the_same_way_every_time()
    {
        var engine = Level("""{ "type": "NextSlideButton", "slideImage": "Slide", "slide2Image": "Slide2", "nextSlideLevel": "Loading", "oldSlideLevel": "Music" }""");
        var button = engine.World.Find("Panel")!.GetComponent<NextSlideButton>()!;
        // A second press must give the same result, as the handler sets fixed states; toggling
        // would bring back the starting states. Loading and Music are simply used as the objects
        // for nextSlideLevel and oldSlideLevel.
        for (var press = 0; press < 2; press++)
        {
            button.ButtonNextSlide();
            Assert.Equal([false, true, true, false], (bool[])[Active(engine, "Slide"), Active(engine, "Slide2"), Active(engine, "Loading"), Active(engine, "Music")]);
        }
    }
}
