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

    /// <summary>
    /// What one would write instead of a database: the whole set of keys as a small file, written to a
    /// temporary file and renamed over the old one, so a crash of the game leaves the old or the new file whole.
    /// Same keys as a real save (four tracks, consent, volume, options). Equally durable as the store, whose
    /// write-ahead log commits without waiting for the disk (a power cut may lose the last writes of either).
    /// </summary>
    [Benchmark(Baseline = true)]
    public void WriteChangedFileBaseline() => WriteFile(flushToDisk: false);

    /// <summary>The same file flushed to the disk before the rename: durable across a power cut, which the store is not.</summary>
    [Benchmark]
    public void WriteChangedFileFlushed() => WriteFile(flushToDisk: true);

    private void WriteFile(bool flushToDisk)
    {
        var volume = _next++ % 1000 / 1000f;
        var text = "{ \"level\": 3, \"Level\": 5, \"LevelNew\": 1, \"LevelNew2\": 1, \"policy\": 1, \"MusicVolume\": "
            + volume.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"TavQuality\": 2, \"TavAntiAliasing\": 1, \"TavVSync\": 1, \"TavVolumen\": 1 }";
        var path = Path.Combine(_dir, "prefs.json");
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(System.Text.Encoding.UTF8.GetBytes(text));
            f.Flush(flushToDisk);
        }
        File.Move(temp, path, overwrite: true);
    }
}
