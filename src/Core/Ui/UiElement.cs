using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Core.Ui;

/// <summary>
/// A retained-UI element laid out against the screen. With <see cref="UiAnchor.Stretch"/> the four numbers
/// of <see cref="Rect"/> are margins (left, top, right, bottom); otherwise they are an offset from the
/// anchor point and a size, and the element's own matching point sits on the anchor point. All of them are
/// pixels of the 1280x720 reference screen, scaled to the window by <see cref="CanvasScale"/>.
/// </summary>
public abstract class UiElement : Component
{
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;
    public Rect Rect { get; set; } = new(0, 0, 160, 40);

    /// <summary>Where the element is on screen: laid out against its anchor on the scaled reference screen, then
    /// moved by its object's local position in reference pixels (x right, y up), so a clip's offset curves
    /// slide a picture.</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        var s = CanvasScale.Factor(screenWidth, screenHeight);
        var r = LaidOut(screenWidth / s, screenHeight / s);
        if (IsAttached)
        {
            var p = Transform.LocalPosition;
            if (p.X != 0f || p.Y != 0f)
            {
                r = r with { X = r.X + p.X, Y = r.Y - p.Y };
            }
        }
        if (s == 1f)
        {
            return r;
        }
        // A stretched element keeps to the window's edges exactly, whatever the rounding of the scale.
        return Anchor == UiAnchor.Stretch && r.X == Rect.X && r.Y == Rect.Y
            ? new Rect(r.X * s, r.Y * s, screenWidth - (Rect.X + Rect.Width) * s, screenHeight - (Rect.Y + Rect.Height) * s)
            : new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    private Rect LaidOut(float screenWidth, float screenHeight)
    {
        if (Anchor == UiAnchor.Stretch)
        {
            return new Rect(Rect.X, Rect.Y, screenWidth - Rect.X - Rect.Width, screenHeight - Rect.Y - Rect.Height);
        }
        var (fx, fy) = Anchor switch
        {
            UiAnchor.TopLeft => (0f, 0f),
            UiAnchor.Top => (0.5f, 0f),
            UiAnchor.TopRight => (1f, 0f),
            UiAnchor.Left => (0f, 0.5f),
            UiAnchor.Right => (1f, 0.5f),
            UiAnchor.BottomLeft => (0f, 1f),
            UiAnchor.Bottom => (0.5f, 1f),
            UiAnchor.BottomRight => (1f, 1f),
            _ => (0.5f, 0.5f),
        };
        return new Rect(screenWidth * fx - Rect.Width * fx + Rect.X, screenHeight * fy - Rect.Height * fy + Rect.Y, Rect.Width, Rect.Height);
    }

    protected override void Awake() => Engine.Ui.Register(this);

    /// <summary>Adds this element's drawing to the paint pass; <paramref name="scale"/> is the window's
    /// <see cref="CanvasScale.Factor"/>, for text sizes.</summary>
    internal abstract void Paint(UiSystem ui, Rect screen, float scale);

    /// <summary>A click landed on this element; true when it took the click.</summary>
    internal virtual bool Click(float x, float y, Rect screen) => false;

    /// <summary>The pointer is held on this element this frame (slider drags).</summary>
    internal virtual void Drag(float x, Rect screen) { }
}
