using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Menus;

/// <summary>
/// The music volume slider's helper: puts the stored volume on the slider as the scene starts (which runs the
/// slider's value-changed list when it moves the value), and stores and applies each new value through
/// <see cref="SetLevel"/>, bound to that list.
/// </summary>
public sealed class SetVolume : Component
{
    public UiSlider? slider;

    protected override void Start()
    {
        if (slider is null || slider.GameObject.IsDestroyed)
        {
            ReportUnset(nameof(slider), "the stored volume is not shown");
            return;
        }
        slider.Value = Engine.Prefs.GetFloat("MusicVolume", 0.75f);
    }

    /// <summary>Bound to the slider's value-changed list, which hands it the new value.</summary>
    public void SetLevel(float sliderValue)
    {
        Engine.Prefs.SetFloat("MusicVolume", sliderValue);
        Engine.Audio.ListenerVolume = sliderValue;
    }
}
