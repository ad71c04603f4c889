using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// A civilian to rescue, on the civilian's object with its trigger volume. When the player stands in the volume
/// with "Use" held, the rescue happens once: the volume goes off, the civilian turns happy, the sound plays at
/// the civilian, <see cref="onDie"/> runs (bound to <see cref="CivilianSaveMission.SaveCivilian"/>), and 3 s later
/// the civilian's object goes, which is when the mission counter sees it gone.
/// </summary>
public sealed class SaveCivilian : Component
{
    private const float GoneAfter = 3f;

    public EventList onDie = new();
    public AudioClip? saveSound;
    public Animator? animator;
    private Collider? m_Collider;

    protected override void Start()
    {
        m_Collider = GetComponent<Collider>();
        animator = GetComponent<Animator>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!UseDeed.Begin(this, other, m_Collider, GoneAfter, "this object has no collider, so the civilian cannot be rescued"))
        {
            return;
        }
        if (animator is null)
        {
            ReportUnset(nameof(animator), "this object has no Animator, so the civilian does not turn happy");
        }
        else
        {
            animator.SetTrigger("IsHappy");
        }
        // The wait lets the happy animation play before the civilian goes.
        UseDeed.Finish(this, GoneAfter, saveSound, nameof(saveSound), "the rescue is silent", onDie);
    }
}
