using Sortie.Core.Assets;
using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// The player's gun, on the view object: while "Fire" is held it shoots along the view every
/// <see cref="fireInterval"/> seconds, hurts the <see cref="Enemy"/> it hits and kicks the look camera,
/// which then settles back at <see cref="recoilRecovery"/>.
/// </summary>
public sealed class Weapon : Component
{
    public float fireInterval = 0.15f;
    public float range = 100f;
    public float damage = 25f;

    /// <summary>Degrees the view kicks up per shot; the sideways kick is at most a quarter of it, either way.</summary>
    public float recoil = 1f;

    /// <summary>Degrees per second the kick goes back down.</summary>
    public float recoilRecovery = 6f;

    public AudioClip? fireSound;

    // Seeded, so a scripted run of a level shoots the same way every time.
    private readonly Random _random = new(7);
    private float _nextShotTime;
    private float _kickX;
    private float _kickY;

    /// <summary>Shots fired since the level started.</summary>
    public int ShotsFired { get; private set; }

    protected override void Update()
    {
        var time = Engine.Time;
        if (time.DeltaTime <= 0f)
        {
            return;
        }
        Recover(time.DeltaTime);
        if (!Engine.Input.GetButton("Fire") || time.Time < _nextShotTime)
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
            hit.Collider.GameObject.GetComponentInParent<Enemy>()?.TakeDamage(damage);
        }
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
