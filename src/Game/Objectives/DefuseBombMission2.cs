using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Game.Objectives;

/// <summary>
/// The count of bombs defused, on the UiText that shows it. Every frame the text shows <see cref="bombCount"/>,
/// and while no active object tagged "Bomb" is left, ObjTrigger and ObjTrigger1 are switched on and ObjTrigger2
/// off, every frame again, so whatever switches ObjTrigger2 on meanwhile is undone in the next frame.
/// </summary>
public sealed class DefuseBombMission2 : Component
{
    private const string TargetTag = TagNames.Bomb;

    /// <summary>Process-wide, and not the counter of <see cref="DefuseBombMission"/>; each component of this
    /// class resets it before its own first frame.</summary>
    public static int bombCount;

    private int bomb;
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger1;
    public GameObject? ObjTrigger2;
    private UiText? text;

    private readonly NumberText _shown = new();

    protected override void Start()
    {
        text = GetComponent<UiText>();
        bombCount = 0;
    }

    protected override void Update()
    {
        if (text is null)
        {
            ReportUnset(nameof(text), "this object has no UiText, so the count is not shown");
        }
        else
        {
            text.Text = _shown.Of(bombCount);
        }
        bomb = Engine.World.Tags.CountActive(TargetTag);
        if (bomb <= 0)
        {
            DesignerFields.Switch(this, ObjTrigger, nameof(ObjTrigger), true);
            DesignerFields.Switch(this, ObjTrigger1, nameof(ObjTrigger1), true);
            DesignerFields.Switch(this, ObjTrigger2, nameof(ObjTrigger2), false);
        }
    }

    /// <summary>Called by the onDie list of each bomb's <see cref="BombDefuse"/>, as bound in the scene.</summary>
    public void SaveCivilian() => bombCount++;
}
