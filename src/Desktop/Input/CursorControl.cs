using Raylib_cs;
using Sortie.Core.Input;

namespace Sortie.Desktop.Input;

/// <summary>
/// Makes the window's cursor follow what the game asked for (lock and visibility), calling raylib only
/// when something changes. While the game stands still (time scale 0: a pause or level-end panel, a
/// menu) the cursor is free whatever the scene asked, so the panel's buttons can be reached.
/// </summary>
internal sealed class CursorControl
{
    // The delta of the frame after a change carries raylib's warp of the pointer; skip it and one more.
    private const int SettleFrames = 2;

    private bool _locked;
    private bool _visible = true;
    private int _settle = SettleFrames;

    public bool Locked => _locked;

    /// <summary>Mouse movement turns the view: the cursor is captured and no warp or jump is pending.</summary>
    public bool LookAllowed => _locked && _settle == 0;

    /// <summary>The next mouse deltas are no look: the capture changed, the window lost or got focus, was resized, or a scene loaded.</summary>
    public void Settle() => _settle = SettleFrames;

    public void Apply(InputState input, float timeScale)
    {
        if (_settle > 0)
        {
            _settle--;
        }
        var wantLock = input.LockState == CursorLockMode.Locked && timeScale > 0f;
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
            Settle();
        }
        var wantVisible = input.CursorVisible || timeScale <= 0f;
        if (!_locked && wantVisible != _visible)
        {
            if (wantVisible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
            _visible = wantVisible;
        }
    }
}
