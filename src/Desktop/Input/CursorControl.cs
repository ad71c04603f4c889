using Raylib_cs;
using Sortie.Core.Input;

namespace Sortie.Desktop.Input;

/// <summary>Makes the window's cursor follow what the game asked for (lock and visibility), calling
/// raylib only when something changes.</summary>
internal sealed class CursorControl
{
    private bool _locked;
    private bool _visible = true;

    public bool Locked => _locked;

    /// <summary>True on the frame after the lock changed: raylib warps the pointer then, and that jump is no look.</summary>
    public bool JustChanged { get; private set; }

    public void Apply(InputState input)
    {
        JustChanged = false;
        var wantLock = input.LockState == CursorLockMode.Locked;
        if (wantLock != _locked)
        {
            if (wantLock)
            {
                Raylib.DisableCursor();
                _visible = false;
            }
            else
            {
                Raylib.EnableCursor();
                _visible = true;
            }
            _locked = wantLock;
            JustChanged = true;
        }
        if (!_locked && input.CursorVisible != _visible)
        {
            if (input.CursorVisible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
            _visible = input.CursorVisible;
        }
    }
}
