using Sortie.Core.Input;
using Sortie.Core.Scene;
using Sortie.Packages.Ads;
using Sortie.Packages.Menu;

namespace Sortie.Game.Progress;

/// <summary>
/// The pause of a level with a retained-UI pause panel. On creation it undoes a pause or stopped panel left
/// over from the previous scene (time scale back to 1, sound back at the volume the player set) and asks for an
/// interstitial. Escape and
/// then Tab each toggle the pause, so both in one frame leave it as it was. While the game is paused and the
/// panel is hidden by a screen opened from it (the options), the keys are that screen's: it goes back to the panel.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject? pauseMenu;
    public bool isPaused;
    public GameObject? LevelSound;

    protected override void Awake()
    {
        // Full sound is the player's own volume (1 until the player sets one), not a fixed 1 that would undo it.
        Engine.Audio.ListenerVolume = PlayerOptions.Volume(Engine.Prefs);
        Engine.Time.TimeScale = 1f;
        MediatedAds.Of(Engine).ShowInterstitial();
        Engine.Log.Write("ShowAdMobAds");
    }

    protected override void Update()
    {
        if (isPaused && pauseMenu is { ActiveSelf: false })
        {
            // Asked all the same, so the menu focus leaves Escape to the screen over the panel.
            Engine.Input.GetKeyDown(Key.Escape);
            return;
        }
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            Toggle();
        }
        if (Engine.Input.GetKeyDown(Key.Tab))
        {
            Toggle();
        }
    }

    /// <summary>Bound to the pause button.</summary>
    public void PauseGame()
    {
        isPaused = true;
        Switch(pauseMenu, nameof(pauseMenu), true);
        Engine.Time.TimeScale = 0f;
        Switch(LevelSound, nameof(LevelSound), false);
    }

    /// <summary>Bound to the panel's resume button; the keys call it too.</summary>
    public void ResumeGame()
    {
        isPaused = false;
        Switch(LevelSound, nameof(LevelSound), true);
        Switch(pauseMenu, nameof(pauseMenu), false);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Bound to the panel's main-menu button; the next scene sets the time scale back.</summary>
    public void MainMenu() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);

    /// <summary>Bound to the panel's replay button: the active scene again, by its build index.</summary>
    public void replayLevel() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex);

    private void Toggle()
    {
        if (isPaused)
        {
            ResumeGame();
        }
        else
        {
            PauseGame();
        }
    }

    private void Switch(GameObject? target, string field, bool active)
    {
        if (target is null)
        {
            ReportUnset(field, active ? "nothing is switched on" : "nothing is switched off");
            return;
        }
        target.SetActive(active);
    }
}
