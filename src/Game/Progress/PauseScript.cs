using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// The immediate-mode pause: Escape stops the game and frees the cursor (a second Escape pauses again), and
/// while paused the GUI shows "Main Menu" (build index 0) and "Return" side by side. With an options screen set,
/// an "Options" button under them opens it; while it shows the pause draws nothing, and its Back (or Escape)
/// comes back to the pause.
/// </summary>
public sealed class PauseScript : Component
{
    public bool pause;

    /// <summary>An object with the options screen, opened from the pause; none: no Options button.</summary>
    public GameObject? optionsScreen;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            pause = true;
            Engine.Time.TimeScale = 0f;
            Engine.Input.LockState = CursorLockMode.None;
        }
    }

    protected override void OnGUI()
    {
        if (!pause || optionsScreen is { ActiveSelf: true })
        {
            return;
        }
        if (Engine.Gui.Button(MainMenuRect(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight), "Main Menu"))
        {
            Engine.Scenes.LoadScene(0);
        }
        if (Engine.Gui.Button(ReturnRect(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight), "Return", back: true))
        {
            Engine.Time.TimeScale = 1f;
            pause = false;
        }
        if (optionsScreen is not null && Engine.Gui.Button(OptionsRect(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight), "Options"))
        {
            if (optionsScreen.GetComponent<Sortie.Packages.Menu.OptionsScreen>() is { } options)
            {
                options.Open();
            }
            else
            {
                ReportUnset(nameof(optionsScreen), "the object has no OptionsScreen; nothing opens");
            }
        }
    }

    /// <summary>Under the two, in the middle: (W/3, H/2 + H/20, W/3, H/8).</summary>
    public static Rect OptionsRect(int w, int h) => new(w / 3, h / 2 + h / 20, w / 3, h / 8);

    /// <summary>(W/20, H/4, W/3, H/4), integer divisions.</summary>
    public static Rect MainMenuRect(int w, int h) => new(w / 20, h / 4, w / 3, h / 4);

    /// <summary>(W÷1.75, H/4, W/3, H/4): only x is a float division.</summary>
    public static Rect ReturnRect(int w, int h) => new(w / 1.75f, h / 4, w / 3, h / 4);
}
