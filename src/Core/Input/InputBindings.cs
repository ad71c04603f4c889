using System.Text;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Input;

/// <summary>
/// The one table of which keyboard key and which pad button does what. The devices are read through it, the
/// pause and cursor keys the components ask for (Escape, Tab, L) come from it, and every text that names a key
/// (a "{Use}" in a prompt or goal line) names the key bound now. Stored under <c>sortie.bind.ACTION</c> (the key's
/// name) and <c>sortie.bind.ACTION.pad</c> (the pad button's name); what is not stored is the default.
/// </summary>
public sealed class InputBindings
{
    public const string StorePrefix = "sortie.bind.";

    private static readonly InputAction[] _actions = Enum.GetValues<InputAction>();
    private static readonly string[] _names = [.. _actions.Select(a => a.ToString())];

    private readonly KeyCode[] _keys = new KeyCode[_actions.Length];
    private readonly PadButton[] _pads = new PadButton[_actions.Length];
    private IPreferenceStore? _store;

    public InputBindings()
    {
        ResetInMemory();
    }

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>A controls page waits for the player's new key: the window's own keys (F11, F12, F9) do nothing meanwhile,
    /// so the key pressed is only the choice.</summary>
    public bool Capturing { get; set; }

    /// <summary>Goes up by one at every change, so a text that names a key knows when to expand again.</summary>
    public int Version { get; private set; }

    public KeyCode Key(InputAction action) => _keys[(int)action];

    public PadButton Pad(InputAction action) => _pads[(int)action];

    public static KeyCode DefaultKey(InputAction action) => action switch
    {
        InputAction.MoveForward => KeyCode.W,
        InputAction.MoveBack => KeyCode.S,
        InputAction.StrafeLeft => KeyCode.A,
        InputAction.StrafeRight => KeyCode.D,
        InputAction.Use => KeyCode.E,
        InputAction.Jump => KeyCode.Space,
        InputAction.Pause => KeyCode.Escape,
        InputAction.PauseAlt => KeyCode.Tab,
        InputAction.CursorLock => KeyCode.L,
        InputAction.Fullscreen => KeyCode.F11,
        InputAction.Screenshot => KeyCode.F12,
        InputAction.Recording => KeyCode.F9,
        InputAction.TriggerOutlines => KeyCode.G,
        // The left mouse button always fires; a key can be added.
        _ => KeyCode.None,
    };

    public static PadButton DefaultPad(InputAction action) => action switch
    {
        InputAction.Use => PadButton.A,
        InputAction.Fire => PadButton.RightTrigger,
        InputAction.Pause => PadButton.Start,
        _ => PadButton.None,
    };

    /// <summary>The store key of an action's keyboard key; its pad button's is this plus ".pad".</summary>
    public static string StoreKey(InputAction action) => StorePrefix + _names[(int)action];

    /// <summary>The action that has this key now, if any.</summary>
    public InputAction? ActionWithKey(KeyCode key)
    {
        if (key == KeyCode.None)
        {
            return null;
        }
        var i = Array.IndexOf(_keys, key);
        return i < 0 ? null : _actions[i];
    }

    public InputAction? ActionWithPad(PadButton button)
    {
        if (button == PadButton.None)
        {
            return null;
        }
        var i = Array.IndexOf(_pads, button);
        return i < 0 ? null : _actions[i];
    }

    /// <summary>Binds the key; an action that had it takes this action's old key (the two swap). Returns that action.</summary>
    public InputAction? BindKey(InputAction action, KeyCode key)
    {
        var other = ActionWithKey(key);
        if (other is { } o && o != action)
        {
            _keys[(int)o] = _keys[(int)action];
            Store(o);
        }
        _keys[(int)action] = key;
        Store(action);
        Version++;
        return other == action ? null : other;
    }

    /// <summary>Binds the pad button, swapping with an action that had it, as <see cref="BindKey"/> does.</summary>
    public InputAction? BindPad(InputAction action, PadButton button)
    {
        var other = ActionWithPad(button);
        if (other is { } o && o != action)
        {
            _pads[(int)o] = _pads[(int)action];
            Store(o);
        }
        _pads[(int)action] = button;
        Store(action);
        Version++;
        return other == action ? null : other;
    }

    /// <summary>Every action back to its default; the store forgets nothing but holds the defaults again.</summary>
    public void ResetToDefaults()
    {
        ResetInMemory();
        foreach (var a in _actions)
        {
            Store(a);
        }
        Version++;
    }

    /// <summary>Reads the table from the store (at start) and writes every change back to it from then on. A stored
    /// name that is no key or pad button is logged and the default used; of two actions stored with the same key the
    /// later one is logged and gets its default (or none, when that is taken too).</summary>
    public void Load(IPreferenceStore store, DebugLog log)
    {
        _store = store;
        ResetInMemory();
        foreach (var a in _actions)
        {
            _keys[(int)a] = Read(store, log, StoreKey(a), DefaultKey(a), KeyCode.None);
            _pads[(int)a] = Read(store, log, StoreKey(a) + ".pad", DefaultPad(a), PadButton.None);
        }
        for (var i = 0; i < _actions.Length; i++)
        {
            if (_keys[i] != KeyCode.None && Array.IndexOf(_keys, _keys[i]) < i)
            {
                var fallback = Array.IndexOf(_keys, DefaultKey(_actions[i])) < 0 ? DefaultKey(_actions[i]) : KeyCode.None;
                log.Write($"input: {StoreKey(_actions[i])} = \"{_keys[i]}\" is another action's key too; {_actions[i]} gets {fallback}");
                _keys[i] = fallback;
            }
            if (_pads[i] != PadButton.None && Array.IndexOf(_pads, _pads[i]) < i)
            {
                var fallback = Array.IndexOf(_pads, DefaultPad(_actions[i])) < 0 ? DefaultPad(_actions[i]) : PadButton.None;
                log.Write($"input: {StoreKey(_actions[i])}.pad = \"{_pads[i]}\" is another action's button too; {_actions[i]} gets {fallback}");
                _pads[i] = fallback;
            }
        }
        Version++;
    }

    private static T Read<T>(IPreferenceStore store, DebugLog log, string key, T fallback, T none)
        where T : struct, Enum
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }
        var text = store.GetString(key, "\0");
        if (Enum.GetNames<T>().Contains(text))
        {
            return Enum.Parse<T>(text);
        }
        log.Write($"input: {key} = \"{text}\" is not a {(none is KeyCode ? "key" : "pad button")}; the default {fallback} is used");
        return fallback;
    }

    /// <summary>What the player reads for an action's key: "E", "Space", "Left Shift", "none".</summary>
    public string KeyName(InputAction action) => KeyText(Key(action));

    public string PadName(InputAction action) => PadText(Pad(action));

    /// <summary>
    /// The text with every "{ACTION}" (an action's name: "{Use}", "{Pause}") replaced by the key bound to it now;
    /// braces around anything else stay as written.
    /// </summary>
    public string Expand(string text)
    {
        if (text.IndexOf('{', StringComparison.Ordinal) < 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            var name = text.AsSpan(open + 1, close - open - 1);
            var index = -1;
            for (var n = 0; n < _names.Length && index < 0; n++)
            {
                index = name.SequenceEqual(_names[n]) ? n : -1;
            }
            if (index >= 0)
            {
                sb.Append(KeyName(_actions[index]));
            }
            else
            {
                sb.Append(text, open, close - open + 1);
            }
            i = close + 1;
        }
        return sb.ToString();
    }

    public static string KeyText(KeyCode key) => key switch
    {
        KeyCode.None => "none",
        KeyCode.Escape => "Esc",
        KeyCode.Zero => "0",
        KeyCode.One => "1",
        KeyCode.Two => "2",
        KeyCode.Three => "3",
        KeyCode.Four => "4",
        KeyCode.Five => "5",
        KeyCode.Six => "6",
        KeyCode.Seven => "7",
        KeyCode.Eight => "8",
        KeyCode.Nine => "9",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.CapsLock => "Caps Lock",
        KeyCode.Minus => "-",
        KeyCode.Equal => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Apostrophe => "'",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.Grave => "`",
        KeyCode.KpEnter => "Keypad Enter",
        >= KeyCode.Kp0 and <= KeyCode.Kp9 => "Keypad " + (key - KeyCode.Kp0),
        _ => key.ToString(),
    };

    public static string PadText(PadButton button) => button switch
    {
        PadButton.None => "none",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "Left stick press",
        PadButton.RightStick => "Right stick press",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    /// <summary>What the controls page calls an action.</summary>
    public static string ActionText(InputAction action) => action switch
    {
        InputAction.MoveForward => "Walk forward",
        InputAction.MoveBack => "Walk back",
        InputAction.StrafeLeft => "Step left",
        InputAction.StrafeRight => "Step right",
        InputAction.Use => "Use (hold)",
        InputAction.Fire => "Fire (and left mouse)",
        InputAction.Jump => "Jump",
        InputAction.Pause => "Pause",
        InputAction.PauseAlt => "Pause (second key)",
        InputAction.CursorLock => "Free the mouse",
        InputAction.Fullscreen => "Fullscreen",
        InputAction.Screenshot => "Screenshot",
        InputAction.Recording => "Bug report recording",
        InputAction.TriggerOutlines => "Trigger outlines",
        _ => action.ToString(),
    };

    private void ResetInMemory()
    {
        foreach (var a in _actions)
        {
            _keys[(int)a] = DefaultKey(a);
            _pads[(int)a] = DefaultPad(a);
        }
    }

    private void Store(InputAction action)
    {
        if (_store is null)
        {
            return;
        }
        _store.SetString(StoreKey(action), _keys[(int)action].ToString());
        _store.SetString(StoreKey(action) + ".pad", _pads[(int)action].ToString());
    }
}
