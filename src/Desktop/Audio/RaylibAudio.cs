using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Audio;
using Sortie.Core.Logging;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. Clips load on first play and stay; a clip can sound several times at once through
/// aliases of one loaded sample. Loops (music) stream. A file that will not load is
/// logged once and stays silent. Sounds with a place, one-shots and the loops of placed sources alike, are
/// louder near the listener and panned to its side (<see cref="SpatialMix"/>).
/// With <c>SORTIE_LOG_SOUNDS=1</c> every one-shot is logged as it starts, for tests that listen to the output.
/// </summary>
internal sealed class RaylibAudio : IWindowAudio
{
    private const int VoicesPerClip = 6;
    private const int StreamBufferFrames = 16384;
    private readonly DebugLog _log;
    private readonly Dictionary<string, Voices?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<object, Loop> _loops = new(ReferenceEqualityComparer.Instance);
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;
    private readonly bool _logSounds = Environment.GetEnvironmentVariable("SORTIE_LOG_SOUNDS") == "1";

    private RaylibAudio(DebugLog log)
    {
        _log = log;
    }

    /// <summary>Opens the sound device; without one the game runs silent.</summary>
    public static IWindowAudio Open(DebugLog log)
    {
        // raylib's own warning and ALSA's lines would only repeat, many times over, the one line below.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.WriteOnce("audio:none", "audio: no sound device, running silent");
            if (!log.EchoToConsole)
            {
                Console.Error.WriteLine("sortie: no sound device; playing without sound");
            }
            return new SilentAudio();
        }
        // A music stream is refilled once a frame. raylib's own buffer lasts a few frames at 60 per second, so a
        // slow frame (a busy machine, software GL) cut the music into bursts; this one rides out a quarter second.
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        log.Write("audio: sound device open");
        return new RaylibAudio(log);
    }

    public void Play(AudioClip clip, Vector3? position, float volume)
    {
        if (Voice(clip) is not { } sound)
        {
            return;
        }
        var gain = 1f;
        var pan = 0f;
        if (position is { } at)
        {
            (gain, pan) = SpatialMix.For(_listener, _listenerRight, at);
        }
        // The listener's volume is the device's master volume; a silent listener plays nothing at all.
        Raylib.SetMasterVolume(ProcessState.ListenerVolume);
        var level = Math.Clamp(volume, 0f, 1f) * gain;
        if (level <= 0f || ProcessState.ListenerVolume <= 0f)
        {
            return;
        }
        Raylib.SetSoundVolume(sound, level);
        Raylib.SetSoundPan(sound, SpatialMix.ToRaylibPan(pan));
        Raylib.PlaySound(sound);
        if (_logSounds)
        {
            _log.Write(string.Create(CultureInfo.InvariantCulture, $"audio: play {clip.Path} volume {level:0.###} pan {pan:0.###}"));
        }
    }

    public void SetLoop(object owner, AudioClip? clip, float volume)
    {
        if (_loops.Remove(owner, out var old))
        {
            Raylib.StopMusicStream(old.Music);
            Raylib.UnloadMusicStream(old.Music);
        }
        if (clip is null)
        {
            return;
        }
        if (!File.Exists(clip.FullPath))
        {
            _log.WriteOnce("sound:" + clip.FullPath, $"audio: sound '{clip.Path}' is missing");
            return;
        }
        var music = Raylib.LoadMusicStream(clip.FullPath);
        if (!Raylib.IsMusicValid(music))
        {
            _log.WriteOnce("sound:" + clip.FullPath, $"audio: sound '{clip.Path}' could not be read");
            return;
        }
        music.Looping = true;
        var loop = new Loop(music, Math.Clamp(volume, 0f, 1f), owner as AudioSource is { Spatial: true } placed ? placed : null);
        Mix(loop);
        Raylib.PlayMusicStream(music);
        _loops[owner] = loop;
    }

    public void Update(Vector3 listener, Vector3 listenerRight)
    {
        _listener = listener;
        _listenerRight = listenerRight;
        Raylib.SetMasterVolume(ProcessState.ListenerVolume);
        // A loop whose source is switched off (a level's music while its pause or level-end panel shows)
        // holds where it is and goes on when the source is live again.
        foreach (var (owner, loop) in _loops)
        {
            var live = owner is not Component source || source.IsLive;
            if (live != Raylib.IsMusicStreamPlaying(loop.Music))
            {
                if (live)
                {
                    Raylib.ResumeMusicStream(loop.Music);
                }
                else
                {
                    Raylib.PauseMusicStream(loop.Music);
                }
            }
            if (loop.Place is not null)
            {
                Mix(loop);
            }
            Raylib.UpdateMusicStream(loop.Music);
        }
    }

    /// <summary>A placed loop (a radio, a generator) follows the listener as it walks and turns.</summary>
    private void Mix(Loop loop)
    {
        if (loop.Place is not { } place)
        {
            Raylib.SetMusicVolume(loop.Music, loop.Volume);
            return;
        }
        var (gain, pan) = SpatialMix.For(_listener, _listenerRight, place.Transform.Position);
        Raylib.SetMusicVolume(loop.Music, loop.Volume * gain);
        Raylib.SetMusicPan(loop.Music, SpatialMix.ToRaylibPan(pan));
    }

    /// <summary>A voice of the clip that is free (or the first one, cut short, when all are busy).</summary>
    private Sound? Voice(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip.FullPath, out var voices))
        {
            voices = Load(clip);
            _sounds[clip.FullPath] = voices;
        }
        if (voices is null)
        {
            return null;
        }
        foreach (var s in voices.List)
        {
            if (!Raylib.IsSoundPlaying(s))
            {
                return s;
            }
        }
        if (voices.List.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(voices.List[0]);
            voices.List.Add(alias);
            return alias;
        }
        return voices.List[0];
    }

    private Voices? Load(AudioClip clip)
    {
        if (!File.Exists(clip.FullPath))
        {
            _log.WriteOnce("sound:" + clip.FullPath, $"audio: sound '{clip.Path}' is missing");
            return null;
        }
        var sound = Raylib.LoadSound(clip.FullPath);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.WriteOnce("sound:" + clip.FullPath, $"audio: sound '{clip.Path}' could not be read");
            return null;
        }
        return new Voices([sound]);
    }

    public void Dispose()
    {
        foreach (var loop in _loops.Values)
        {
            Raylib.UnloadMusicStream(loop.Music);
        }
        _loops.Clear();
        foreach (var voices in _sounds.Values)
        {
            if (voices is null)
            {
                continue;
            }
            for (var i = voices.List.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices.List[i]);
            }
            Raylib.UnloadSound(voices.List[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed record Voices(List<Sound> List);

    /// <param name="Place">The source whose position the loop is heard from; null for music, heard alike everywhere.</param>
    private readonly record struct Loop(Music Music, float Volume, AudioSource? Place);
}
