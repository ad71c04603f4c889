using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// The immediate-mode pause: Escape stops the game and frees the cursor (a second Escape pauses again), and
/// while paused the GUI shows "Main Menu" (build index 0) and "Return" side by side.
/// </summary>
public sealed class PauseScript : Component
{
    public bool pause;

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
        if (!pause)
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
    }

    /// <summary>(W/20, H/4, W/3, H/4), integer divisions.</summary>
    public static Rect MainMenuRect(int w, int h) => new(w / 20, h / 4, w / 3, h / 4);

    /// <summary>(W÷1.75, H/4, W/3, H/4): only x is a float division.</summary>
    public static Rect ReturnRect(int w, int h) => new(w / 1.75f, h / 4, w / 3, h / 4);
}
