using Sortie.Core.Scene;
using Sortie.Core.Ui;
using Sortie.Packages.Menu;

namespace Sortie.Game.Menus;

/// <summary>
/// The music volume slider's helper: puts the player's volume on the slider as the scene starts (which runs the
/// slider's value-changed list when it moves the value), and stores and applies each new value through
/// <see cref="SetLevel"/>, bound to that list. The slider and the options screen's volume row are one setting
/// for the player: each stores both keys, and the slider follows a change made on the options screen.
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
        slider.Value = PlayerOptions.Volume(Engine.Prefs, 0.75f);
    }

    /// <summary>
    /// The options screen may have changed the volume while the slider was hidden behind it; after the frame's
    /// updates, so a screen closed in this frame's updates shows the new value at once.
    /// </summary>
    protected override void LateUpdate()
    {
        if (slider is null || slider.GameObject.IsDestroyed || !Engine.Prefs.HasKey(PlayerOptions.MusicVolumeKey))
        {
            return;
        }
        var stored = Engine.Prefs.GetFloat(PlayerOptions.MusicVolumeKey, slider.Value);
        if (stored != slider.Value)
        {
            slider.SetValueWithoutNotify(stored);
        }
    }

    /// <summary>Bound to the slider's value-changed list, which hands it the new value.</summary>
    public void SetLevel(float sliderValue)
    {
        PlayerOptions.StoreVolume(Engine.Prefs, sliderValue);
        Engine.Audio.ListenerVolume = sliderValue;
    }
}
