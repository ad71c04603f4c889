using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Progress;

/// <summary>
/// A level button of the "LevelNew2" track's level select, on the object of a <see cref="UiButton"/>. Before its first
/// frame it shows the level open or locked by the counter that <see cref="ButtonSettings2"/> keeps (not by the
/// store), once per scene. The button's click list calls <see cref="LevelSelect2"/> with the scene name.
/// </summary>
public sealed class LevelManagerUnlocked2 : Component
{
    public int LevelNew2;
    public UiImage? Image2;
    private string LevelString2 = "";

    protected override void Start()
    {
        if (ButtonSettings2.releasedLevelStatic2 < LevelNew2)
        {
            Levellocked2();
        }
        else
        {
            Levelunlocked2();
        }
    }

    private void Levellocked2() => Show(interactable: false);

    private void Levelunlocked2() => Show(interactable: true);

    private void Show(bool interactable) => LevelButtonLock.Show(this, Image2, nameof(Image2), interactable);

    /// <summary>Bound to the button's click with the level's scene name as its argument.</summary>
    public void LevelSelect2(string _level2)
    {
        LevelString2 = _level2;
        LevelFlow.LoadNamed(this, LevelString2, "LevelSelect2 argument");
    }
}
