using Sortie.Core.Content;
using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// An enemy's gun. While it can see the player (nothing between its eyes and the player's middle, within
/// <see cref="sightRange"/>) it turns toward them and, from <see cref="shotInterval"/> seconds after it first
/// saw them, shoots every <see cref="shotInterval"/> seconds; <see cref="accuracy"/> is each shot's chance to hit.
/// </summary>
public sealed class EnemyShooter : Component
{
    // A ray cast's length in metres.
    [ValueRange(0, 1000)]
    public float sightRange = 30f;
    public float shotInterval = 1.5f;

    /// <summary>0 never hits, 1 always does.</summary>
    public float accuracy = 0.4f;

    public float damage = 10f;

    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 180f;

    /// <summary>Where it looks from, relative to its position, in world units.</summary>
    public Vector3 eyeOffset = new(0f, 0.6f, 0f);

    public AudioClip? shotSound;

    private Random _random = new(0);
    private bool _sawPlayer;
    private float _nextShotTime;

    /// <summary>The player was in sight in this frame.</summary>
    public bool SeesPlayer => _sawPlayer;

    /// <summary>Shots fired since the level started.</summary>
    public int ShotsFired { get; private set; }

    // Seeded per enemy, so a scripted run of a level plays out the same every time.
    protected override void Awake() => _random = new Random(GameObject.Id);

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        var player = Engine.World.Tags.FindFirstActive(TagNames.Player);
        if (dt <= 0f || player is null || GetComponent<Enemy>() is { IsDead: true })
        {
            return;
        }
        var target = player.GetComponent<Collider>()?.WorldCenter ?? player.Transform.Position;
        var eyes = Transform.Position + eyeOffset;
        var sees = CanSee(player, eyes, target);
        if (!sees)
        {
            _sawPlayer = false;
            return;
        }
        var now = Engine.Time.Time;
        if (!_sawPlayer)
        {
            _sawPlayer = true;
            _nextShotTime = now + shotInterval;
        }
        TurnToward(target - eyes, dt);
        if (now >= _nextShotTime)
        {
            _nextShotTime = now + shotInterval;
            Shoot(player, eyes);
        }
    }

    private bool CanSee(GameObject player, Vector3 eyes, Vector3 target)
    {
        var toPlayer = target - eyes;
        var distance = toPlayer.Length();
        if (distance > sightRange)
        {
            return false;
        }
        return ShotRay.Cast(Engine, eyes, toPlayer, sightRange, GameObject, out var hit)
            && hit.Collider.Transform.IsSelfOrDescendantOf(player.Transform);
    }

    /// <summary>Turns about the vertical only, at most <see cref="turnSpeed"/> degrees per second.</summary>
    private void TurnToward(Vector3 direction, float dt)
    {
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-8f)
        {
            return;
        }
        var wanted = Rotations.FromEuler(0f, MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg, 0f);
        var current = Transform.Rotation;
        var angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, wanted)))) * Rotations.Rad2Deg;
        var step = turnSpeed * dt;
        Transform.Rotation = angle <= step ? wanted : Quaternion.Slerp(current, wanted, step / angle);
    }

    private void Shoot(GameObject player, Vector3 from)
    {
        ShotsFired++;
        Engine.Audio.PlayClipAtPoint(shotSound, Transform.Position);
        if (_random.NextDouble() < accuracy)
        {
            player.GetComponent<PlayerHealth>()?.TakeDamage(damage, from);
        }
    }

    /// <summary>Hit by the player: it knows where they are at once and turns to them, but is thrown off its aim for a moment.</summary>
    internal void Startled(float delay)
    {
        if (!_sawPlayer)
        {
            _sawPlayer = true;
            _nextShotTime = Engine.Time.Time + shotInterval;
        }
        _nextShotTime = MathF.Max(_nextShotTime, Engine.Time.Time + delay);
    }
}
