using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Audio;

namespace Sortie.Desktop.Audio;

/// <summary>The sound output of a machine without a sound device: the game plays on, unheard.</summary>
internal sealed class SilentAudio : IAudioBackend, IWindowAudio
{
    public void Play(AudioClip clip, Vector3? position, float volume) { }

    public void SetLoop(object owner, AudioClip? clip, float volume) { }

    public void Update(Vector3 listener, Vector3 listenerRight) { }

    public void Dispose() { }
}
