using System.Numerics;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Input;

/// <summary>
/// The "Use" and "Fire" pads at the right edge for players without a keyboard at hand: holding the
/// pointer on one holds its button. A press that starts on a pad belongs to it until release, so it
/// never also fires or clicks the GUI.
/// </summary>
internal sealed class OnScreenButtons
{
    private Vector2 _pointer;
    private bool _down;

    public Rect UseRect { get; private set; }
    public Rect FireRect { get; private set; }

    /// <summary>The pad the current press started on.</summary>
    public OnScreenButton Captured { get; private set; }

    public bool UseHeld => Holding(OnScreenButton.Use, UseRect);
    public bool FireHeld => Holding(OnScreenButton.Fire, FireRect);

    /// <summary>Square pads sized to the screen, in a column at the right edge: Fire below, Use above it. They
    /// keep clear of the bottom band, where levels put their hints, and of the middle, where the HUD prompts.</summary>
    public static (Rect Use, Rect Fire) Layout(int width, int height)
    {
        var size = MathF.Round(Math.Clamp(MathF.Min(width, height) * 0.12f, 56f, 120f));
        var margin = MathF.Round(size * 0.3f);
        var fire = new Rect(width - margin - size, MathF.Round(height * 0.75f) - size, size, size);
        var use = fire with { Y = fire.Y - margin - size };
        return (use, fire);
    }

    /// <summary>Feeds this frame's pointer; <paramref name="enabled"/> is false while the cursor is locked.</summary>
    public void Update(int width, int height, Vector2 pointer, bool down, bool pressed, bool enabled)
    {
        (UseRect, FireRect) = Layout(width, height);
        _pointer = pointer;
        _down = down;
        if (pressed)
        {
            Captured = !enabled ? OnScreenButton.None
                : UseRect.Contains(pointer.X, pointer.Y) ? OnScreenButton.Use
                : FireRect.Contains(pointer.X, pointer.Y) ? OnScreenButton.Fire
                : OnScreenButton.None;
        }
        else if (!down)
        {
            Captured = OnScreenButton.None;
        }
    }

    public ButtonLook LookOf(OnScreenButton button)
    {
        var rect = button == OnScreenButton.Use ? UseRect : FireRect;
        if (Holding(button, rect))
        {
            return ButtonLook.Pressed;
        }
        return rect.Contains(_pointer.X, _pointer.Y) && Captured == OnScreenButton.None ? ButtonLook.Hover : ButtonLook.Normal;
    }

    private bool Holding(OnScreenButton button, Rect rect) => _down && Captured == button && rect.Contains(_pointer.X, _pointer.Y);
}
