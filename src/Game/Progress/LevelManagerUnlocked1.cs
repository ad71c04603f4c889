using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Progress;

/// <summary>
/// A level button of the "LevelNew" track's level select, on the object of a <see cref="UiButton"/>. Before its first
/// frame it shows the level open or locked by the counter that <see cref="ButtonSettings1"/> keeps (not by the
/// store), once per scene. The button's click list calls <see cref="LevelSelect1"/> with the scene name.
/// </summary>
public sealed class LevelManagerUnlocked1 : Component
{
    public int LevelNew;
    public UiImage? Image1;
    private string LevelString1 = "";

    protected override void Start()
    {
        if (ButtonSettings1.releasedLevelStatic1 < LevelNew)
        {
            Levellocked1();
        }
        else
        {
            Levelunlocked1();
        }
    }

    private void Levellocked1() => Show(interactable: false);

    private void Levelunlocked1() => Show(interactable: true);

    private void Show(bool interactable) => LevelButtonLock.Show(this, Image1, nameof(Image1), interactable);

    /// <summary>Bound to the button's click with the level's scene name as its argument.</summary>
    public void LevelSelect1(string _level1)
    {
        LevelString1 = _level1;
        LevelFlow.LoadNamed(this, LevelString1, "LevelSelect1 argument");
    }
}
