namespace Sortie.Desktop.Input;

/// <summary>
/// One mouse button as the game sees it, fed press by press (from the X raw events, or from raylib's
/// per-frame state where there are none). A press and release that both fall between two frames still
/// make a press, one frame held and a click. A button held across a scene load is up in the new scene,
/// and letting go of it is no click.
/// </summary>
internal sealed class PointerButton
{
    private bool _down;

    /// <summary>A press began since the last frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Presses that ended since the last frame: each one is a click.</summary>
    public int Releases { get; private set; }

    /// <summary>Held in this frame (a press that already ended counts for the frame it falls in).</summary>
    public bool Down => _down || Pressed;

    public void BeginFrame()
    {
        Pressed = false;
        Releases = 0;
    }

    public void Press()
    {
        if (!_down)
        {
            _down = true;
            Pressed = true;
        }
    }

    public void Release()
    {
        if (_down)
        {
            _down = false;
            Releases++;
        }
    }

    /// <summary>The press under way belongs to the scene that ended: no hold, and no click when it ends.</summary>
    public void Forget()
    {
        _down = false;
        Pressed = false;
        Releases = 0;
    }

    /// <summary>The device says the button is up although no release came (the event source lost one).</summary>
    public void LetGo() => _down = false;
}
