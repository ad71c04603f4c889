/*
 * Draws a small state machine with immediate-mode calls: each OnGUI pass draws the screen held in
 * meState, and a button press changes that field, so the new screen appears on a later pass. The
 * level list stores the chosen row and its scene name, which slideShowState then uses to pick the
 * pictures and the scene. That method steps through the slides until load is set, then draws the
 * loading picture and asks for the scene. Update keeps the number of open levels in step with the
 * preference store.
 */
using Sortie.Core.Content;
using Sortie.Core.Assets;
using Sortie.Core.Input;
using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>
/// An immediate-mode level menu of the "level" track: a main screen (play, controls, exit), the list of the
/// open levels ("level" rows of `levelStrings`), the chosen level's story slides, then the loading picture
/// and the load. With `lastLevel` it only shows the first slide set and then loads "level12-day1".
/// </summary>
public sealed class MenuManagerDay : Component
{
    private const string FixedScene = "level12-day1";

    public bool levelSelect;
    public bool lastLevel;
    /// <summary>
    /// Once set, nothing in this class clears it; slideShowState then requests the scene instead of
    /// waiting for the slides.
    /// </summary>
    public bool load;
    public Texture? loadTexture;
    public GuiStyle? controlsBackground;
    public slideShowClass[] imageClass = [];
    /// <summary>
    /// Only moves forward and is not reset on choosing a level; this works because the slide screen
    /// offers no way back to the list.
    /// </summary>
    private int currentSlide;
    /// <summary>
    /// Zero-based row that indexes both levelStrings and imageClass, so the two arrays must keep
    /// the same order. It stays 0 under lastLevel, which is why the first slide set is shown.
    /// </summary>
    private int selectedLevel;
    private string? levelName;
    [SceneName]
    public string[] levelStrings = [];
    /// <summary>
    /// Awake overwrites any value set beforehand; levelSelect decides the opening screen.
    /// </summary>
    public menuState meState;
    public int currentLevelUnlocked = 1;

    // Each open question of the content is logged once, not every pass.
    private bool _rowsReported;
    private bool _slidesReported;

    /// <summary>The pictures of one level's story, in showing order.</summary>
    [Serializable]
    public sealed class slideShowClass
    {
        public Texture[] imageSlides = [];
    }

    public enum menuState
    {
        main = 0,
        play = 1,
        slide = 2,
        option = 3,
        controls = 4,
    }

    // This member of the family draws every button in the default look.
    private GuiStyle? FixedStyle => null;

    protected override void Awake()
    {
        Engine.Input.CursorVisible = true;
        Engine.Input.LockState = CursorLockMode.None;
        meState = levelSelect ? menuState.play : menuState.main;
        currentLevelUnlocked = LevelMenuRecord.FirstRun(Engine.Prefs);
    }

    /// <summary>
    /// Replaces the value from Awake on each update, so a changed record alters the list without
    /// reopening the menu; an absent key gives 0 and an empty list.
    /// </summary>
    protected override void Update() => currentLevelUnlocked = Engine.Prefs.GetInt(LevelMenuRecord.Key, 0);

    protected override void OnGUI()
    {
        // Tested before meState, so neither the main screen nor the list is drawn in this mode.
        // The scene name must be set here because no row is ever clicked.
        if (lastLevel)
        {
            levelName = FixedScene;
            slideShowState();
            return;
        }
        switch (meState)
        {
            case menuState.main: mainState(); break;
            case menuState.play: playState(); break;
            case menuState.slide: slideShowState(); break;
            case menuState.controls: controlState(); break;
        }
    }

    private void mainState()
    {
        var gui = Engine.Gui;
        if (gui.Button(LevelMenuLayout.MainButton(W, H, 0), "Play", FixedStyle))
        {
            meState = menuState.play;
        }
        if (gui.Button(LevelMenuLayout.MainButton(W, H, 1), "Controls", FixedStyle))
        {
            meState = menuState.controls;
        }
        if (gui.Button(LevelMenuLayout.MainButton(W, H, 2), "Exit", FixedStyle))
        {
            Engine.Platform.Quit();
        }
    }

    private void playState()
    {
        if (currentLevelUnlocked <= 0)
        {
            return;
        }
        var rows = currentLevelUnlocked;
        // Caps the rows to the names available, so the loop cannot index past the array: a record
        // of 5 with 3 names lists rows 0 to 2.
        if (rows > levelStrings.Length)
        {
            if (!_rowsReported)
            {
                _rowsReported = true;
                Engine.Log.Write($"{GameObject.Name}: MenuManagerDay.levelStrings has {levelStrings.Length} levels but \"level\" opens {rows}; only the {levelStrings.Length} are listed");
            }
            rows = levelStrings.Length;
        }
        for (var i = 0; i < rows; i++)
        {
            if (Engine.Gui.Button(LevelMenuLayout.LevelRow(W, H, i), levelStrings[i]))
            {
                selectedLevel = i;
                levelName = levelStrings[i];
                meState = menuState.slide;
            }
        }
        if (!levelSelect && Engine.Gui.Button(LevelMenuLayout.ReturnButton(W, H), "Return", FixedStyle, back: true))
        {
            meState = menuState.main;
        }
    }

    private void slideShowState()
    {
        // A row beyond the array and a null entry both give null, which is handled below like an
        // empty slide list.
        var slides = selectedLevel < imageClass.Length ? imageClass[selectedLevel]?.imageSlides : null;
        if (!load && (slides is null || slides.Length == 0))
        {
            // No story for this level: straight to the loading picture.
            if (!_slidesReported)
            {
                _slidesReported = true;
                Engine.Log.Write($"{GameObject.Name}: MenuManagerDay.imageClass has no slides for level row {selectedLevel}; the level loads at once");
            }
            load = true;
        }
        // Comes after the no-slides check, so a level without a story starts loading in the same
        // pass that finds this out.
        if (load)
        {
            if (loadTexture is null)
            {
                ReportUnset(nameof(loadTexture), "no loading picture is shown");
            }
            else
            {
                Engine.Gui.DrawTexture(LevelMenuLayout.FullScreen(W, H), loadTexture);
            }
            if (string.IsNullOrEmpty(levelName))
            {
                ReportUnset(nameof(levelStrings), "the chosen row names no scene to load");
            }
            else
            {
                Engine.Scenes.LoadScene(levelName);
            }
        }
        // Guards the index below once the slides have run out. With two slides, the second Next
        // makes currentSlide 2 and sets load; the next pass requests the scene above and returns
        // here.
        if (slides is null || currentSlide >= slides.Length)
        {
            return;
        }
        Engine.Gui.DrawTexture(LevelMenuLayout.FullScreen(W, H), slides[currentSlide]);
        if (Engine.Gui.Button(LevelMenuLayout.NextButton(W, H), "Next", FixedStyle))
        {
            currentSlide++;
            if (currentSlide >= slides.Length)
            {
                load = true;
            }
        }
    }

    private void controlState()
    {
        if (Engine.Gui.Button(LevelMenuLayout.ReturnButton(W, H), "Return", FixedStyle, back: true))
        {
            meState = menuState.main;
        }
        // An unset style is only reported; the box is still drawn with null.
        if (controlsBackground is null)
        {
            ReportUnset(nameof(controlsBackground), "the controls screen shows an empty box");
        }
        Engine.Gui.Box(LevelMenuLayout.ControlsBox(W, H), "", controlsBackground);
    }

    /// <summary>
    /// Read from the platform at each use, so the layout follows a change of window size.
    /// </summary>
    private int W => Engine.Platform.ScreenWidth;

    private int H => Engine.Platform.ScreenHeight;
}
