using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Input;
using Sortie.Packages.Controller;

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
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        if (!other.GameObject.CompareTag(TagNames.Player))
        {
            return;
        }
        // Switching the volume off is the only thing that makes the rescue happen once; without one to switch
        // off it would repeat in every physics step, so it does not happen at all.
        if (m_Collider is null)
        {
            ReportUnset(nameof(m_Collider), "this object has no collider, so the civilian cannot be rescued");
            return;
        }
        m_Collider.Enabled = false;
        // The player's HUD shows the ring of this until the object goes.
        UseProgress.Of(Engine).Begin(GameObject, GoneAfter);
        if (animator is null)
        {
            ReportUnset(nameof(animator), "this object has no Animator, so the civilian does not turn happy");
        }
        else
        {
            animator.SetTrigger("IsHappy");
        }
        StartCoroutine(waitForAnim());
        if (saveSound is null)
        {
            ReportUnset(nameof(saveSound), "the rescue is silent");
        }
        else
        {
            Engine.Audio.PlayClipAtPoint(saveSound, Transform.Position, 1f);
        }
        onDie.Invoke();
    }

    // The wait lets the happy animation play before the civilian goes.
    private IEnumerator<Wait> waitForAnim()
    {
        yield return Wait.ForSeconds(GoneAfter);
        Engine.World.Destroy(GameObject);
    }
}
