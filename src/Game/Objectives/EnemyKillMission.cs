using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Objectives;

/// <summary>
/// The count of enemies killed, on the UiText that shows it. Every frame the text shows <see cref="killCount"/>,
/// and while no active object tagged "Flesh" (a living enemy) is left, ObjTrigger is switched on. The count
/// follows the calls of <see cref="CountingKills"/>; the opening follows the enemies still alive.
/// </summary>
public sealed class EnemyKillMission : Component
{
    private const string TargetTag = TagNames.Flesh;

    /// <summary>Process-wide; each component of this class resets it before its own first frame.</summary>
    public static int killCount;

    private int enemy;
    public GameObject? ObjTrigger;
    private UiText? text;

    private readonly NumberText _shown = new();

    protected override void Start()
    {
        text = GetComponent<UiText>();
        killCount = 0;
    }

    protected override void Update()
    {
        if (text is null)
        {
            ReportUnset(nameof(text), "this object has no UiText, so the count is not shown");
        }
        else
        {
            text.Text = _shown.Of(killCount);
        }
        enemy = Engine.World.Tags.CountActive(TargetTag);
        if (enemy <= 0)
        {
            DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
        }
    }

    /// <summary>Called by each enemy's death event list, as bound in the scene; the controller raises it once per enemy.</summary>
    public void CountingKills() => killCount++;
}
