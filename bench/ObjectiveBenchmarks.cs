using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Scene;
using Sortie.Game.Objectives;

namespace Sortie.Bench;

/// <summary>
/// The busy scene while a keycard objective's all-collected message shows. With no item in the scene the
/// message shows from the first GUI pass, and each pass starts two more timed sequences, so several hundred
/// are pending by the end of the measured frames. Every iteration gets a fresh objective (the last one and
/// its sequences are gone by then), so all measured frames fall inside the three seconds of the message.
/// </summary>
[MemoryDiagnoser]
public class ObjectiveBenchmarks
{
    /// <summary>Two seconds of frames: the message shows for three.</summary>
    public const int Frames = 120;

    private Engine _engine = null!;
    private GameObject? _view;
    private GameObject[] _switched = [];
    private readonly GuiStyle _style = new() { Name = "hud", FontSize = 32, Alignment = TextAnchor.MiddleCenter };

    /// <summary>False measures the same frames with a plain view object: the busy scene alone, for comparison.</summary>
    [Params(false, true)]
    public bool WithObjective { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = BusyScene.Build();
        _switched = new GameObject[3];
        for (var i = 0; i < _switched.Length; i++)
        {
            _switched[i] = _engine.World.CreateObject("Exit " + i);
            _switched[i].SetActive(false);
        }
    }

    [IterationSetup]
    public void FreshObjective()
    {
        if (_view is not null)
        {
            _engine.World.Destroy(_view);
        }
        foreach (var o in _switched)
        {
            o.SetActive(false);
        }
        // Let the old objective's object go and the scheduler settle before the new one starts.
        for (var i = 0; i < 30; i++)
        {
            _engine.RunFrame(1f / 60f);
        }
        // The view looks up from above the grid, so its ray meets nothing.
        _view = _engine.World.CreateObject("View");
        _view.Transform.Position = new Vector3(0, 10, 0);
        _view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        if (WithObjective)
        {
            _view.AddComponent(new ObjectiveScript
            {
                fontToUse = _style,
                ObjTrigger = _switched[0],
                ObjTrigger1 = _switched[1],
                ObjTrigger2 = _switched[2],
            });
        }
        _engine.RunFrame(1f / 60f);
    }

    /// <summary>Reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void FrameWhileTheMessageShows()
    {
        for (var i = 0; i < Frames; i++)
        {
            _engine.RunFrame(1f / 60f);
        }
    }
}
