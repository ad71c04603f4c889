/*
 * Checks the level selection buttons of three parallel tracks, told apart by the suffix "", "1" or
 * "2" on their component, field and call names. Select writes a scene with one button, its lock
 * picture and, if asked, the track's ButtonSettings component, then starts an engine on it. The
 * first frame decides whether the button is open, so the tests run one frame before they look or
 * click. The last test starts no engine and only validates the content.
 */
using System.Numerics;
using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Core.Ui;
using Sortie.Game.Progress;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

public sealed class LevelSelectTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>One level button with its lock picture; the track's ButtonSettings class on another object if asked.</summary>
    private Engine Select(string suffix, int level, IPreferenceStore prefs, bool withSettings, string scene = "chosen")
    {
        // The fields do not follow the suffix: the first track has Level, the second LevelNew and
        // the third LevelNew2. The preference keys of the counters use the same three names.
        var field = suffix switch { "" => "Level", "1" => "LevelNew", _ => "LevelNew2" };
        // The text begins with a comma so that the object list stays valid JSON when the settings
        // object is left out.
        var settings = withSettings ? $$""", { "name": "Back", "components": [ { "type": "ButtonSettings{{suffix}}" } ] }""" : "";
        _content.Scene("select", $$"""
            { "name": "Lock", "components": [ { "type": "UiImage" } ] },
            { "name": "Button", "components": [
              { "type": "UiButton", "onClick": { "call": "Button.LevelSelect{{suffix}}", "arg": "{{scene}}" } },
              { "type": "LevelManagerUnlocked{{suffix}}", "{{field}}": {{level}}, "Image{{suffix}}": "Lock" } ] }
            {{settings}}
            """);
        _content.Scene("level0", """{ "name": "Menu" }""");
        _content.Scene("chosen", """{ "name": "Arrived" }""");
        return _content.Start("select", prefs, "level0", "select", "chosen");
    }

    /// <summary>
    /// The button is open when level &lt;= counter. With nothing stored the counters are 1, 11 and
    /// 21 for the three tracks, and a stored value replaces them only if a ButtonSettings component
    /// is in the scene: 13 stored opens level 13 with it, but not even 12 without it.
    /// </summary>
    [Theory]
    [InlineData("1", null, true, 11, true)]
    [InlineData("1", null, true, 12, false)]
    [InlineData("1", 13, true, 13, true)]
    [InlineData("1", 13, true, 14, false)]
    [InlineData("1", 13, false, 11, true)]  // no ButtonSettings1 made in this run: the counter is still 11
    [InlineData("1", 13, false, 12, false)]
    [InlineData("1", null, false, 0, true)]
    [InlineData("1", null, false, -3, true)]
    [InlineData("2", null, true, 21, true)]
    [InlineData("2", null, true, 22, false)]
    [InlineData("", null, true, 1, true)]
    [InlineData("", null, true, 2, false)]
    [InlineData("", 3, true, 3, true)]
    [InlineData("", 3, true, 4, false)]
    public void A_level_is_open_when_the_tracks_ButtonSettings_counter_reaches_it(string suffix, int? stored, bool withSettings, int level, bool open)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s)
        {
            prefs.SetInt(suffix switch { "" => "Level", "1" => "LevelNew", _ => "LevelNew2" }, s);
        }
        var engine = Select(suffix, level, prefs, withSettings);
        engine.RunFrame(Run.Frame);
        Assert.Equal(open, engine.World.Find("Button")!.GetComponent<UiButton>()!.Interactable);
        // The lock picture must be the exact opposite of the button, so a button that opens under
        // a visible lock fails too.
        Assert.Equal(!open, engine.World.Find("Lock")!.GetComponent<UiImage>()!.Enabled);
    }

    [Fact]
    public void The_decision_is_taken_once_so_a_later_counter_change_leaves_the_buttons()
    {
        var engine = Select("1", 12, new MemoryPreferenceStore(), withSettings: true);
        engine.RunFrame(Run.Frame);
        // Level 12 was locked against a counter of 11. Raising the static to 12 would open the
        // button if the comparison were made again in a later frame.
        ButtonSettings1.releasedLevelStatic1 = 12;
        Run.Frames(engine, 3);
        Assert.False(engine.World.Find("Button")!.GetComponent<UiButton>()!.Interactable);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("1", 11)]
    [InlineData("2", 21)]
    public void Clicking_an_open_button_loads_the_scene_named_by_its_bound_argument_and_a_locked_one_does_nothing(string suffix, int open)
    {
        var engine = Select(suffix, open, new MemoryPreferenceStore(), withSettings: true);
        engine.RunFrame(Run.Frame);
        // The middle of the 1280 × 720 screen. The frame before it is needed so that the open or
        // locked state is settled when the click arrives.
        engine.Input.AddClick(new Vector2(640, 360));
        engine.RunFrame(Run.Frame);
        Assert.Equal("chosen", engine.Scenes.ActiveSceneName);

        // The scene is written again with a level one above the counter, for example 12 against
        // 11. The store is still empty, so the counter has not moved since the first half.
        var locked = Select(suffix, open + 1, new MemoryPreferenceStore(), withSettings: true);
        locked.RunFrame(Run.Frame);
        locked.Input.AddClick(new Vector2(640, 360));
        locked.RunFrame(Run.Frame);
        Assert.Equal("select", locked.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_bound_argument_of_the_wrong_kind_is_a_content_error_naming_file_object_and_field()
    {
        // The call takes a scene name, so the number 3 has the wrong type. Other errors in this
        // small scene do not matter, because only those that mention LevelSelect are counted.
        _content.Scene("select", """
            { "name": "Button", "components": [
              { "type": "UiButton", "onClick": { "call": "Button.LevelSelect", "arg": 3 } },
              { "type": "LevelManagerUnlocked", "Level": 1 } ] }
            """);
        var library = _content.Library("select");
        var errors = library.Validate();
        var error = Assert.Single(errors, e => e.Message.Contains("LevelSelect", StringComparison.Ordinal));
        // The separator is normalised so that the comparison also holds on Windows.
        Assert.Equal("scenes/select.json", error.File.Replace('\\', '/'));
        Assert.Equal("Button", error.Object);
        Assert.StartsWith("UiButton.onClick", error.Field);
    }
}
