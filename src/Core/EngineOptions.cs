using Sortie.Core.Audio;
using Sortie.Core.Content;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;

namespace Sortie.Core;

/// <summary>What an engine is built from; anything left null gets its headless stand-in.</summary>
public sealed class EngineOptions
{
    public DebugLog? Log { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    public IPlatform? Platform { get; init; }
    public IAudioBackend? Audio { get; init; }
    public ISceneSource? Scenes { get; init; }
}
