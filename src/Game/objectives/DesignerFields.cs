using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// What the objective and mission components do about a designer field left empty: write one log line naming
/// the object and the field, and skip that one action. The bit per field keeps a per-frame caller from
/// building the line again on every frame after the first.
/// </summary>
internal static class DesignerFields
{
    public static void ReportMissing(Component owner, ref int reported, int bit, string field, string consequence)
    {
        if ((reported & bit) != 0)
        {
            return;
        }
        reported |= bit;
        var type = owner.GetType().Name;
        owner.Engine.Log.WriteOnce($"unset:{owner.GameObject.Id}:{type}.{field}",
            $"{owner.GameObject.Name}: {type}.{field} is not set; {consequence}");
    }

    /// <summary>Switches a designer-chosen object on or off; an empty field is reported and skipped.</summary>
    public static void Switch(Component owner, ref int reported, int bit, GameObject? target, string field, bool active)
    {
        if (target is null)
        {
            ReportMissing(owner, ref reported, bit, field, active ? "nothing is switched on in its place" : "nothing is switched off in its place");
            return;
        }
        target.SetActive(active);
    }
}
