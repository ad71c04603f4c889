using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Input;
using Sortie.Packages.Controller;

namespace Sortie.Game.Objectives;

/// <summary>
/// A briefcase to pick up, on the briefcase's object with its trigger volume. When the player stands in the
/// volume with "Use" held, the pickup happens once: the volume goes off, the sound plays at the briefcase,
/// <see cref="onDie"/> runs (bound to <see cref="BriefcaseMission.SaveCivilian"/>), and 1 s later the
/// briefcase's object goes.
/// </summary>
public sealed class BriefcaseCollect : Component
{
    private const float GoneAfter = 1f;

    public EventList onDie = new();
    public AudioClip? briefcaseSound;
    private Collider? m_Collider;


    protected override void Start()
    {
        m_Collider = GetComponent<Collider>();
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
        // Switching the volume off is the only thing that makes the pickup happen once; without one to switch
        // off it would repeat in every physics step, so it does not happen at all.
        if (m_Collider is null)
        {
            ReportUnset(nameof(m_Collider), "this object has no collider, so the briefcase cannot be picked up");
            return;
        }
        m_Collider.Enabled = false;
        // The player's HUD shows the ring of this until the object goes.
        UseProgress.Of(Engine).Begin(GameObject, GoneAfter);
        StartCoroutine(waitForAnim());
        if (briefcaseSound is null)
        {
            ReportUnset(nameof(briefcaseSound), "the pickup is silent");
        }
        else
        {
            Engine.Audio.PlayClipAtPoint(briefcaseSound, Transform.Position, 1f);
        }
        onDie.Invoke();
    }

    private IEnumerator<Wait> waitForAnim()
    {
        yield return Wait.ForSeconds(GoneAfter);
        Engine.World.Destroy(GameObject);
    }
}
