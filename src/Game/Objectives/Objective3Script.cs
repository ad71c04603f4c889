using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// The PDA hunt of a level, placed on the player's view. It works as <see cref="ObjectiveScript"/> does,
/// with its own label suffix and message, and 1 s after the all-collected message first showed
/// ObjTrigger and Obj2Trigger are switched on and Obj3Trigger off.
/// </summary>
public sealed class Objective3Script : ItemHunt
{
    private const string Suffix = " PDAs";
    private const string AllCollected = "All PDAs Collected. Get Out Of Here!";

    public GameObject? ObjTrigger;
    public GameObject? Obj2Trigger;
    public GameObject? Obj3Trigger;

    public Objective3Script() : base(Suffix, AllCollected)
    {
    }

    private protected override float SwitchDelay => 1f;

    private protected override void SwitchTriggers()
    {
        DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        DesignerFields.Switch(this, Obj2Trigger, nameof(Obj2Trigger), true);
        DesignerFields.Switch(this, Obj3Trigger, nameof(Obj3Trigger), false);
    }
}
