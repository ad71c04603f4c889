using Sortie.Core.Assets;
using Sortie.Core.Input;
using Sortie.Core.Physics;
using Sortie.Core.Timing;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// The sound of something done with Use in a volume (a radio called, a charge that blows): the first time a
/// body stands in this object's trigger volume with "Use" held, <see cref="clip"/> plays once at this object,
/// <see cref="delay"/> seconds of game time later (0: at once). It sits beside the component that does the deed
/// and changes nothing else; a pause or an advert holds the delay as it holds the deed.
/// </summary>
public sealed class SoundOnUse : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float delay;

    private bool _used;

    protected override void OnTriggerStay(Collider other)
    {
        if (_used || !Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        _used = true;
        if (clip is null)
        {
            ReportUnset(nameof(clip), "nothing is heard");
            return;
        }
        if (delay > 0f)
        {
            StartCoroutine(PlayLater());
        }
        else
        {
            Play();
        }
    }

    private IEnumerator<Wait> PlayLater()
    {
        yield return Wait.ForSeconds(delay);
        Play();
    }

    private void Play() => Engine.Audio.PlayClipAtPoint(clip, Transform.Position, volume);
}
