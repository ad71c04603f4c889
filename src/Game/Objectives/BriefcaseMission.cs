using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Objectives;

/// <summary>
/// The count of briefcases collected, on the UiText that shows it. Every frame the text shows
/// <see cref="briefcaseCount"/>, and while no active object tagged "Briefcase" is left, ObjTrigger is switched
/// on. The count follows the calls of <see cref="SaveCivilian"/>; the opening follows the briefcases still in
/// the scene.
/// </summary>
public sealed class BriefcaseMission : Component
{
    private const string TargetTag = TagNames.Briefcase;

    /// <summary>Process-wide; each component of this class resets it before its own first frame.</summary>
    public static int briefcaseCount;

    private int briefcase;
    public GameObject? ObjTrigger;
    private UiText? text;

    private readonly NumberText _shown = new();

    protected override void Start()
    {
        text = GetComponent<UiText>();
        briefcaseCount = 0;
    }

    protected override void Update()
    {
        if (text is null)
        {
            ReportUnset(nameof(text), "this object has no UiText, so the count is not shown");
        }
        else
        {
            text.Text = _shown.Of(briefcaseCount);
        }
        briefcase = Engine.World.Tags.CountActive(TargetTag);
        if (briefcase <= 0)
        {
            DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        }
    }

    /// <summary>Called by the onDie list of each briefcase's <see cref="BriefcaseCollect"/>, as bound in the scene.</summary>
    public void SaveCivilian() => briefcaseCount++;
}
