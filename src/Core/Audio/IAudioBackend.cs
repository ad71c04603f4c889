using System.Numerics;
using Sortie.Core.Assets;

namespace Sortie.Core.Audio;

/// <summary>Plays sounds for the engine. The desktop backend mixes through the sound device; the
/// headless one only remembers what was played.</summary>
public interface IAudioBackend
{
    /// <param name="position">World position, or null for a sound without a place (2D).</param>
    /// <param name="volume">0..1 before the listener's master volume.</param>
    void Play(AudioClip clip, Vector3? position, float volume);

    /// <summary>Starts or stops a looping sound of an audio source (music).</summary>
    void SetLoop(object owner, AudioClip? clip, float volume);
}
