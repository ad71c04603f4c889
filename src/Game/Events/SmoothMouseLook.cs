using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Packages.Controller;

namespace Sortie.Game.Events;

/// <summary>
/// Turns the first-person view from the player's look input: yaw and pitch in degrees, limited, with the
/// weapon's recoil as an offset, smoothed toward the target rotation and kept free of roll. Also keeps the
/// cursor locked or free (the L key toggles it). Other components write the run-time inputs between frames.
/// </summary>
public sealed class SmoothMouseLook : Component, ILookCamera
{
    /// <summary>Seconds after the player was moved during which the view snaps instead of smoothing.</summary>
    private const float SnapWindow = 0.1f;

    /// <summary>Frame rate at which the smoothing factor equals <see cref="smoothSpeed"/>.</summary>
    private const float SmoothingFrameRate = 60f;

    private PlayerInput? InputComponent;
    private GameObject? playerObj;
    public bool cursorLocked = false;
    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    private readonly float minimumX = -360f;
    private readonly float maximumX = 360f;
    public float minimumY = -85f;
    public float maximumY = 85f;
    public float rotationX = 0f;
    public float rotationY = 0f;
    public Quaternion xQuaternion;
    public Quaternion yQuaternion;
    public float inputY = 0f;
    public float horizontalDelta = 0f;
    public float smoothSpeed = 0.35f;
    public float playerMovedTime = 0f;
    public Quaternion originalRotation;
    public Transform? myTransform;
    public float recoilX = 0f;
    public float recoilY = 0f;
    public bool dzAiming = false;
    public bool invertVerticalLook = false;
    public bool thirdPerson = false;

    protected override void Start()
    {
        var control = Engine.MainCamera?.GameObject.GetComponent<CameraControl>();
        playerObj = control?.playerObj;
        InputComponent = playerObj?.GetComponent<PlayerInput>();
        if (InputComponent is null)
        {
            var missing = control is null ? "the main camera's CameraControl"
                : playerObj is null ? "CameraControl.playerObj"
                : $"a PlayerInput on '{playerObj.Name}'";
            Engine.Log.WriteOnce($"missing:{GameObject.Id}:SmoothMouseLook",
                $"{GameObject.Name}: SmoothMouseLook cannot find {missing}; the view will not turn");
            return;
        }
        var body = GetComponent<Body>();
        if (body is not null)
        {
            body.FreezeRotation = true;
        }
        myTransform = Transform;
        var parent = Transform.Parent is { } p ? Rotations.ToEuler(p.Rotation) : Vector3.Zero;
        originalRotation = Rotations.FromEuler(parent.X, parent.Y, 0f);
        sensitivityAmt = sensitivity;
        Engine.Input.LockState = CursorLockMode.None;
        Engine.Input.CursorVisible = true;
    }

    protected override void Update()
    {
        if (InputComponent is null || myTransform is null)
        {
            return;
        }
        var ts = Engine.Time.TimeScale;
        var dt = Engine.Time.SmoothDeltaTime;
        if (ts <= 0f || dt <= 0f)
        {
            Engine.Input.LockState = CursorLockMode.None;
            Engine.Input.CursorVisible = true;
            return;
        }
        HideShowCur();

        horizontalDelta = rotationX;
        if (!dzAiming)
        {
            rotationX += InputComponent.lookHorizontal * sensitivityAmt * ts;
            if (!invertVerticalLook)
            {
                rotationY += InputComponent.lookVertical * sensitivityAmt * ts;
            }
            else
            {
                rotationY -= InputComponent.lookVertical * sensitivityAmt * ts;
            }
        }

        // Recoil too large for the pitch range becomes part of the angle itself.
        if (recoilY > maximumY - InputComponent.lookVertical * sensitivityAmt * ts)
        {
            rotationY += recoilY;
            recoilY = 0f;
        }
        if (recoilX > maximumX - InputComponent.lookHorizontal * sensitivityAmt * ts)
        {
            rotationX += recoilX;
            recoilX = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        inputY = rotationY + recoilY;

        xQuaternion = Rotations.AngleAxis(rotationX + recoilX, Vector3.UnitY);
        yQuaternion = Rotations.AngleAxis(rotationY + recoilY, -Vector3.UnitX);

        var turned = Rotations.Wrap360(rotationX - horizontalDelta);
        horizontalDelta = turned > 180f ? turned - 360f : turned;

        if (thirdPerson)
        {
            return;
        }

        var target = originalRotation * xQuaternion * yQuaternion;
        if (Engine.Time.Time > playerMovedTime + SnapWindow)
        {
            myTransform.Rotation = Rotations.Slerp(myTransform.Rotation, target, smoothSpeed * dt * SmoothingFrameRate / ts);
        }
        else
        {
            myTransform.Rotation = target;
        }

        var euler = Rotations.ToEuler(myTransform.Rotation);
        myTransform.Rotation = Rotations.FromEuler(euler.X, euler.Y, 0f);
    }

    /// <summary>The angle's remainder of a full turn (keeping its sign), limited to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        var r = angle % 360f;
        if (r < min)
        {
            return min;
        }
        return r > max ? max : r;
    }

    /// <summary>Applies the cursor lock of <see cref="cursorLocked"/>; an L press flips it for the next frame.</summary>
    public void HideShowCur()
    {
        var input = Engine.Input;
        if (cursorLocked)
        {
            input.LockState = CursorLockMode.Locked;
            input.CursorVisible = false;
            if (input.GetKeyDown(Key.L))
            {
                cursorLocked = false;
            }
        }
        else
        {
            input.LockState = CursorLockMode.None;
            input.CursorVisible = true;
            if (input.GetKeyDown(Key.L))
            {
                cursorLocked = true;
            }
        }
    }

    void ILookCamera.AddRecoil(float horizontal, float vertical)
    {
        recoilX += horizontal;
        recoilY += vertical;
    }

    void ILookCamera.PlayerMoved(float gameTime) => playerMovedTime = gameTime;
}
