using System.Numerics;
using Sortie.Core;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Game.Events;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Events;

/// <summary>
/// A player with a view that carries the look camera. The input component's scale makes one unit of
/// look input turn one degree at the default sensitivity.
/// </summary>
internal sealed class LookRig : IDisposable
{
    private readonly TestContent _content = new();

    public LookRig(string lookFields = "", string playerRotation = "[0, 0, 0]", string viewExtras = "")
    {
        _content.Scene("level0", $$"""
            { "name": "Player", "tag": "Player", "position": [0, 1, 0], "rotation": {{playerRotation}},
              "components": [ { "type": "PlayerInput", "lookScale": 0.25 } ],
              "children": [
                { "name": "View", "tag": "MainCamera", "position": [0, 0.7, 0] {{viewExtras}},
                  "components": [
                    { "type": "Camera" },
                    { "type": "CameraControl", "playerObj": "Player" },
                    { "type": "SmoothMouseLook" {{lookFields}} } ] } ] }
            """);
        Engine = _content.Start("level0");
        View = Engine.World.Find("Player/View")!;
        Look = View.GetComponent<SmoothMouseLook>()!;
    }

    public Engine Engine { get; }
    public GameObject View { get; }
    public SmoothMouseLook Look { get; }

    /// <summary>Degrees of yaw of the view, in (-180, 180].</summary>
    public float ViewYaw => Signed(Rotations.ToEuler(View.Transform.Rotation).Y);

    /// <summary>Degrees of pitch of the view, positive looking up.</summary>
    public float ViewPitchUp => -Signed(Rotations.ToEuler(View.Transform.Rotation).X);

    /// <summary>Runs past the first tenth of a second, in which the view snaps because the level just started.</summary>
    public void Settle() => Frames(20);

    public void Frames(int count, Vector2 look = default)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Input.Look = look;
            Engine.RunFrame(Run.Frame);
        }
    }

    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * Rotations.Rad2Deg;

    public void Dispose() => _content.Dispose();
}
