using Sortie.Core.Scene;
using Sortie.Packages.Ads;
using Sortie.Packages.Menu;

namespace Sortie.Game.Ads;

/// <summary>
/// The main menu's advert start-up and buttons. On creation it starts both advert systems and puts sound and
/// game speed back to normal (a level may have left them paused; normal sound is the player's volume); its operations are bound to the menu's buttons.
/// </summary>
public sealed class MainMenuBrisel : Component
{
    private string GooglePlay_ID = "";
    private bool testMode;

    protected override void Awake()
    {
        var settings = GameSettings.Of(Engine);
        GooglePlay_ID = settings.GameId;
        testMode = settings.TestMode;
        MediatedAds.Of(Engine).Initialize();
        AdNetwork.Of(Engine).Initialize(GooglePlay_ID, testMode);
        Engine.Audio.ListenerVolume = PlayerOptions.Volume(Engine.Prefs);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Bound to Play: the interstitial, if one is ready. The scene change is another entry of the button's list.</summary>
    public void PlayGame()
    {
        Engine.Log.Write("ShowOrvanInter");
        ShowAds();
    }

    public void ShowAds()
    {
        var ads = AdNetwork.Of(Engine);
        if (ads.IsReady())
        {
            ads.Show();
        }
    }

    public void PauseGame()
    {
        Engine.Audio.ListenerVolume = 0f;
        Engine.Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        Engine.Audio.ListenerVolume = PlayerOptions.Volume(Engine.Prefs);
        Engine.Time.TimeScale = 1f;
    }

    public void QuitGame() => Engine.Platform.Quit();
}
