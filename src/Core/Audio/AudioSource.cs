using Sortie.Core.Assets;
using Sortie.Core.Scene;

namespace Sortie.Core.Audio;

/// <summary>A sound emitter on a scene object: one-shots at its position, or a looping clip (music).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Without a place: music and menu sounds are heard the same everywhere.</summary>
    public bool Spatial { get; set; } = true;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) =>
        Engine.Audio.Play(clip, Spatial ? Transform.Position : null, Volume * volumeScale);

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        if (Loop)
        {
            IsPlaying = true;
            Engine.Audio.Backend?.SetLoop(this, Clip, Volume);
        }
        else
        {
            PlayOneShot(Clip);
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        Engine.Audio.Backend?.SetLoop(this, null, 0f);
    }

    protected override void OnDestroy()
    {
        if (IsPlaying)
        {
            Stop();
        }
    }
}
