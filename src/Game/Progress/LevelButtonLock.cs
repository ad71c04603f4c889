using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Progress;

/// <summary>What the three level-select buttons (<see cref="LevelManagerUnlocked"/>, <see cref="LevelManagerUnlocked1"/>,
/// <see cref="LevelManagerUnlocked2"/>) do to show their level open or locked.</summary>
internal static class LevelButtonLock
{
    /// <summary>An open level's button takes clicks and hides the lock picture; a locked one's neither.</summary>
    public static void Show(Component levelButton, UiImage? image, string imageField, bool interactable)
    {
        if (levelButton.GetComponent<UiButton>() is { } button)
        {
            button.Interactable = interactable;
        }
        else
        {
            levelButton.ReportUnset("UiButton", "there is no button on this object to lock or open");
        }
        if (image is null)
        {
            levelButton.ReportUnset(imageField, "no lock picture is shown or hidden");
        }
        else
        {
            image.Enabled = !interactable;
        }
    }
}
