using Sortie.Core.Assets;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Packages.Menu;

/// <summary>
/// Options > Controls: every action with its keyboard key and its pad button. Pick a key (click it, or focus it
/// and press Enter or A), then press the new key or pad button; Escape cancels (for the pause it is the key).
/// A key another action has is offered to swap. Reset to defaults puts every key back. The bindings write
/// themselves to the store. It lives on a child of the options screen and hides the screen's rows while it shows;
/// its Back, Escape or B come back to them.
/// </summary>
public sealed class ControlsScreen : Component
{
    public int fontSize = 20;

    private const float RowHeight = 48f;
    private const float LabelWidth = 250f;
    private const float CellWidth = 130f;

    private readonly List<UiButton> _keyCells = [];
    private readonly List<UiButton> _padCells = [];
    private readonly List<GameObject> _hidden = [];
    private UiText? _note;
    private GameObject? _swap;
    private GameObject? _cancel;
    private bool _built;

    // What the screen is waiting for: a key or pad button for this action, or the player's answer to a swap.
    private InputAction? _listening;
    private bool _forPad;
    private (InputAction Action, KeyCode Key, PadButton Pad, InputAction Other)? _asking;
    private int _decidedFrame = -1;

    /// <summary>The action whose new key or button the screen waits for, if any (for tests).</summary>
    public InputAction? Listening => _listening;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Adds the Controls button to an options screen, left of its Back, and the page it opens.</summary>
    public static ControlsScreen AddTo(Component options, int fontSize)
    {
        var engine = options.Engine;
        var o = engine.World.CreateObject("Controls", options.Transform);
        var page = o.AddComponent<ControlsScreen>();
        page.fontSize = fontSize;
        page.Build();
        o.SetActive(false);
        var open = engine.World.CreateObject("Controls button", options.Transform).AddComponent<UiButton>();
        open.Anchor = UiAnchor.Bottom;
        open.Rect = new Rect(-260, -100, 240, 52);
        open.FontSize = 26;
        open.Text = "Controls";
        open.OnClick.AddListener(page.Open);
        return page;
    }

    /// <summary>Shows the page in place of the options screen's own rows.</summary>
    public void Open()
    {
        _hidden.Clear();
        foreach (var child in Transform.Parent!.Children)
        {
            if (child.GameObject != GameObject && child.GameObject.ActiveSelf)
            {
                _hidden.Add(child.GameObject);
                child.GameObject.SetActive(false);
            }
        }
        GameObject.SetActive(true);
        StopWaiting("");
    }

    /// <summary>Back to the options screen's rows.</summary>
    public void Close()
    {
        StopWaiting("");
        GameObject.SetActive(false);
        foreach (var o in _hidden)
        {
            o.SetActive(true);
        }
        _hidden.Clear();
    }

    /// <summary>The options screen's Escape, while this page shows: true when the page took it (it stops a question or
    /// goes back to the options); false when the page is not open.</summary>
    public bool HandleEscape()
    {
        if (!IsOpen)
        {
            return false;
        }
        // The key a player just bound, or the Escape that answered a wait, is not also a way out.
        if (_listening is not null || _decidedFrame == Engine.Time.FrameCount)
        {
            return true;
        }
        if (_asking is not null)
        {
            StopWaiting("Nothing changed.");
            return true;
        }
        Close();
        return true;
    }

    protected override void OnDestroy() => Engine.Input.Bindings.Capturing = false;

    protected override void Update()
    {
        var input = Engine.Input;
        if (_listening is not { } action)
        {
            return;
        }
        if (!_forPad && input.PhysicalKeyPressed is { } key)
        {
            if (key == KeyCode.Escape && action != InputAction.Pause)
            {
                Decided("Nothing changed.");
                return;
            }
            Choose(action, key, PadButton.None);
        }
        else if (_forPad && input.PadButtonPressed is { } button)
        {
            if (button == PadButton.B)
            {
                Decided("Nothing changed.");
                return;
            }
            Choose(action, KeyCode.None, button);
        }
        else if (_forPad && input.PhysicalKeyPressed == KeyCode.Escape)
        {
            Decided("Nothing changed.");
        }
    }

    private void Build()
    {
        if (_built)
        {
            return;
        }
        _built = true;
        var panel = Add<UiImage>("Panel");
        panel.Anchor = UiAnchor.Stretch;
        panel.Rect = new Rect(0, 0, 0, 0);
        panel.Color = new Color(0.06f, 0.07f, 0.09f, 0.96f);
        var title = Add<UiText>("Title");
        title.Anchor = UiAnchor.Top;
        title.Rect = new Rect(0, 30, 600, 60);
        title.FontSize = 48;
        title.Text = "Controls";

        var actions = InputBindings.Actions;
        var perColumn = (actions.Count + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            var left = column == 0 ? -550f : 10f;
            Text("Header " + column, "Action", left, LabelWidth, -255f, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.8f));
            Text("Header key " + column, "Key", left + LabelWidth + 10f, CellWidth, -255f, TextAnchor.MiddleCenter, new Color(0.7f, 0.75f, 0.8f));
            Text("Header pad " + column, "Pad", left + LabelWidth + 20f + CellWidth, CellWidth, -255f, TextAnchor.MiddleCenter, new Color(0.7f, 0.75f, 0.8f));
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var left = i < perColumn ? -550f : 10f;
            var y = -210f + (i % perColumn) * RowHeight;
            Text(action.ToString(), InputBindings.ActionText(action), left, LabelWidth, y, TextAnchor.MiddleLeft, Color.White);
            var key = Cell(action + " key", left + LabelWidth + 10f, y);
            key.OnClick.AddListener(() => Listen(action, forPad: false));
            _keyCells.Add(key);
            var pad = Cell(action + " pad", left + LabelWidth + 20f + CellWidth, y);
            pad.OnClick.AddListener(() => Listen(action, forPad: true));
            _padCells.Add(pad);
        }

        _note = Add<UiText>("Note");
        _note.Anchor = UiAnchor.Bottom;
        _note.Rect = new Rect(0, -215, 1000, 30);
        _note.FontSize = fontSize;
        _note.Color = new Color(0.95f, 0.8f, 0.4f);

        var swap = Bottom("Swap", -130f, -160f);
        swap.OnClick.AddListener(Swap);
        _swap = swap.GameObject;
        var cancel = Bottom("Cancel", 130f, -160f);
        cancel.OnClick.AddListener(() => StopWaiting("Nothing changed."));
        _cancel = cancel.GameObject;

        var reset = Bottom("Reset to defaults", -130f, -100f, 240f);
        reset.OnClick.AddListener(() =>
        {
            if (Idle())
            {
                Engine.Input.Bindings.ResetToDefaults();
                StopWaiting("Every key is back to its default.");
            }
        });
        var back = Bottom("Back", 130f, -100f, 240f);
        back.Back = true;
        back.OnClick.AddListener(() =>
        {
            if (_asking is not null)
            {
                StopWaiting("Nothing changed.");
            }
            else if (Idle())
            {
                Close();
            }
        });
        StopWaiting("");
    }

    /// <summary>Nothing is being waited for, and no wait ended in this frame (the key that ended it presses nothing).</summary>
    private bool Idle() => _listening is null && _asking is null && _decidedFrame != Engine.Time.FrameCount;

    private void Listen(InputAction action, bool forPad)
    {
        if (!Idle())
        {
            return;
        }
        _listening = action;
        _forPad = forPad;
        Engine.Input.Bindings.Capturing = true;
        Refresh();
        (forPad ? _padCells : _keyCells)[(int)action].Text = "...";
        Note(forPad
            ? $"Press the pad button for {InputBindings.ActionText(action)} (B cancels)"
            : action == InputAction.Pause
                ? $"Press the key for {InputBindings.ActionText(action)}"
                : $"Press the key for {InputBindings.ActionText(action)} (Escape cancels)");
    }

    private void Choose(InputAction action, KeyCode key, PadButton button)
    {
        var bindings = Engine.Input.Bindings;
        var other = _forPad ? bindings.ActionWithPad(button) : bindings.ActionWithKey(key);
        _listening = null;
        bindings.Capturing = false;
        _decidedFrame = Engine.Time.FrameCount;
        if (other is { } o && o != action)
        {
            _asking = (action, key, button, o);
            var name = _forPad ? InputBindings.PadText(button) : InputBindings.KeyText(key);
            var old = _forPad ? bindings.PadName(action) : bindings.KeyName(action);
            Note($"{name} is {InputBindings.ActionText(o)}'s. Swap: {InputBindings.ActionText(o)} gets {old}.");
            _swap!.SetActive(true);
            _cancel!.SetActive(true);
            Refresh();
            return;
        }
        if (_forPad)
        {
            bindings.BindPad(action, button);
        }
        else
        {
            bindings.BindKey(action, key);
        }
        Decided($"{InputBindings.ActionText(action)}: {(_forPad ? InputBindings.PadText(button) : InputBindings.KeyText(key))}");
    }

    private void Swap()
    {
        if (_asking is not { } ask)
        {
            return;
        }
        var bindings = Engine.Input.Bindings;
        if (_forPad)
        {
            bindings.BindPad(ask.Action, ask.Pad);
        }
        else
        {
            bindings.BindKey(ask.Action, ask.Key);
        }
        StopWaiting($"{InputBindings.ActionText(ask.Action)}: {(_forPad ? bindings.PadName(ask.Action) : bindings.KeyName(ask.Action))}, {InputBindings.ActionText(ask.Other)}: {(_forPad ? bindings.PadName(ask.Other) : bindings.KeyName(ask.Other))}");
    }

    private void Decided(string note)
    {
        _decidedFrame = Engine.Time.FrameCount;
        StopWaiting(note);
    }

    private void StopWaiting(string note)
    {
        Engine.Input.Bindings.Capturing = false;
        if (_listening is not null || _asking is not null)
        {
            _decidedFrame = Engine.Time.FrameCount;
        }
        _listening = null;
        _asking = null;
        _swap?.SetActive(false);
        _cancel?.SetActive(false);
        Note(note);
        Refresh();
    }

    private void Refresh()
    {
        var bindings = Engine.Input.Bindings;
        for (var i = 0; i < _keyCells.Count; i++)
        {
            _keyCells[i].Text = bindings.KeyName((InputAction)i);
            _padCells[i].Text = bindings.PadName((InputAction)i);
        }
    }

    private void Note(string text)
    {
        if (_note is not null)
        {
            _note.Text = text;
        }
    }

    private void Text(string name, string text, float left, float width, float y, TextAnchor alignment, Color color)
    {
        var t = Add<UiText>(name);
        t.Anchor = UiAnchor.Center;
        t.Rect = new Rect(left + width / 2f, y, width, 40);
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color;
        t.Text = text;
    }

    private UiButton Cell(string name, float left, float y)
    {
        var b = Add<UiButton>(name);
        b.Anchor = UiAnchor.Center;
        b.Rect = new Rect(left + CellWidth / 2f, y, CellWidth, 40);
        b.FontSize = fontSize;
        return b;
    }

    private UiButton Bottom(string text, float x, float y, float width = 200f)
    {
        var b = Add<UiButton>(text);
        b.Anchor = UiAnchor.Bottom;
        b.Rect = new Rect(x, y, width, 52);
        b.FontSize = 24;
        b.Text = text;
        return b;
    }

    private T Add<T>(string name) where T : Component, new() => Engine.World.CreateObject(name, Transform).AddComponent<T>();
}
