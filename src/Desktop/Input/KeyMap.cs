using Raylib_cs;
using Sortie.Core.Input;

namespace Sortie.Desktop.Input;

/// <summary>The physical keys (US positions, as raylib reports them) behind each key the game asks for.</summary>
internal static class KeyMap
{
    // An array, so the per-frame loop over it allocates no enumerator.
    public static readonly (Key Key, KeyboardKey[] Physical)[] Keys =
    [
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.L, [KeyboardKey.L]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.P, [KeyboardKey.P]),
        (Key.M, [KeyboardKey.M]),
        (Key.F1, [KeyboardKey.F1]),
        (Key.F12, [KeyboardKey.F12]),
    ];

    public static readonly KeyboardKey[] Forward = [KeyboardKey.W, KeyboardKey.Up];
    public static readonly KeyboardKey[] Back = [KeyboardKey.S, KeyboardKey.Down];
    public static readonly KeyboardKey[] StrafeLeft = [KeyboardKey.A, KeyboardKey.Left];
    public static readonly KeyboardKey[] StrafeRight = [KeyboardKey.D, KeyboardKey.Right];
    public static readonly KeyboardKey[] Use = [KeyboardKey.E];
    public static readonly KeyboardKey[] Jump = [KeyboardKey.Space];
}
