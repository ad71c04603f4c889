using Sortie.Core.Primitives;

namespace Sortie.Game.Menus;

/// <summary>
/// Where the immediate-mode level menus put their buttons, in screen pixels for a W×H screen. Integer
/// divisions truncate as the menus always have; the float divisions (W÷1.7 and the like) are single
/// precision, and an x of the form A − B subtracts the integer B from the float A.
/// </summary>
public static class LevelMenuLayout
{
    /// <summary>"Play" (0), "Controls" (1) and "Exit" (2) of the main screen; only the y of "Exit" is a float division.</summary>
    public static Rect MainButton(int w, int h, int index)
    {
        float y = index switch
        {
            0 => h / 3,
            1 => h / 2,
            _ => h / 1.5f,
        };
        return new Rect(w / 1.7f - w / 7, y, w / 6, h / 8);
    }

    /// <summary>Row <paramref name="index"/> of the level list; the rows touch.</summary>
    public static Rect LevelRow(int w, int h, int index) => new(w / 1.9f - w / 12, h / 6 + h / 9 * index, w / 6, h / 9);

    /// <summary>The "Return" of the level list and of the controls screen.</summary>
    public static Rect ReturnButton(int w, int h) => new(w / 2.07f - w / 24, h / 20, w / 6, h / 9);

    /// <summary>The "Next" of the slide show, bottom right.</summary>
    public static Rect NextButton(int w, int h) => new(w / 1.3f, h / 1.2f, w / 6, h / 9);

    /// <summary>The "Level list" of the slide show, bottom left, the mirror of "Next".</summary>
    public static Rect ListButton(int w, int h) => new(w - w / 1.3f - w / 6, h / 1.2f, w / 6, h / 9);

    /// <summary>The box that shows the controls picture.</summary>
    public static Rect ControlsBox(int w, int h) => new(10, h / 6, w - 20, h - 130);

    public static Rect FullScreen(int w, int h) => new(0, 0, w, h);
}
