using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Objectives;

/// <summary>
/// The count of civilians rescued, on the UiText that shows it. Every frame the text shows
/// <see cref="saveCount"/>, and while no active object tagged "Civilian" is left, ObjTrigger is switched on.
/// The count follows the calls of <see cref="SaveCivilian"/>; the opening follows the civilians still in the
/// scene, so a rescued civilian counts at once but leaves the scene only when its object goes.
/// </summary>
public sealed class CivilianSaveMission : Component
{
    private const string TargetTag = TagNames.Civilian;

    /// <summary>Process-wide; each component of this class resets it before its own first frame.</summary>
    public static int saveCount;

    private int civilian;
    public GameObject? ObjTrigger;
    private UiText? text;

    private readonly NumberText _shown = new();

    protected override void Start()
    {
        text = GetComponent<UiText>();
        saveCount = 0;
    }

    protected override void Update()
    {
        if (text is null)
        {
            ReportUnset(nameof(text), "this object has no UiText, so the count is not shown");
        }
        else
        {
            text.Text = _shown.Of(saveCount);
        }
        civilian = Engine.World.Tags.CountActive(TargetTag);
        if (civilian <= 0)
        {
            DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        }
    }

    /// <summary>Called by the onDie list of each civilian's <see cref="Objectives.SaveCivilian"/>, as bound in the scene.</summary>
    public void SaveCivilian() => saveCount++;
}
