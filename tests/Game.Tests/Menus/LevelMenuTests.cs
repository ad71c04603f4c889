/*
 * Runs the level menu component types in a small scene written for the case, and checks what they
 * draw, store and load. Menu writes the textures, styles and scenes, then starts an engine on them
 * with the shared preference store, so values the menu reads on opening have to be stored before
 * that call. Tests then alternate frames and clicks: the click helpers look a button up among the
 * commands last drawn, so a frame must have run first. A load requested by a click waits until the
 * frame is ended, which is why one helper stops just short of that.
 */
using System.Numerics;
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Prefs;
using Sortie.Game.Menus;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

/// <summary>The six level menus share one behaviour; every case here runs over each of them.</summary>
public sealed class LevelMenuTests : ProcessWide, IDisposable
{
    /// <summary>Each member of the family and the scene it loads after a slide-show-only (`lastLevel`) run.</summary>
    public static TheoryData<string, string> FixedScenes => new()
    {
        { "MenuManager", "level0" },
        { "MenuManagerDay", "level12-day1" },
        { "MenuManagerFirst", "level2" },
        { "MenuManagerGun", "level7-gun1" },
        { "MenuManagerKnife", "level2-knife1" },
        { "MenuManagerLast", "level0" },
    };

    /// <summary>
    /// Taken from the first column of FixedScenes, so a type added there also runs through the
    /// tests fed by this list and by Cross.
    /// </summary>
    public static TheoryData<string> Family => new(FixedScenes.Select(row => (string)row[0]));

    /// <summary>The family crossed with the cases of one test.</summary>
    private static TheoryData<string, T1, T2, T3> Cross<T1, T2, T3>(params (T1, T2, T3)[] cases)
    {
        // Six types with four cases, as in RowCases, give 24 rows: the first type with its four
        // cases, then the next type.
        var data = new TheoryData<string, T1, T2, T3>();
        foreach (var row in FixedScenes)
        {
            foreach (var (a, b, c) in cases)
            {
                data.Add((string)row[0], a, b, c);
            }
        }
        return data;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so neither the content nor the
    /// preferences carry over from one type to the next.
    /// </summary>
    private readonly TestContent _content = new();
    /// <summary>
    /// The running engine holds this same store, so a test can seed it before Menu or change it
    /// while the menu is open.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();

    public void Dispose() => _content.Dispose();

    /// <summary>A menu scene with three levels: two slides for the first, one for the second, none for the third.</summary>
    private Engine Menu(string type, string extra = "", string slides = """
        [ { "imageSlides": ["textures/s1.png", "textures/s2.png"] }, { "imageSlides": ["textures/s3.png"] }, { "imageSlides": [] } ]
        """, string objects = "")
    {
        // Picture reports a texture by its file name without the extension, so these names must
        // stay distinct for a test to tell one slide from another.
        foreach (var t in (string[])["s1", "s2", "s3", "loading", "controls"])
        {
            _content.Write($"textures/{t}.png");
        }
        // The font test recognises this style by its size of 40 and expects the default font to
        // have another size.
        _content.Write("styles/big.json", """{ "fontSize": 40 }""");
        _content.Write("styles/controls.json", """{ "background": "textures/controls.png" }""");
        // With two dollar signs only double braces are filled in, and single ones stay JSON. The
        // extra text lands right after the slides value and the objects after the menu object, so
        // a caller's text for either must begin with a comma.
        _content.Scene("menu", $$"""
            { "name": "Menu", "components": [ { "type": "{{type}}", "loadTexture": "textures/loading.png",
              "controlsBackground": "styles/controls", "levelStrings": ["alpha", "beta", "gamma"],
              "imageClass": {{slides}} {{extra}} } ] }
            {{objects}}
            """);
        // The targets a test can reach: the three listed levels and the scenes named in
        // FixedScenes. A new fixed scene has to be added here and to the Start call below.
        foreach (var name in (string[])["level0", "alpha", "beta", "gamma", "level2", "level12-day1", "level7-gun1", "level2-knife1"])
        {
            _content.Scene(name, """{ "name": "Here" }""");
        }
        return _content.Start("menu", _prefs, "level0", "menu", "alpha", "beta", "gamma", "level2", "level12-day1", "level7-gun1", "level2-knife1");
    }

    /// <summary>
    /// Kept in drawing order, which the tests rely on when they compare whole lists or take the
    /// first or last button.
    /// </summary>
    private static GuiCommand[] Buttons(Engine engine) => [.. engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button)];

    private static string[] Labels(Engine engine) => [.. Buttons(engine).Select(b => b.Text ?? "")];

    /// <summary>
    /// Gives the first texture drawn, or null when there is none. A picture that is the background
    /// of a box is not a Texture command, so the controls picture does not count here.
    /// </summary>
    private static string? Picture(Engine engine) =>
        engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture).Select(c => Path.GetFileNameWithoutExtension(c.Texture!.Path)).FirstOrDefault();

    /// <summary>
    /// Ending the frame carries out a load the click asked for. Without a load, the commands left
    /// behind already show the next screen, so clicks can follow one another with no frame between
    /// them.
    /// </summary>
    private static void Click(Engine engine, string label)
    {
        ClickWithoutEnd(engine, label);
        engine.EndFrame();
    }

    /// <summary>A click up to the end of its frame's drawing, so what the last pass drew can be seen before a load.</summary>
    private static void ClickWithoutEnd(Engine engine, string label)
    {
        // Single throws if the label is missing or drawn twice, so a click on the wrong screen
        // fails here and not at a later assertion.
        var b = Buttons(engine).Single(x => x.Text == label);
        // Two pixels in from the top left corner, so the point is inside the button and not on its
        // edge.
        engine.Input.AddClick(new Vector2(b.Rect.X + 2, b.Rect.Y + 2));
        engine.Step(Run.Frame);
    }

    /// <summary>
    /// The cursor is locked and hidden after the first opening, so only the second load of the menu
    /// can have freed it. The buttons share x = 1280 / 1.7 - 182, about 570.9, and stand 120 apart
    /// from y 240, which leaves gaps of 30 between heights of 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void The_main_screen_frees_the_cursor_and_lays_its_buttons_out_as_at_1280_by_720(string type)
    {
        var engine = Menu(type);
        engine.Input.LockState = CursorLockMode.Locked;
        engine.Input.CursorVisible = false;
        engine.Scenes.LoadNow("menu"); // as when a level with a captured cursor leads back here
        Assert.Equal(CursorLockMode.None, engine.Input.LockState);
        Assert.True(engine.Input.CursorVisible);
        engine.RunFrame(Run.Frame);
        var buttons = Buttons(engine);
        Assert.Equal(["Play", "Controls", "Exit"], buttons.Select(b => b.Text));
        var x = 1280f / 1.7f - 182;
        Assert.Equal([new Rect(x, 240, 213, 90), new Rect(x, 360, 213, 90), new Rect(x, 480, 213, 90)], buttons.Select(b => b.Rect));
    }

    /// <summary>
    /// The headless platform only records the request to quit, so the engine can still be asked for
    /// its scene afterwards, and that must not have changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void Exit_on_the_main_screen_quits_the_game(string type)
    {
        var engine = Menu(type);
        engine.RunFrame(Run.Frame);
        Assert.False(((Sortie.Core.Platform.HeadlessPlatform)engine.Platform.Backend).QuitRequested);
        Click(engine, "Exit");
        Assert.True(((Sortie.Core.Platform.HeadlessPlatform)engine.Platform.Backend).QuitRequested);
        Assert.Equal("menu", engine.Scenes.ActiveSceneName);
    }

    // Stored "level", "level" after the menu opened, rows listed.
    public static TheoryData<string, int?, int, int> RowCases => Cross<int?, int, int>(
        (null, 1, 1), // first run: "level" becomes 1
        (-2, 1, 1),
        (3, 3, 3),
        (7, 7, 3)); // more open than there are levels: only the rows that exist

    [Theory]
    [MemberData(nameof(RowCases))]
    public void The_level_list_shows_as_many_rows_as_level_opens(string type, int? stored, int storedAfter, int rows)
    {
        // Null leaves the key unset, which is not the same as storing 0: it stands for a first
        // run.
        if (stored is { } s)
        {
            _prefs.SetInt("level", s);
        }
        var engine = Menu(type);
        // Checked before any frame is run, so the correction of a missing or negative value has to
        // happen while the menu opens.
        Assert.Equal(storedAfter, _prefs.GetInt("level"));
        engine.RunFrame(Run.Frame);
        Click(engine, "Play");
        engine.RunFrame(Run.Frame);
        var buttons = Buttons(engine);
        Assert.Equal(((string[])["alpha", "beta", "gamma"]).Take(rows).Append("Return"), buttons.Select(b => b.Text));
        // About 567.7. The rows are 80 high and 80 apart, at y 120, 200 and 280, so they touch
        // without overlapping.
        var x = 1280f / 1.9f - 106;
        for (var i = 0; i < rows; i++)
        {
            Assert.Equal(new Rect(x, 120 + 80 * i, 213, 80), buttons[i].Rect);
        }
        Assert.Equal(new Rect(1280f / 2.07f - 53, 36, 213, 80), buttons[^1].Rect);
        // The notice is due once, and only when more is stored than can be listed: 7 stored gives
        // 3 rows and 3 < 7. For null the comparison is 1 < 0 and for -2 it is 1 < -2, so neither
        // logs it.
        Assert.Equal(rows < (stored ?? 0) ? 1 : 0, engine.Log.Lines.Count(l => l.Contains("only the 3 are listed", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void A_chosen_row_shows_its_slides_then_the_loading_picture_and_loads_its_scene(string type)
    {
        _prefs.SetInt("level", 3);
        var engine = Menu(type);
        engine.RunFrame(Run.Frame);
        Click(engine, "Play");
        Click(engine, "alpha");
        engine.RunFrame(Run.Frame);
        Assert.Equal("s1", Picture(engine));
        // The two buttons mirror each other across the screen: Next starts at x 984.6, and Level
        // list at 1280 - 984.6 - 213, about 82.4, both at y 600.
        Assert.Equal(
            [("Next", new Rect(1280f / 1.3f, 720f / 1.2f, 213, 80)), ("Level list", new Rect(1280 - 1280f / 1.3f - 213, 720f / 1.2f, 213, 80))],
            Buttons(engine).Select(b => (b.Text, b.Rect)));
        Click(engine, "Next");
        Assert.Equal("s2", Picture(engine));
        // Next on the last slide asks for the load. The frame is left open here because ending it
        // would replace the menu before the loading picture and the pending load could be checked.
        ClickWithoutEnd(engine, "Next");
        Assert.Equal("loading", Picture(engine));
        Assert.Empty(Buttons(engine));
        Assert.True(engine.Scenes.HasPendingLoad);
        engine.EndFrame();
        Assert.Equal("alpha", engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Leaves the story on its second slide on purpose: if the slide position survived the return
    /// to the list, picking alpha again would show s2, and one more Next would load the level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void Level_list_on_a_slide_goes_back_to_the_list_and_a_level_picked_again_starts_its_story_from_the_first_slide(string type)
    {
        _prefs.SetInt("level", 3);
        var engine = Menu(type);
        engine.RunFrame(Run.Frame);
        Click(engine, "Play");
        Click(engine, "alpha");
        Click(engine, "Next");
        engine.RunFrame(Run.Frame);
        Assert.Equal("s2", Picture(engine));

        Click(engine, "Level list");
        engine.RunFrame(Run.Frame);
        Assert.Null(Picture(engine));
        Assert.Equal(["alpha", "beta", "gamma", "Return"], Labels(engine));

        Click(engine, "alpha");
        engine.RunFrame(Run.Frame);
        Assert.Equal("s1", Picture(engine));
        Assert.False(engine.Scenes.HasPendingLoad);
        Assert.Equal("menu", engine.Scenes.ActiveSceneName);
    }

    // The track menu's retained way out, top right, where the slides cover it.
    private const string MainMenuButton = """
        , { "name": "Back", "components": [
            { "type": "UiButton", "anchor": "top-right", "rect": [-20, 20, 200, 44], "text": "Main menu", "onClick": "Back.BackButtonMenu" },
            { "type": "BackButton", "nextLevel": "level0" } ] }
        """;

    /// <summary>
    /// Runs the same click on the same spot twice, with and without a slide over it, so the list
    /// case proves that the button does work when nothing covers it.
    /// </summary>
    [Theory]
    [InlineData(false)] // the list: the button is in sight
    [InlineData(true)] // a slide over it
    public void A_retained_button_under_a_slide_takes_no_click_and_no_focus(bool onSlide)
    {
        _prefs.SetInt("level", 3);
        var engine = Menu("MenuManager", objects: MainMenuButton, slides: """
            [ { "imageSlides": ["textures/s1.png"] }, { "imageSlides": ["textures/s3.png"] }, { "imageSlides": [] } ]
            """);
        engine.RunFrame(Run.Frame);
        Click(engine, "Play");
        if (onSlide)
        {
            Click(engine, "alpha");
        }
        engine.RunFrame(Run.Frame);
        Assert.Equal(onSlide ? "s1" : null, Picture(engine));
        // The button is still among the retained commands while a slide covers it, so its place
        // can be read in both cases; only its focus entry and its response to the click go away.
        var main = engine.Ui.Commands.Single(c => c.Text == "Main menu").Rect;
        Assert.Equal(!onSlide, engine.Focus.Items.Any(i => i.Rect == main));

        engine.Input.AddClick(new Vector2(main.X + main.Width / 2, main.Y + main.Height / 2));
        engine.RunFrame(Run.Frame);
        Assert.Equal(onSlide ? "menu" : "level0", engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The count is read anew as the menu draws: storing 2 between two frames adds beta without
    /// reopening the menu. Beta's only slide is s3, so a single Next loads its scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void The_row_count_follows_level_while_the_menu_is_open_and_the_second_row_has_its_own_slides(string type)
    {
        var engine = Menu(type, """, "levelSelect": true""");
        engine.RunFrame(Run.Frame);
        Assert.Equal(["alpha"], Labels(engine)); // no "Return" on a menu that opens on the list
        _prefs.SetInt("level", 2);
        engine.RunFrame(Run.Frame);
        Assert.Equal(["alpha", "beta"], Labels(engine));
        Click(engine, "beta");
        engine.RunFrame(Run.Frame);
        Assert.Equal("s3", Picture(engine));
        Click(engine, "Next");
        engine.RunFrame(Run.Frame);
        Assert.Equal("beta", engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Three levels but only one slide set, so gamma, at index 2 counted from zero, lies past the
    /// end of the list. The menu must skip to the loading picture, and log the row once although it
    /// draws in several passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void A_row_without_slides_goes_straight_to_the_loading_picture_and_says_so_once(string type)
    {
        _prefs.SetInt("level", 3);
        var engine = Menu(type, """, "levelSelect": true""", slides: """[ { "imageSlides": ["textures/s1.png"] } ]""");
        engine.RunFrame(Run.Frame);
        ClickWithoutEnd(engine, "gamma");
        Assert.Equal("loading", Picture(engine)); // drawn in the pass after the click, in the same frame
        engine.EndFrame();
        Assert.Equal("gamma", engine.Scenes.ActiveSceneName);
        Assert.Single(engine.Log.Lines, l => l.Contains("no slides for level row 2", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void The_controls_screen_shows_the_picture_box_under_a_Return_button(string type)
    {
        var engine = Menu(type);
        engine.RunFrame(Run.Frame);
        Click(engine, "Controls");
        engine.RunFrame(Run.Frame);
        // The whole command list is compared, so anything else drawn on this screen fails the
        // test. The box runs from 10 to 1270 across and from 120 to 710 down, just inside the 1280
        // by 720 window.
        var kinds = engine.Gui.Commands.Select(c => (c.Kind, c.Rect)).ToArray();
        Assert.Equal([(GuiCommandKind.Button, new Rect(1280f / 2.07f - 53, 36, 213, 80)), (GuiCommandKind.Box, new Rect(10, 120, 1260, 590))], kinds);
        Assert.Equal("controls", Path.GetFileNameWithoutExtension(engine.Gui.Commands[1].Style!.Background!.Path));
        Click(engine, "Return");
        engine.RunFrame(Run.Frame);
        Assert.Equal(["Play", "Controls", "Exit"], Labels(engine));
    }

    /// <summary>
    /// The stored state asks for the controls screen as well, and lastLevel must win over it. The
    /// first set has two slides, so the second Next ends the show and loads the type's own scene,
    /// not alpha.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedScenes))]
    public void The_slide_show_only_use_shows_the_first_slide_set_and_loads_the_classes_fixed_scene(string type, string scene)
    {
        _prefs.SetInt("level", 3);
        var engine = Menu(type, """, "lastLevel": true, "meState": "controls" """);
        engine.RunFrame(Run.Frame);
        Assert.Equal("s1", Picture(engine));
        Click(engine, "Next");
        Click(engine, "Next");
        engine.RunFrame(Run.Frame);
        Assert.Equal(scene, engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("MenuManagerFirst")]
    [InlineData("MenuManagerLast")]
    public void The_two_classes_with_their_own_font_draw_the_fixed_buttons_in_it_and_the_rows_in_the_default(string type)
    {
        // One open level gives exactly two buttons on the list, so index 0 is the row alpha and
        // index 1 is Return.
        _prefs.SetInt("level", 1);
        var engine = Menu(type, """, "newFontStyle": "styles/big" """);
        engine.RunFrame(Run.Frame);
        Assert.All(Buttons(engine), b => Assert.Equal(40, b.Style!.FontSize));
        Click(engine, "Play");
        engine.RunFrame(Run.Frame);
        var buttons = Buttons(engine);
        Assert.NotEqual(40, buttons[0].Style!.FontSize);
        Assert.Equal(40, buttons[1].Style!.FontSize);
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void The_menu_works_from_the_keyboard(string type)
    {
        _prefs.SetInt("level", 2);
        var engine = Menu(type);
        // One key goes in per frame, so each acts on the screen the one before it left. The first
        // Down only brings up the focus, on Play.
        foreach (var key in (Key[])[Key.Down, Key.Enter, Key.Down, Key.Enter, Key.Enter])
        {
            engine.Input.PressKey(key);
            engine.RunFrame(Run.Frame);
        }
        // Play, then the second row ("beta"; one more Down would wrap to "Return"), then "Next" on its only slide.
        engine.RunFrame(Run.Frame);
        Assert.Equal("beta", engine.Scenes.ActiveSceneName);
    }
}
