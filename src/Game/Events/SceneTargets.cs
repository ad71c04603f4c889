using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// What the text and object switch triggers do to the objects a designer gave them. A target left empty, or
/// one that is already gone (a wall a trigger removed earlier), is reported once for that object and field
/// and skipped; the trigger's other actions still run.
/// </summary>
internal static class SceneTargets
{
    public static void SetActive(Component owner, GameObject? target, string field, bool active)
    {
        if (Usable(owner, target, field, active ? "nothing is switched on in its place" : "nothing is switched off in its place"))
        {
            target!.SetActive(active);
        }
    }

    public static void Destroy(Component owner, GameObject? target, string field, float delay = 0f)
    {
        if (Usable(owner, target, field, "nothing is removed in its place"))
        {
            owner.Destroy(target!, delay);
        }
    }

    private static bool Usable(Component owner, GameObject? target, string field, string consequence)
    {
        if (target is null)
        {
            owner.ReportUnset(field, consequence);
            return false;
        }
        if (target.IsDestroyed)
        {
            owner.ReportUnset(field, "its object is already gone; " + consequence);
            return false;
        }
        return true;
    }
}
