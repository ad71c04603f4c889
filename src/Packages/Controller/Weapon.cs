using Sortie.Core.Content;
using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Input;

namespace Sortie.Packages.Controller;

/// <summary>
/// The player's gun, on the view object: while "Fire" is held it shoots along the view every
/// <see cref="fireInterval"/> seconds, hurts the <see cref="Enemy"/> it hits and kicks the look camera,
/// which then settles back at <see cref="recoilRecovery"/>.
/// </summary>
public sealed class Weapon : Component
{
    public float fireInterval = 0.15f;
    // A ray cast's length in metres.
    [ValueRange(0, 1000)]
    public float range = 100f;
    public float damage = 25f;

    /// <summary>Degrees the view kicks up per shot; the sideways kick is at most a quarter of it, either way.</summary>
    public float recoil = 1f;

    /// <summary>Degrees per second the kick goes back down.</summary>
    public float recoilRecovery = 6f;

    public AudioClip? fireSound;

    /// <summary>Draw the gun in the lower right of the view, with a flash at its muzzle for each shot.</summary>
    public bool showModel = true;

    /// <summary>The gun's model (a .glb, barrel along its forward axis); without one the gun is two plain boxes.</summary>
    public Model? gunModel;

    private const int IgnoreRaycastLayer = 2;

    // Seeded, so a scripted run of a level shoots the same way every time.
    private readonly Random _random = new(7);
    private float _nextShotTime;
    private float _kickX;
    private float _kickY;

    // Where the gun sits in the view, and how far a shot pushes it back.
    private static readonly Vector3 _modelAt = new(0.18f, -0.16f, 0.42f);
    private const float KickBack = 0.03f;
    private const float GunModelScale = 0.5f;
    private const float FlashTime = 0.05f;

    private Transform? _model;
    private GameObject? _flash;
    private float _flashUntil;
    private float _modelKick;

    /// <summary>Shots fired since the level started.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Game time of the latest shot that hit an enemy; the HUD shows a hit marker for a moment.</summary>
    public float LastHitTime { get; private set; } = float.NegativeInfinity;

    protected override void Start()
    {
        if (!showModel)
        {
            return;
        }
        var world = Engine.World;
        var gun = world.CreateObject("WeaponModel", Transform);
        gun.Layer = IgnoreRaycastLayer;
        gun.Transform.LocalPosition = _modelAt;
        if (gunModel is not null)
        {
            gun.Look = new Look { Model = gunModel, Size = new Vector3(GunModelScale) };
        }
        else
        {
            gun.Look = new Look { Shape = LookShape.Box, Size = new Vector3(0.03f, 0.04f, 0.2f), Color = new Color(0.16f, 0.17f, 0.19f) };
            var grip = world.CreateObject("Grip", gun.Transform);
            grip.Layer = IgnoreRaycastLayer;
            grip.Transform.LocalPosition = new Vector3(0f, -0.04f, -0.06f);
            grip.Look = new Look { Shape = LookShape.Box, Size = new Vector3(0.03f, 0.06f, 0.035f), Color = new Color(0.1f, 0.1f, 0.11f) };
        }
        _flash = world.CreateObject("MuzzleFlash", gun.Transform);
        _flash.Layer = IgnoreRaycastLayer;
        _flash.Transform.LocalPosition = gunModel is null ? new Vector3(0f, 0.005f, 0.13f) : new Vector3(0f, 0.02f, 0.2f);
        _flash.Look = new Look { Shape = LookShape.Sphere, Size = new Vector3(0.045f, 0.045f, 0.045f), Color = new Color(1f, 0.85f, 0.35f), Emissive = true };
        _flash.SetActive(false);
        _model = gun.Transform;
    }

    protected override void Update()
    {
        var time = Engine.Time;
        if (time.DeltaTime <= 0f)
        {
            return;
        }
        Recover(time.DeltaTime);
        AnimateModel(time.Time, time.DeltaTime);
        if (!Engine.Input.GetButton(Buttons.Fire) || time.Time < _nextShotTime)
        {
            return;
        }
        _nextShotTime = time.Time + fireInterval;
        Fire();
    }

    private void Fire()
    {
        ShotsFired++;
        var player = GetComponent<CameraControl>()?.playerObj ?? GameObject.GetComponentInParent<PlayerMotor>()?.GameObject ?? GameObject;
        if (ShotRay.Cast(Engine, Transform.Position, Transform.Forward, range, player, out var hit))
        {
            if (hit.Collider.GameObject.GetComponentInParent<Enemy>() is { IsDead: false } enemy)
            {
                enemy.TakeDamage(damage);
                LastHitTime = Engine.Time.Time;
            }
        }
        _flashUntil = Engine.Time.Time + FlashTime;
        _modelKick = KickBack;
        _flash?.SetActive(true);
        Engine.Audio.PlayClipAtPoint(fireSound, Transform.Position);
        var look = GetComponent<ILookCamera>();
        if (look is not null)
        {
            var sideways = ((float)_random.NextDouble() * 2f - 1f) * 0.25f * recoil;
            look.AddRecoil(sideways, recoil);
            _kickX += sideways;
            _kickY += recoil;
        }
    }

    /// <summary>The gun slides back to rest after a shot's kick, and the flash goes out after a moment.</summary>
    private void AnimateModel(float now, float dt)
    {
        if (_model is null)
        {
            return;
        }
        if (_flash is not null && _flash.ActiveSelf && now >= _flashUntil)
        {
            _flash.SetActive(false);
        }
        _modelKick = MathF.Max(0f, _modelKick - dt * 0.3f);
        _model.LocalPosition = _modelAt - new Vector3(0f, 0f, _modelKick);
    }

    /// <summary>Takes back part of the kick still on the view.</summary>
    private void Recover(float dt)
    {
        if (_kickX == 0f && _kickY == 0f)
        {
            return;
        }
        var back = recoilRecovery * dt;
        var x = MathF.CopySign(MathF.Min(back, MathF.Abs(_kickX)), _kickX);
        var y = MathF.CopySign(MathF.Min(back, MathF.Abs(_kickY)), _kickY);
        _kickX -= x;
        _kickY -= y;
        GetComponent<ILookCamera>()?.AddRecoil(-x, -y);
    }
}
