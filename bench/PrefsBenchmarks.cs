using BenchmarkDotNet.Attributes;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Bench;

[MemoryDiagnoser]
public class PrefsBenchmarks
{
    private string _dir = "";
    private SqlitePreferenceStore _store = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "sortie-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = SqlitePreferenceStore.Open(Path.Combine(_dir, SqlitePreferenceStore.FileName), new DebugLog());
        _store.SetInt("Level", 5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>What a level-end panel does every frame: write the value that is already stored.</summary>
    [Benchmark]
    public void WriteUnchanged() => _store.SetInt("Level", 5);

    /// <summary>A volume slider being dragged: every write is a new value.</summary>
    [Benchmark]
    public void WriteChanged() => _store.SetFloat("MusicVolume", _next++ % 1000 / 1000f);
}
