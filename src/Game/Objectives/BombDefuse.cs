using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// A bomb to defuse, on the bomb's object with its trigger volume. When the player stands in the
/// volume with "Use" held, the defusing happens once: the volume goes off, the sound plays at the bomb,
/// <see cref="onDie"/> runs (bound to the SaveCivilian of <see cref="DefuseBombMission"/> or
/// <see cref="DefuseBombMission2"/>), and 0.5 s later the bomb's object goes.
/// </summary>
public sealed class BombDefuse : Component
{
    private const float GoneAfter = 0.5f;

    public EventList onDie = new();
    public AudioClip? bombSound;
    private Collider? m_Collider;

    protected override void Start()
    {
        m_Collider = GetComponent<Collider>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (UseDeed.Begin(this, other, m_Collider, GoneAfter, "this object has no collider, so the bomb cannot be defused"))
        {
            UseDeed.Finish(this, GoneAfter, bombSound, nameof(bombSound), "the defusing is silent", onDie);
        }
    }
}
