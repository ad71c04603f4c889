using System.Numerics;
using Sortie.Core.Audio;

namespace Sortie.Desktop.Audio;

/// <summary>The window's sound output: the engine's backend plus the per-frame upkeep the window calls.</summary>
internal interface IWindowAudio : IAudioBackend, IDisposable
{
    /// <summary>Once per frame: where the listener is, for placed sounds, and streaming of loops.</summary>
    void Update(Vector3 listener, Vector3 listenerRight);
}
