using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Progress;

/// <summary>
/// A level button of the "Level" track's level select, on the object of a <see cref="UiButton"/>. Before its first
/// frame it shows the level open or locked by the counter that <see cref="ButtonSettings"/> keeps (not by the
/// store), once per scene. The button's click list calls <see cref="LevelSelect"/> with the scene name.
/// </summary>
public sealed class LevelManagerUnlocked : Component
{
    public int Level;
    public UiImage? Image;
    private string LevelString = "";

    protected override void Start()
    {
        if (ButtonSettings.releasedLevelStatic < Level)
        {
            Levellocked();
        }
        else
        {
            Levelunlocked();
        }
    }

    private void Levellocked() => Show(interactable: false);

    private void Levelunlocked() => Show(interactable: true);

    private void Show(bool interactable) => LevelButtonLock.Show(this, Image, nameof(Image), interactable);

    /// <summary>Bound to the button's click with the level's scene name as its argument.</summary>
    public void LevelSelect(string _level)
    {
        LevelString = _level;
        LevelFlow.LoadNamed(this, LevelString, "LevelSelect argument");
    }
}
