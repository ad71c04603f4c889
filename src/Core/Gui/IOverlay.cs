namespace Sortie.Core.Gui;

/// <summary>
/// Something a package shows above the scene on its own (a full-screen advert, a consent dialog). It lives
/// on the engine, not in a scene, so a scene load does not end it. While one is open it takes the frame's
/// clicks and key presses; the scene under it keeps running but gets none of them, and sees held buttons,
/// movement and look as released (see <see cref="Input.InputState.WithholdHeld"/>).
/// </summary>
public interface IOverlay
{
    bool IsOpen { get; }

    /// <summary>Once per frame, before the scene's updates, with the frame's unscaled time.</summary>
    void Tick(float unscaledDelta);

    /// <summary>Every GUI pass, after the scene's own, so it draws on top.</summary>
    void OnGui(ImmediateGui gui);
}
