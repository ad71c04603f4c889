using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Ui;

namespace Sortie.Core.Gui;

/// <summary>
/// Keyboard and gamepad focus over whatever buttons and sliders are on screen, retained UI and immediate
/// mode alike. The items are read in reading order (rows from the top, left to right in a row): Up and Down
/// (the d-pad arrives as the same keys) move to the row above or below, to its item nearest across, and
/// Left and Right to the previous or next item; both wrap, so every item is reached either way. Enter
/// (gamepad A) presses the focused item as a click at its centre would; <see cref="Key.Back"/> (gamepad B)
/// and Escape press the item marked as the menu's back button. Escape does so only in a frame in which no
/// component asked for it: where the game gives Escape a meaning (a pause), that meaning holds. Left and
/// right on a focused slider move its value. The focus shows from the first navigation key until the mouse
/// moves. The engine calls <see cref="Update"/> once a frame, after the layout pass.
/// </summary>
public sealed class MenuFocus
{
    /// <summary>Share of a slider's range that one left or right press moves.</summary>
    public const float SliderStep = 0.05f;

    private readonly List<FocusItem> _items = [];
    private readonly List<int> _order = [];
    private readonly List<int> _rowOf = [];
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
        if (input.KeyWentDown(Key.Up)) navigated |= Vertical(-1);
        if (input.KeyWentDown(Key.Down)) navigated |= Vertical(1);
        if (input.KeyWentDown(Key.Left)) navigated |= Horizontal(-1);
        if (input.KeyWentDown(Key.Right)) navigated |= Horizontal(1);
        if (input.KeyWentDown(Key.Enter))
        {
            press = Center(_focused.Rect);
            navigated = true;
        }
        if (input.KeyWentDown(Key.Back) || (input.KeyWentDown(Key.Escape) && !input.KeyAsked(Key.Escape)))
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
        if (!Visible)
        {
            return true;
        }
        SortReadingOrder();
        var at = _order.IndexOf(FocusedIndex());
        _focused = _items[_order[((at + dir) % _order.Count + _order.Count) % _order.Count]];
        return true;
    }

    /// <summary>To the row above or below (wrapping), onto its item whose centre is nearest across.
    /// The first press after the focus was hidden only shows it.</summary>
    private bool Vertical(int dir)
    {
        if (!Visible)
        {
            return true;
        }
        SortReadingOrder();
        var at = _order.IndexOf(FocusedIndex());
        var rows = _rowOf[^1] + 1;
        if (rows < 2)
        {
            return true;
        }
        var row = ((_rowOf[at] + dir) % rows + rows) % rows;
        var x = Center(_focused.Rect).X;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < _order.Count; k++)
        {
            if (_rowOf[k] != row)
            {
                continue;
            }
            var d = MathF.Abs(Center(_items[_order[k]].Rect).X - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = _order[k];
            }
        }
        _focused = _items[best];
        return true;
    }

    private int FocusedIndex()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i] == _focused)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Fills <see cref="_order"/> with the items in reading order and <see cref="_rowOf"/> with each one's row.
    /// Items whose centres lie within half the smaller height of each other share a row, so a label row of
    /// small step buttons and a slider beside it count as one.
    /// </summary>
    private void SortReadingOrder()
    {
        _order.Clear();
        for (var i = 0; i < _items.Count; i++)
        {
            _order.Add(i);
        }
        _order.Sort((a, b) =>
        {
            var ca = Center(_items[a].Rect).Y;
            var cb = Center(_items[b].Rect).Y;
            return ca != cb ? ca.CompareTo(cb) : a.CompareTo(b);
        });
        _rowOf.Clear();
        var row = 0;
        var rowStart = 0;
        for (var k = 0; k < _order.Count; k++)
        {
            if (k > rowStart)
            {
                var first = _items[_order[rowStart]].Rect;
                var r = _items[_order[k]].Rect;
                var limit = MathF.Max(1f, MathF.Min(first.Height, r.Height) * 0.5f);
                if (Center(r).Y - Center(first).Y > limit)
                {
                    SortRow(rowStart, k);
                    row++;
                    rowStart = k;
                }
            }
            _rowOf.Add(row);
        }
        SortRow(rowStart, _order.Count);
    }

    private void SortRow(int from, int to)
    {
        _order.Sort(from, to - from, Comparer<int>.Create((a, b) =>
        {
            var xa = Center(_items[a].Rect).X;
            var xb = Center(_items[b].Rect).X;
            return xa != xb ? xa.CompareTo(xb) : a.CompareTo(b);
        }));
    }

    private static Vector2 Center(Rect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
}
