using Sortie.Core.Assets;
using Sortie.Core.Input;
using Sortie.Core.Primitives;

namespace Sortie.Core.Gui;

/// <summary>
/// The immediate-mode GUI that components call from their GUI hook. Every pass runs the same code;
/// only the paint pass records drawing, and a button answers true in the pass of the click that hit it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly InputState _input;
    private readonly List<GuiCommand> _commands = [];
    private readonly GuiStyle _label = GuiStyle.Label();
    private readonly GuiStyle _box = GuiStyle.Box();
    private readonly GuiStyle _button = GuiStyle.Button();

    private readonly MenuFocus _focus;

    // The mostly opaque pictures of this frame's layout pass: drawn over the retained UI, they hide it from the pointer.
    private readonly List<Rect> _pictures = [];

    internal ImmediateGui(InputState input, MenuFocus focus)
    {
        _input = input;
        _focus = focus;
    }

    public GuiEventType EventType { get; private set; }

    /// <summary>Tint of everything drawn from now on in this pass; reset to white for every pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The pointer position of the current click pass.</summary>
    public System.Numerics.Vector2 EventPosition { get; private set; }

    /// <summary>What the last paint pass drew.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    internal void BeginPass(GuiEventType type, System.Numerics.Vector2 position)
    {
        EventType = type;
        EventPosition = position;
        Color = Color.White;
        if (type == GuiEventType.Repaint)
        {
            _commands.Clear();
        }
        else if (type == GuiEventType.Layout)
        {
            _pictures.Clear();
        }
    }

    /// <summary>
    /// True where a picture of this frame's layout pass (a full-screen slide, a loading picture, a fade well on its
    /// way) lies over the point: the immediate-mode GUI draws over the retained UI, so a retained button there is
    /// out of sight and must not take the click or the focus.
    /// </summary>
    internal bool Hides(float x, float y)
    {
        for (var i = 0; i < _pictures.Count; i++)
        {
            if (_pictures[i].Contains(x, y))
            {
                return true;
            }
        }
        return false;
    }

    internal void ClearCommands() => _commands.Clear();

    internal void Record(GuiCommand command)
    {
        if (EventType == GuiEventType.Repaint)
        {
            _commands.Add(command);
        }
    }

    public void Label(Rect rect, string text, GuiStyle? style = null) =>
        Record(new GuiCommand(GuiCommandKind.Label, rect, text, null, style ?? _label, Color));

    public void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture is not null && EventType == GuiEventType.Layout && Color.A >= 0.5f)
        {
            _pictures.Add(rect);
        }
        if (texture is not null)
        {
            Record(new GuiCommand(GuiCommandKind.Texture, rect, null, texture, null, Color));
        }
    }

    public void Box(Rect rect, string text, GuiStyle? style = null) =>
        Record(new GuiCommand(GuiCommandKind.Box, rect, text, null, style ?? _box, Color));

    /// <summary>A button; <paramref name="back"/> marks the menu's way back, which the gamepad's B presses.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null, bool back = false) => ButtonCore(rect, text, null, style, back);

    public bool Button(Rect rect, Texture? image, GuiStyle? style = null, bool back = false) => ButtonCore(rect, null, image, style, back);

    private bool ButtonCore(Rect rect, string? text, Texture? image, GuiStyle? style, bool back)
    {
        if (EventType == GuiEventType.Layout)
        {
            _focus.Add(new FocusItem(rect, null, back));
        }
        else if (EventType == GuiEventType.Click)
        {
            return rect.Contains(EventPosition.X, EventPosition.Y);
        }
        if (EventType == GuiEventType.Repaint)
        {
            var m = _input.MousePosition;
            var over = rect.Contains(m.X, m.Y);
            var look = over ? (_input.MouseHeld ? ButtonLook.Pressed : ButtonLook.Hover) : ButtonLook.Normal;
            Record(new GuiCommand(GuiCommandKind.Button, rect, text, image, style ?? _button, Color, look));
        }
        return false;
    }
}
