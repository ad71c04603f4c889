using System.Numerics;
using Sortie.Core.Primitives;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Input;
using Sortie.Core.Content;

namespace Sortie.Packages.Controller;

/// <summary>
/// Walks the player from the movement axes, relative to where the view looks, with gravity and jumps.
/// Needs a collider (a capsule) on the same object; the collision work is the engine's character mover.
/// </summary>
public sealed class PlayerMotor : Component
{
    /// <summary>Long frames are cut into motor steps of at most this, so jumps and falls come out the same at any frame rate.</summary>
    private const float MaxStepTime = 0.05f;
    private const int MaxSteps = 10;
    private const float MaxFallSpeed = 50f;

    // Metres and seconds. The ranges keep a level playable: beyond them the player leaves the world in a frame.
    [ValueRange(0, 50)]
    public float walkSpeed = 4f;
    [ValueRange(0, 50)]
    public float jumpSpeed = 5f;
    [ValueRange(0, 100)]
    public float gravity = 18f;
    [ValueRange(0, 2)]
    public float stepOffset = 0.35f;

    private CharacterMover? _mover;
    private float _verticalSpeed;

    /// <summary>The last move ended standing on something.</summary>
    public bool IsGrounded => _mover?.Grounded ?? false;

    /// <summary>Upward speed in units per second; negative while falling.</summary>
    public float VerticalSpeed => _verticalSpeed;

    protected override void Awake()
    {
        var collider = GetComponent<Collider>();
        if (collider is null || collider.IsTrigger)
        {
            Engine.Log.WriteOnce($"missing:{GameObject.Id}:PlayerMotor.collider",
                $"{GameObject.Name}: PlayerMotor needs a solid collider on its object; the player will not move");
            return;
        }
        _mover = new CharacterMover(collider);
    }

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        if (_mover is null || dt <= 0f)
        {
            return;
        }
        _mover.StepOffset = stepOffset;
        var walk = WalkVelocity();
        var jump = Engine.Input.GetButton(Buttons.Jump);
        var steps = Math.Clamp((int)MathF.Ceiling(dt / MaxStepTime), 1, MaxSteps);
        var h = dt / steps;
        for (var i = 0; i < steps; i++)
        {
            if (_mover.Grounded && _verticalSpeed <= 0f)
            {
                _verticalSpeed = jump ? jumpSpeed : 0f;
            }
            _verticalSpeed = MathF.Max(_verticalSpeed - gravity * h, -MaxFallSpeed);
            _mover.Move(new Vector3(walk.X * h, _verticalSpeed * h, walk.Z * h));
            if (_mover.HitAbove && _verticalSpeed > 0f)
            {
                _verticalSpeed = 0f;
            }
        }
    }

    /// <summary>Puts the player at <paramref name="position"/> at rest, and lets the view snap there instead of swinging.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        _verticalSpeed = 0f;
        var look = Engine.MainCamera?.GameObject.GetComponent<ILookCamera>();
        look?.PlayerMoved(Engine.Time.Time);
    }

    /// <summary>Horizontal velocity wanted by the movement axes, turned by the view's yaw only.</summary>
    private Vector3 WalkVelocity()
    {
        var move = Engine.Input.Move;
        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }
        var view = Engine.MainCamera?.Transform ?? Transform;
        var yaw = Rotations.ToEuler(view.Rotation).Y * Rotations.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        return (right * move.X + forward * move.Y) * walkSpeed;
    }
}
