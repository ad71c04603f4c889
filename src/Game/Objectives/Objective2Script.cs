using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// The keycard hunt of a level, placed on the player's view. It works as <see cref="ObjectiveScript"/> does,
/// with its own label suffix and message, and 1 s after the all-collected message first showed
/// ObjTrigger is switched on and Obj1Trigger off.
/// </summary>
public sealed class Objective2Script : ItemHunt
{
    private const string Suffix = " Keycards";
    private const string AllCollected = "All Keycards Collected. Go To The Labaratory.";

    public GameObject? ObjTrigger;
    public GameObject? Obj1Trigger;

    public Objective2Script() : base(Suffix, AllCollected)
    {
    }

    private protected override float SwitchDelay => 1f;

    private protected override void SwitchTriggers()
    {
        DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        DesignerFields.Switch(this, Obj1Trigger, nameof(Obj1Trigger), false);
    }
}
