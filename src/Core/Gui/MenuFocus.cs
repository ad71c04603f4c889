using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Ui;

namespace Sortie.Core.Gui;

/// <summary>
/// Keyboard and gamepad focus over whatever buttons and sliders are on screen, retained UI and immediate
/// mode alike. Arrow keys (the d-pad arrives as the same keys) move the focus to the nearest item in that
/// direction; Enter (gamepad A) presses the focused item as a click at its centre would; <see cref="Key.Back"/>
/// (gamepad B) presses the item marked as the menu's back button. Left and right on a focused slider move
/// its value. The focus shows from the first navigation key until the mouse moves. Tab and Escape are left
/// to the game. The engine calls <see cref="Update"/> once a frame, after the layout pass.
/// </summary>
public sealed class MenuFocus
{
    /// <summary>Share of a slider's range that one left or right press moves.</summary>
    public const float SliderStep = 0.05f;

    private readonly List<FocusItem> _items = [];
    private FocusItem _focused;
    private bool _hasFocus;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>The items of this frame: immediate-mode buttons in the order drawn, then retained UI in creation order.</summary>
    public IReadOnlyList<FocusItem> Items => _items;

    /// <summary>True while the focus frame is drawn: after a navigation key, until the mouse moves.</summary>
    public bool Visible { get; private set; }

    /// <summary>Where the focus frame is drawn; null when nothing on screen can take focus.</summary>
    public Rect? FocusRect => _hasFocus ? _focused.Rect : null;

    /// <summary>The focused item, if any.</summary>
    public FocusItem? Focused => _hasFocus ? _focused : null;

    internal void BeginFrame() => _items.Clear();

    internal void Add(FocusItem item) => _items.Add(item);

    /// <summary>
    /// Follows this frame's items and keys. Returns the point of a press to deliver as a click this frame
    /// (Enter, or the back key with a back item on screen), or null.
    /// </summary>
    internal Vector2? Update(InputState input)
    {
        var mouse = input.MousePosition;
        if (!float.IsNaN(_lastMouse.X) && mouse != _lastMouse)
        {
            Visible = false;
        }
        _lastMouse = mouse;

        Refocus();
        if (!_hasFocus)
        {
            Visible = false;
            return null;
        }

        Vector2? press = null;
        var navigated = false;
        if (input.GetKeyDown(Key.Up)) navigated |= Move(0, -1);
        if (input.GetKeyDown(Key.Down)) navigated |= Move(0, 1);
        if (input.GetKeyDown(Key.Left)) navigated |= Horizontal(-1);
        if (input.GetKeyDown(Key.Right)) navigated |= Horizontal(1);
        if (input.GetKeyDown(Key.Enter))
        {
            press = Center(_focused.Rect);
            navigated = true;
        }
        if (input.GetKeyDown(Key.Back))
        {
            for (var i = 0; i < _items.Count; i++)
            {
                if (_items[i].IsBack)
                {
                    _focused = _items[i];
                    press = Center(_items[i].Rect);
                    navigated = true;
                    break;
                }
            }
        }
        if (navigated)
        {
            Visible = true;
        }
        return press;
    }

    /// <summary>Keeps the focus on the same item when it is still there (same element, or an immediate
    /// button at the same place); otherwise the first item takes it, so a menu's first button is
    /// where Enter goes before anything was moved.</summary>
    private void Refocus()
    {
        if (_items.Count == 0)
        {
            _hasFocus = false;
            return;
        }
        if (_hasFocus)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (_focused.Element is not null ? ReferenceEquals(it.Element, _focused.Element) : it.Element is null && it.Rect == _focused.Rect)
                {
                    _focused = it;
                    return;
                }
            }
        }
        _focused = _items[0];
        _hasFocus = true;
    }

    private bool Horizontal(int dir)
    {
        if (_focused.Element is UiSlider slider && slider.Interactable)
        {
            if (!Visible)
            {
                return true;
            }
            slider.Value += dir * SliderStep * (slider.MaxValue - slider.MinValue);
            return true;
        }
        return Move(dir, 0);
    }

    /// <summary>Moves to the nearest item whose centre lies in the direction; sideways distance counts double.
    /// The first press after the focus was hidden only shows it.</summary>
    private bool Move(int dx, int dy)
    {
        if (!Visible)
        {
            return true;
        }
        var from = Center(_focused.Rect);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _items.Count; i++)
        {
            var c = Center(_items[i].Rect);
            var along = dx != 0 ? (c.X - from.X) * dx : (c.Y - from.Y) * dy;
            var across = dx != 0 ? MathF.Abs(c.Y - from.Y) : MathF.Abs(c.X - from.X);
            if (along <= 0.5f)
            {
                continue;
            }
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0)
        {
            _focused = _items[best];
        }
        return true;
    }

    private static Vector2 Center(Rect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
}
