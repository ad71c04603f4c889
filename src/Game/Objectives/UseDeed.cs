using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Input;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Packages.Controller;

namespace Sortie.Game.Objectives;

/// <summary>
/// What the deeds done by holding Use in an object's trigger volume (<see cref="BombDefuse"/>,
/// <see cref="BriefcaseCollect"/>, <see cref="SaveCivilian"/>) do, written once for all of them: the deed
/// happens once, the volume goes off, the HUD's ring fills, the sound plays where the object is, the deed's
/// event runs, and the object goes a moment later. Each deed keeps its own fields and texts.
/// </summary>
internal static class UseDeed
{
    /// <summary>
    /// True when the player stands in the volume with Use held and the deed starts: the volume is switched off
    /// and the ring of <paramref name="goneAfter"/> seconds begins. False, with nothing done, otherwise.
    /// </summary>
    public static bool Begin(Component deed, Collider other, Collider? volume, float goneAfter, string noVolume)
    {
        if (!deed.Engine.Input.GetButton(Buttons.Use) || !other.GameObject.CompareTag(TagNames.Player))
        {
            return false;
        }
        // Switching the volume off is the only thing that makes the deed happen once; without one to switch off
        // it would repeat in every physics step, so it does not happen at all.
        if (volume is null)
        {
            deed.ReportUnset("m_Collider", noVolume);
            return false;
        }
        volume.Enabled = false;
        // The player's HUD shows the ring of this until the object goes.
        UseProgress.Of(deed.Engine).Begin(deed.GameObject, goneAfter);
        return true;
    }

    /// <summary>The rest of a started deed: the object goes after <paramref name="goneAfter"/> seconds, the sound plays, the event runs.</summary>
    public static void Finish(Component deed, float goneAfter, AudioClip? sound, string soundField, string silent, EventList onDone)
    {
        deed.StartCoroutine(GoneAfter(deed, goneAfter));
        if (sound is null)
        {
            deed.ReportUnset(soundField, silent);
        }
        else
        {
            deed.Engine.Audio.PlayClipAtPoint(sound, deed.Transform.Position, 1f);
        }
        onDone.Invoke();
    }

    private static IEnumerator<Wait> GoneAfter(Component deed, float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        deed.Engine.World.Destroy(deed.GameObject);
    }
}
