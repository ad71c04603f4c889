using Sortie.Core.Scene;

namespace Sortie.Game.Menus;

/// <summary>
/// Loads a scene once no advert or dialog covers the screen: the main menu's Play shows its interstitial first
/// and then goes on to the game's menus.
/// </summary>
public sealed class LoadAfterAdvert : Component
{
    public string scene = "";

    private bool _waiting;

    public void Load()
    {
        if (string.IsNullOrEmpty(scene))
        {
            ReportUnset(nameof(scene), "the button loads nothing");
            return;
        }
        if (!Engine.OverlayOpen)
        {
            Engine.Scenes.LoadScene(scene);
            return;
        }
        _waiting = true;
    }

    protected override void Update()
    {
        if (_waiting && !Engine.OverlayOpen)
        {
            _waiting = false;
            Engine.Scenes.LoadScene(scene);
        }
    }
}
