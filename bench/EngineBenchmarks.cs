using BenchmarkDotNet.Attributes;
using Sortie.Core;

namespace Sortie.Bench;

[MemoryDiagnoser]
public class EngineBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup() => _engine = BusyScene.Build();

    /// <summary>One whole frame of the busy scene: physics, updates, 500 pending sequences, GUI passes.</summary>
    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);

    [Benchmark]
    public int CountByTag() => _engine.World.Tags.CountActive("Flesh");
}
