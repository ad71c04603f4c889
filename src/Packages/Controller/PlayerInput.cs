using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// The player's look input of this frame, in the units the look camera multiplies by its sensitivity.
/// The look camera reads <see cref="lookHorizontal"/> and <see cref="lookVertical"/> every frame.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Look units per pixel of mouse movement: with sensitivity 4, 0.2 degrees per pixel.</summary>
    public float lookScale = 0.05f;

    /// <summary>Turn to the right wanted this frame.</summary>
    public float lookHorizontal;

    /// <summary>Look up wanted this frame.</summary>
    public float lookVertical;

    protected override void Update()
    {
        var look = Engine.Input.Look;
        lookHorizontal = look.X * lookScale;
        lookVertical = look.Y * lookScale;
    }
}
