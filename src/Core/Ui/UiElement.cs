using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Core.Ui;

/// <summary>
/// A retained-UI element laid out against the screen. With <see cref="UiAnchor.Stretch"/> the four numbers
/// of <see cref="Rect"/> are margins (left, top, right, bottom); otherwise they are an offset from the
/// anchor point and a size, and the element's own matching point sits on the anchor point.
/// </summary>
public abstract class UiElement : Component
{
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;
    public Rect Rect { get; set; } = new(0, 0, 160, 40);

    /// <summary>Where the element is on screen: laid out against its anchor, then moved by its object's local
    /// position in pixels (x right, y up), so a clip's offset curves slide a picture.</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        var r = LaidOut(screenWidth, screenHeight);
        if (!IsAttached)
        {
            return r;
        }
        var p = Transform.LocalPosition;
        return p.X == 0f && p.Y == 0f ? r : r with { X = r.X + p.X, Y = r.Y - p.Y };
    }

    private Rect LaidOut(int screenWidth, int screenHeight)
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

    /// <summary>Adds this element's drawing to the paint pass.</summary>
    internal abstract void Paint(UiSystem ui, Rect screen);

    /// <summary>A click landed on this element; true when it took the click.</summary>
    internal virtual bool Click(float x, float y, Rect screen) => false;

    /// <summary>The pointer is held on this element this frame (slider drags).</summary>
    internal virtual void Drag(float x, Rect screen) { }
}
