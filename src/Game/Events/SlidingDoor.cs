using Sortie.Core.Animation;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// A door that a trigger box opens by message ("sendMessage": "Open") or an event list calls: it cross-fades
/// the clip <see cref="openClip"/> (or <see cref="closeClip"/>) of the <see cref="ClipAnimation"/> on its own
/// object. The door's collider moves with it, so a door that slides up clears the way.
/// </summary>
public sealed class SlidingDoor : Component
{
    public string openClip = "Open";
    public string closeClip = "Close";
    public float fadeTime = 0.3f;

    public void Open() => Play(openClip, nameof(openClip));

    public void Close() => Play(closeClip, nameof(closeClip));

    private void Play(string clip, string field)
    {
        var clips = GetComponent<ClipAnimation>();
        if (clips is null)
        {
            ReportUnset("ClipAnimation", "this door has no ClipAnimation, so it does not move");
            return;
        }
        if (string.IsNullOrEmpty(clip))
        {
            ReportUnset(field, "the door does not move");
            return;
        }
        clips.CrossFade(clip, fadeTime, PlayMode.StopAll);
    }
}
