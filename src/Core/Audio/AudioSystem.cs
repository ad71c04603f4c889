using System.Numerics;
using Sortie.Core.Assets;

namespace Sortie.Core.Audio;

/// <summary>The engine's sound output. Keeps the last sounds played so tests can hear them.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<PlayedSound> _played = [];

    internal AudioSystem(Engine engine, IAudioBackend? backend)
    {
        _engine = engine;
        Backend = backend;
    }

    public IAudioBackend? Backend { get; set; }

    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Every sound as it is played; the headless trace listens.</summary>
    public event Action<PlayedSound>? SoundPlayed;

    /// <summary>The listener's master volume (process-wide, survives scene loads).</summary>
    public float ListenerVolume
    {
        get => ProcessState.ListenerVolume;
        set => ProcessState.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays a clip once at a world position.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) => Play(clip, position, volume);

    public void Play(AudioClip? clip, Vector3? position, float volume)
    {
        if (clip is null)
        {
            return;
        }
        if (_played.Count >= 256)
        {
            _played.RemoveRange(0, 128);
        }
        var sound = new PlayedSound(_engine.Time.FrameCount, clip, position, volume);
        _played.Add(sound);
        SoundPlayed?.Invoke(sound);
        Backend?.Play(clip, position, volume);
    }
}
