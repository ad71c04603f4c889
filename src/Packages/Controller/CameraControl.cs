using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// Sits on the main camera's object and names the player it belongs to; the look camera and the
/// weapon find the player through it.
/// </summary>
public sealed class CameraControl : Component
{
    public GameObject? playerObj;
}
