using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// The keycard hunt of the first levels, placed on the player's view (see <see cref="ItemHunt"/>); 3 s after the
/// all-collected message first showed, ObjTrigger, ObjTrigger1 and ObjTrigger2 are switched on.
/// </summary>
public sealed class ObjectiveScript : ItemHunt
{
    private const string Suffix = " Keycard";
    private const string AllCollected = "Keycard Collected. Go To The Labaratory.";

    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger1;
    public GameObject? ObjTrigger2;

    public ObjectiveScript() : base(Suffix, AllCollected)
    {
    }

    private protected override float SwitchDelay => 3f;

    private protected override void SwitchTriggers()
    {
        DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        DesignerFields.Switch(this, ObjTrigger1, nameof(ObjTrigger1), true);
        DesignerFields.Switch(this, ObjTrigger2, nameof(ObjTrigger2), true);
    }
}
