using Sortie.Core.Animation;
using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Primitives;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Packages.Controller;

/// <summary>
/// An enemy that can be shot: tagged "Flesh" in the level. The hit that takes <see cref="hitPoints"/> to
/// zero kills it once: it stops shooting, falls over, stops blocking, loses its "Flesh" tag, and then
/// <see cref="onDeath"/> runs (so listeners counting "Flesh" already see it gone). An Animator on the same object
/// with states triggered by "Hit" and "Fall" plays them (a skinned figure's clips); without a "Fall" state the
/// object itself is tipped over backwards.
/// </summary>
public sealed class Enemy : Component
{
    private const string DeadTag = "Untagged";

    /// <summary>Animator triggers a figure may have: a hit it survives, and its death.</summary>
    public const string HitTrigger = "Hit";
    public const string FallTrigger = "Fall";

    public float hitPoints = 100f;
    public EventList onDeath = new();
    public AudioClip? deathSound;

    /// <summary>Seconds a hit it survives keeps it from shooting back.</summary>
    public float flinchTime = 0.4f;

    private const float FlashTime = 0.12f;
    private static readonly Color _hitColour = new(1f, 0.85f, 0.75f);
    private Color? _bodyColour;

    public bool IsDead { get; private set; }

    /// <summary>Called by the player's weapon for each hit.</summary>
    public void TakeDamage(float damage)
    {
        if (IsDead || damage <= 0f)
        {
            return;
        }
        hitPoints -= damage;
        if (hitPoints > 0f)
        {
            Flinch();
            return;
        }
        IsDead = true;
        StopAllCoroutines();
        if (_bodyColour is { } colour && GameObject.Look is { } look)
        {
            look.Color = colour;
        }
        var shooter = GetComponent<EnemyShooter>();
        if (shooter is not null)
        {
            shooter.Enabled = false;
        }
        Engine.Audio.PlayClipAtPoint(deathSound, Transform.Position);
        FallOver();
        StripTags(GameObject);
        onDeath.Invoke();
    }

    /// <summary>A hit it survives: it flashes, and its aim is thrown off for a moment as it turns on the player.</summary>
    private void Flinch()
    {
        GetComponent<EnemyShooter>()?.Startled(flinchTime);
        if (GetComponent<Animator>() is { } animator && animator.HasTrigger(HitTrigger))
        {
            animator.SetTrigger(HitTrigger);
        }
        if (GameObject.Look is not { } look)
        {
            return;
        }
        _bodyColour ??= look.Color;
        look.Color = _hitColour;
        StartCoroutine(EndFlash());
    }

    private IEnumerator<Wait> EndFlash()
    {
        yield return Wait.ForSeconds(FlashTime);
        if (_bodyColour is { } colour && GameObject.Look is { } look)
        {
            look.Color = colour;
        }
    }

    /// <summary>Lies down backwards on the floor; its colliders stop blocking shots and the player.</summary>
    private void FallOver()
    {
        // A figure with a fall of its own (a skinned model's clip) plays it; a plain shape is tipped over.
        if (GetComponent<Animator>() is { } animator && animator.HasTrigger(FallTrigger))
        {
            animator.SetTrigger(FallTrigger);
            // The clip moves the figure only; what it carries as objects of its own (the gun in its hand, the
            // visor on its head) goes down with it instead of hanging where it stood.
            if (Transform.Children.Count > 0)
            {
                StartCoroutine(TipCarried());
            }
        }
        else
        {
            TipOver();
        }
        foreach (var c in GameObject.Components)
        {
            if (c is Collider collider)
            {
                collider.Enabled = false;
            }
        }
    }

    /// <summary>Seconds the carried objects take to reach the floor, about as long as the figure's fall.</summary>
    private const float CarriedFallTime = 0.7f;

    /// <summary>Height over the floor at which what the figure carried comes to rest.</summary>
    private const float CarriedRestHeight = 0.08f;

    /// <summary>
    /// Takes the children down with the figure: each goes where the figure's fall on its back takes it (tipped
    /// backwards about the foot, its look's offset) and comes to rest on the floor. What would end standing on its
    /// end (the gun held out in front) drops on its side instead. Slowly at first, quicker as they go, so they land
    /// with the figure.
    /// </summary>
    private IEnumerator<Wait> TipCarried()
    {
        var pivot = GameObject.Look?.Offset ?? Vector3.Zero;
        var fall = Rotations.AngleAxis(-90f, Vector3.UnitX);
        var carried = new List<(Transform Child, Vector3 From, Quaternion Turn, Vector3 To, Quaternion Lying)>();
        foreach (var child in Transform.Children)
        {
            var from = child.LocalPosition;
            var turn = child.LocalRotation;
            var to = pivot + Vector3.Transform(from - pivot, fall);
            to.Y = MathF.Min(to.Y, pivot.Y + CarriedRestHeight);
            var lying = fall * turn;
            if (MathF.Abs(Vector3.Transform(Vector3.UnitZ, lying).Y) > 0.7f)
            {
                lying = Rotations.AngleAxis(90f, Vector3.Transform(Vector3.UnitZ, turn)) * turn;
            }
            carried.Add((child, from, turn, to, lying));
        }
        var start = Engine.Time.Time;
        while (true)
        {
            var t = Math.Clamp((Engine.Time.Time - start) / CarriedFallTime, 0f, 1f);
            var k = t * t;
            foreach (var (child, from, turn, to, lying) in carried)
            {
                if (!child.GameObject.IsDestroyed)
                {
                    // Along the arc of the fall, not straight through the body.
                    var along = pivot + Vector3.Transform(from - pivot, Rotations.AngleAxis(-90f * k, Vector3.UnitX));
                    child.LocalPosition = Vector3.Lerp(along, to, k);
                    child.LocalRotation = Quaternion.Slerp(turn, lying, k);
                }
            }
            if (t >= 1f)
            {
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private void TipOver()
    {
        var height = GameObject.Look is { } look ? (look.Size.Y - look.Size.X) * 0.5f * Transform.LossyScale.Y : 0f;
        Transform.Rotation = Transform.Rotation * Rotations.AngleAxis(-90f, Vector3.UnitX);
        Transform.Position -= new Vector3(0f, MathF.Max(0f, height), 0f);
    }

    private static void StripTags(GameObject o)
    {
        if (o.CompareTag(TagNames.Flesh))
        {
            o.Tag = DeadTag;
        }
        foreach (var child in o.Transform.Children)
        {
            StripTags(child.GameObject);
        }
    }
}
