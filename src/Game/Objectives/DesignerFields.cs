using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>What the objective and mission components do about a switched object left empty or already gone:
/// report it once (<see cref="Component.ReportUnset"/>) and skip that one switch.</summary>
internal static class DesignerFields
{
    public static void Switch(Component owner, GameObject? target, string field, bool active)
    {
        var consequence = active ? "nothing is switched on in its place" : "nothing is switched off in its place";
        if (target is null)
        {
            owner.ReportUnset(field, consequence);
            return;
        }
        if (target.IsDestroyed)
        {
            owner.ReportUnset(field, "its object is already gone; " + consequence);
            return;
        }
        target.SetActive(active);
    }
}
