using Sortie.Core.Assets;
using Sortie.Core.Input;
using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>The screens of a level menu, numbered as every member's own <c>menuState</c> is.</summary>
internal enum LevelMenuScreen
{
    Main = 0,
    Play = 1,
    Slide = 2,
    Option = 3,
    Controls = 4,
}

/// <summary>
/// A member of the level-menu family (<see cref="MenuManager"/> and its five siblings): the designer fields
/// and the state the shared behaviour in <see cref="LevelMenu"/> works on. Each member keeps them as its own
/// fields, with its own nested types, so its scenes and digests stay as they were.
/// </summary>
internal interface ILevelMenu
{
    /// <summary>The scene a slide-show-only member (<c>lastLevel</c>) loads after its slides.</summary>
    string FixedScene { get; }

    /// <summary>The look of the fixed-text buttons (Play, Controls, Exit, Return, Next); null: the default button.</summary>
    GuiStyle? FixedStyle { get; }

    bool LevelSelect { get; }
    bool LastLevel { get; }
    ref bool Load { get; }
    Texture? LoadTexture { get; }
    GuiStyle? ControlsBackground { get; }

    /// <summary>The story slides of a level row; null when the row has none.</summary>
    Texture[]? Slides(int row);

    ref int CurrentSlide { get; }
    ref int SelectedLevel { get; }
    ref string? LevelName { get; }
    string[] LevelStrings { get; }
    string[] LevelTitles { get; }
    LevelMenuScreen Screen { get; set; }
    ref int CurrentLevelUnlocked { get; }

    // Each open question of the content is logged once, not every pass.
    ref bool RowsReported { get; }
    ref bool SlidesReported { get; }
}

/// <summary>
/// What every level menu of the "level" track does: a main screen (play, controls, exit), the list of the
/// open levels ("level" rows of `levelStrings`), the chosen level's story slides (with the way back to the list),
/// then the loading picture and the load. With `lastLevel` it only shows the first slide set and then loads the
/// member's fixed scene.
/// </summary>
internal static class LevelMenu
{
    public static void Awake<T>(T m) where T : Component, ILevelMenu
    {
        m.Engine.Input.CursorVisible = true;
        m.Engine.Input.LockState = CursorLockMode.None;
        m.Screen = m.LevelSelect ? LevelMenuScreen.Play : LevelMenuScreen.Main;
        m.CurrentLevelUnlocked = LevelMenuRecord.FirstRun(m.Engine.Prefs);
    }

    public static void Update<T>(T m) where T : Component, ILevelMenu =>
        m.CurrentLevelUnlocked = m.Engine.Prefs.GetInt(LevelMenuRecord.Key, 0);

    public static void OnGUI<T>(T m) where T : Component, ILevelMenu
    {
        if (m.LastLevel)
        {
            m.LevelName = m.FixedScene;
            SlideShow(m);
            return;
        }
        switch (m.Screen)
        {
            case LevelMenuScreen.Main: MainScreen(m); break;
            case LevelMenuScreen.Play: LevelList(m); break;
            case LevelMenuScreen.Slide: SlideShow(m); break;
            case LevelMenuScreen.Controls: Controls(m); break;
        }
    }

    private static void MainScreen<T>(T m) where T : Component, ILevelMenu
    {
        var gui = m.Engine.Gui;
        var (w, h) = Size(m);
        if (gui.Button(LevelMenuLayout.MainButton(w, h, 0), "Play", m.FixedStyle))
        {
            m.Screen = LevelMenuScreen.Play;
        }
        if (gui.Button(LevelMenuLayout.MainButton(w, h, 1), "Controls", m.FixedStyle))
        {
            m.Screen = LevelMenuScreen.Controls;
        }
        if (gui.Button(LevelMenuLayout.MainButton(w, h, 2), "Exit", m.FixedStyle))
        {
            m.Engine.Platform.Quit();
        }
    }

    private static void LevelList<T>(T m) where T : Component, ILevelMenu
    {
        if (m.CurrentLevelUnlocked <= 0)
        {
            return;
        }
        var levels = m.LevelStrings;
        var (w, h) = Size(m);
        var rows = m.CurrentLevelUnlocked;
        if (rows > levels.Length)
        {
            if (!m.RowsReported)
            {
                m.RowsReported = true;
                m.Engine.Log.Write($"{m.GameObject.Name}: {m.GetType().Name}.levelStrings has {levels.Length} levels but \"level\" opens {rows}; only the {levels.Length} are listed");
            }
            rows = levels.Length;
        }
        for (var i = 0; i < rows; i++)
        {
            var titles = m.LevelTitles;
            var label = i < titles.Length && !string.IsNullOrEmpty(titles[i]) ? titles[i] : levels[i];
            if (m.Engine.Gui.Button(LevelMenuLayout.LevelRow(w, h, i), label))
            {
                m.SelectedLevel = i;
                m.LevelName = levels[i];
                m.Screen = LevelMenuScreen.Slide;
            }
        }
        if (!m.LevelSelect && m.Engine.Gui.Button(LevelMenuLayout.ReturnButton(w, h), "Return", m.FixedStyle, back: true))
        {
            m.Screen = LevelMenuScreen.Main;
        }
    }

    private static void SlideShow<T>(T m) where T : Component, ILevelMenu
    {
        var (w, h) = Size(m);
        var slides = m.Slides(m.SelectedLevel);
        if (!m.Load && (slides is null || slides.Length == 0))
        {
            // No story for this level: straight to the loading picture.
            if (!m.SlidesReported)
            {
                m.SlidesReported = true;
                m.Engine.Log.Write($"{m.GameObject.Name}: {m.GetType().Name}.imageClass has no slides for level row {m.SelectedLevel}; the level loads at once");
            }
            m.Load = true;
        }
        if (m.Load)
        {
            if (m.LoadTexture is null)
            {
                m.ReportUnset("loadTexture", "no loading picture is shown");
            }
            else
            {
                m.Engine.Gui.DrawTexture(LevelMenuLayout.FullScreen(w, h), m.LoadTexture);
            }
            if (string.IsNullOrEmpty(m.LevelName))
            {
                m.ReportUnset("levelStrings", "the chosen row names no scene to load");
            }
            else
            {
                m.Engine.Scenes.LoadScene(m.LevelName);
            }
        }
        if (slides is null || m.CurrentSlide >= slides.Length)
        {
            return;
        }
        m.Engine.Gui.DrawTexture(LevelMenuLayout.FullScreen(w, h), slides[m.CurrentSlide]);
        if (m.Engine.Gui.Button(LevelMenuLayout.NextButton(w, h), "Next", m.FixedStyle))
        {
            m.CurrentSlide++;
            if (m.CurrentSlide >= slides.Length)
            {
                m.Load = true;
            }
        }
        // As on every other track's story slides, the way back to the level list: the chosen level's story
        // starts from its first slide when picked again. The slide-show-only use has no list to go back to.
        if (!m.LastLevel && !m.Load && m.Engine.Gui.Button(LevelMenuLayout.ListButton(w, h), "Level list", m.FixedStyle, back: true))
        {
            m.CurrentSlide = 0;
            m.Screen = LevelMenuScreen.Play;
        }
    }

    private static void Controls<T>(T m) where T : Component, ILevelMenu
    {
        var (w, h) = Size(m);
        if (m.Engine.Gui.Button(LevelMenuLayout.ReturnButton(w, h), "Return", m.FixedStyle, back: true))
        {
            m.Screen = LevelMenuScreen.Main;
        }
        if (m.ControlsBackground is null)
        {
            m.ReportUnset("controlsBackground", "the controls screen shows an empty box");
        }
        m.Engine.Gui.Box(LevelMenuLayout.ControlsBox(w, h), "", m.ControlsBackground);
    }

    private static (int Width, int Height) Size(Component m) => (m.Engine.Platform.ScreenWidth, m.Engine.Platform.ScreenHeight);
}
