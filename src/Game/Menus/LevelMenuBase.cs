using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>
/// The fields every level menu of the "level" track has, in the order files and the digest know them: a main
/// screen (play, controls, exit), the list of the open levels ("level" rows of `levelStrings`), the chosen level's
/// story slides, then the loading picture and the load. With `lastLevel` a menu only shows the first slide set and
/// then loads its fixed scene. What the menus do lives in <see cref="LevelMenu"/>; a member of the family names
/// only its fixed scene and, where it has one, the look of its buttons.
/// </summary>
public abstract class LevelMenuBase : Component, ILevelMenu
{
    public bool levelSelect;
    public bool lastLevel;
    public bool load;
    public Texture? loadTexture;
    public GuiStyle? controlsBackground;
    public slideShowClass[] imageClass = [];
    private int currentSlide;
    private int selectedLevel;
    private string? levelName;
    [SceneName]
    public string[] levelStrings = [];

    /// <summary>What a player reads on each row, in the order of `levelStrings`; a row without one shows its scene name.</summary>
    public string[] levelTitles = [];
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

    /// <summary>The scene a slide-show-only menu (`lastLevel`) loads after its slides.</summary>
    protected abstract string FixedScene { get; }

    /// <summary>The look of the fixed-text buttons; null (the default here): every button in the default look.</summary>
    protected virtual GuiStyle? FixedStyle => null;

    protected override void Awake() => LevelMenu.Awake(this);

    protected override void Update() => LevelMenu.Update(this);

    protected override void OnGUI() => LevelMenu.OnGUI(this);

    GuiStyle? ILevelMenu.FixedStyle => FixedStyle;
    string ILevelMenu.FixedScene => FixedScene;
    bool ILevelMenu.LevelSelect => levelSelect;
    bool ILevelMenu.LastLevel => lastLevel;
    ref bool ILevelMenu.Load => ref load;
    Texture? ILevelMenu.LoadTexture => loadTexture;
    GuiStyle? ILevelMenu.ControlsBackground => controlsBackground;
    Texture[]? ILevelMenu.Slides(int row) => row < imageClass.Length ? imageClass[row]?.imageSlides : null;
    ref int ILevelMenu.CurrentSlide => ref currentSlide;
    ref int ILevelMenu.SelectedLevel => ref selectedLevel;
    ref string? ILevelMenu.LevelName => ref levelName;
    string[] ILevelMenu.LevelStrings => levelStrings;
    string[] ILevelMenu.LevelTitles => levelTitles;
    LevelMenuScreen ILevelMenu.Screen { get => (LevelMenuScreen)meState; set => meState = (menuState)value; }
    ref int ILevelMenu.CurrentLevelUnlocked => ref currentLevelUnlocked;
    ref bool ILevelMenu.RowsReported => ref _rowsReported;
    ref bool ILevelMenu.SlidesReported => ref _slidesReported;
}
