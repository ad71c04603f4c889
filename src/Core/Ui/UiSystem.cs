using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;

namespace Sortie.Core.Ui;

/// <summary>
/// The retained UI of the scene: elements in creation order, painted under the immediate-mode GUI, and
/// the click handling (the topmost live element under the pointer takes a click).
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiElement> _elements = [];
    private readonly List<GuiCommand> _commands = [];
    private readonly List<UiElement> _sources = [];
    private readonly InputState _input;
    private UiElement? _pressedOn;
    private bool _wasHeld;

    /// <summary>The key bindings the texts name their keys from.</summary>
    internal InputBindings Bindings => _input.Bindings;

    internal UiSystem(InputState input)
    {
        _input = input;
    }

    /// <summary>What the last paint pass drew of the retained UI, bottom first.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>The element that drew each of <see cref="Commands"/>, at the same index.</summary>
    public IReadOnlyList<UiElement> CommandSources => _sources;

    internal void Register(UiElement e) => _elements.Add(e);

    internal void Clear()
    {
        _elements.Clear();
        _commands.Clear();
        _sources.Clear();
        _pressedOn = null;
    }

    internal void Add(GuiCommand c) => _commands.Add(c);

    internal ButtonLook LookAt(Rect screen)
    {
        var m = _input.MousePosition;
        return screen.Contains(m.X, m.Y) ? (_input.MouseHeld ? ButtonLook.Pressed : ButtonLook.Hover) : ButtonLook.Normal;
    }

    /// <summary>Offers the live, usable buttons and sliders to the menu focus, but none whose middle a picture of the
    /// immediate-mode GUI (<paramref name="over"/>) hides.</summary>
    internal void AddFocusItems(MenuFocus focus, int w, int h, ImmediateGui? over = null)
    {
        foreach (var e in _elements)
        {
            if (!e.IsLive || e.GameObject.IsDestroyed)
            {
                continue;
            }
            if (over is not null)
            {
                var r = e.ScreenRect(w, h);
                if (over.Hides(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f))
                {
                    continue;
                }
            }
            if (e is UiButton { Interactable: true } b)
            {
                focus.Add(new FocusItem(e.ScreenRect(w, h), e, b.Back));
            }
            else if (e is UiSlider { Interactable: true })
            {
                focus.Add(new FocusItem(e.ScreenRect(w, h), e, false));
            }
        }
    }

    internal void Paint(int w, int h)
    {
        _commands.Clear();
        _sources.Clear();
        _elements.RemoveAll(static e => e.GameObject.IsDestroyed);
        var scale = CanvasScale.Factor(w, h);
        foreach (var e in _elements)
        {
            if (e.IsLive)
            {
                e.Paint(this, e.ScreenRect(w, h), scale);
                while (_sources.Count < _commands.Count)
                {
                    _sources.Add(e);
                }
            }
        }
    }

    internal void Click(float x, float y, int w, int h)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (!e.IsLive || e.GameObject.IsDestroyed)
            {
                continue;
            }
            var r = e.ScreenRect(w, h);
            if (r.Contains(x, y) && e.Click(x, y, r))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Notes what the pointer's button went down on, before this frame's clicks change the screen: a press on
    /// a Back button that brings up a menu with a slider under the pointer must not drag that slider.
    /// </summary>
    internal void TrackPress(int w, int h, ImmediateGui? over = null)
    {
        var held = _input.MouseHeld;
        if (held && !_wasHeld)
        {
            _pressedOn = null;
            var m = _input.MousePosition;
            if (over is not null && over.Hides(m.X, m.Y))
            {
                _wasHeld = held;
                return;
            }
            for (var i = _elements.Count - 1; i >= 0; i--)
            {
                var e = _elements[i];
                if (e is (UiButton or UiSlider) && e.IsLive && !e.GameObject.IsDestroyed && e.ScreenRect(w, h).Contains(m.X, m.Y))
                {
                    _pressedOn = e;
                    break;
                }
            }
        }
        else if (!held)
        {
            _pressedOn = null;
        }
        _wasHeld = held;
    }

    /// <summary>The slider the press went down on follows the pointer while the button is held over it.</summary>
    internal void Drag(int w, int h)
    {
        if (!_input.MouseHeld || _pressedOn is not UiSlider slider || !slider.IsLive || slider.GameObject.IsDestroyed)
        {
            return;
        }
        var m = _input.MousePosition;
        var r = slider.ScreenRect(w, h);
        if (r.Contains(m.X, m.Y))
        {
            slider.Drag(m.X, r);
        }
    }
}
