using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// The teddy bear hunt of a level, placed on the player's view. It works as <see cref="ObjectiveScript"/> does,
/// with its own label suffix and message, and 1 s after the all-collected message first showed
/// ObjTrigger, Obj2Trigger and Obj3Trigger are switched on.
/// </summary>
public sealed class Objective4Script : ItemHunt
{
    private const string Suffix = " Teddy Bears";
    private const string AllCollected = "All Teddy Bears Collected. Now Find Your Son !!!";

    public GameObject? ObjTrigger;
    public GameObject? Obj2Trigger;
    public GameObject? Obj3Trigger;

    public Objective4Script() : base(Suffix, AllCollected)
    {
    }

    private protected override float SwitchDelay => 1f;

    private protected override void SwitchTriggers()
    {
        DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        DesignerFields.Switch(this, Obj2Trigger, nameof(Obj2Trigger), true);
        DesignerFields.Switch(this, Obj3Trigger, nameof(Obj3Trigger), true);
    }
}
