using BenchmarkDotNet.Attributes;
using System.Numerics;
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

    /// <summary>The objective's view ray: 5 units up from above the grid, so it meets none of the 2,000 colliders.</summary>
    [Benchmark]
    public bool RaycastMiss() => _engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _, 5f);

    [Benchmark]
    public int CountByTag() => _engine.World.Tags.CountActive("Flesh");
}
