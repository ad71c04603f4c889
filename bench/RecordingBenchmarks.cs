using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Platform;
using Sortie.Core.Replay;
using Sortie.Game;
using Sortie.Packages.Controller;

namespace Sortie.Bench;

/// <summary>
/// What the window's always-on recording adds to a frame: the input lines of a frame whose frame time and
/// look both changed, and every 60th frame the state digest of the whole scene. The baseline is the same
/// frame with the same input, unrecorded. Scenes: the shipped mission level (the largest a player meets)
/// and the busy scene (2,000 objects, 500 pending sequences), whose digest is the worst case.
/// The two engines drift apart as each benchmark runs its own number of frames, so the share to quote is
/// (CaptureOnly + Digest / 60) / Frame; RecordedFrame shows the same work inside a frame.
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    [Params("mission1", "busy")]
    public string Scene { get; set; } = "mission1";

    private Engine _plain = null!;
    private Engine _recorded = null!;
    private InputRecorder _recorder = null!;
    private StreamWriter _sink = null!;
    private StateDigest _digest = null!;
    private int _plainFrame;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Build();
        _recorded = Build();
        _sink = new StreamWriter(Stream.Null, bufferSize: 64 * 1024);
        _recorder = new InputRecorder(_recorded, _sink, GameStatics.AddTo);
        _recorder.Begin("busy", 1280, 720);
        _digest = new StateDigest(_recorded, GameStatics.AddTo);
    }

    private Engine Build()
    {
        if (Scene == "busy")
        {
            return BusyScene.Build();
        }
        var library = new ContentLibrary(ContentFolder(), new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = new HeadlessPlatform() });
        if (engine.Scenes.LoadNow(Scene).Count > 0)
        {
            throw new InvalidOperationException($"{Scene} does not load");
        }
        // The guards would win after some 2,600 frames and the level would load again, which no steady frame
        // does: the player outlasts them, as in ShippedLevelBenchmarks.
        foreach (var o in engine.World.Objects)
        {
            if (o.GetComponent<PlayerHealth>() is { } health)
            {
                health.health = 1e6f;
            }
        }
        // Past the first frames, where components start and the digest's routines are compiled.
        for (var i = 0; i < 120; i++)
        {
            engine.RunFrame(1f / 60f);
        }
        return engine;
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new InvalidOperationException("the benchmarks run from the repository's build output");
    }

    [GlobalCleanup]
    public void Cleanup() => _sink.Dispose();

    [Benchmark(Baseline = true)]
    public void Frame()
    {
        var frame = ++_plainFrame;
        Feed(_plain, frame);
        _plain.RunFrame(FrameTime(frame));
    }

    [Benchmark]
    public void RecordedFrame()
    {
        var frame = ++_frame;
        Feed(_recorded, frame);
        var dt = FrameTime(frame);
        _recorder.Capture(frame, dt, 1280, 720);
        _recorded.RunFrame(dt);
        _recorder.EndFrame(frame);
    }

    /// <summary>The input lines of one frame alone, digests left out (frame numbers stay off the 60s).</summary>
    [Benchmark]
    public void CaptureOnly()
    {
        var frame = ++_frame * 60 + 1;
        Feed(_recorded, frame);
        _recorder.Capture(frame, FrameTime(frame), 1280, 720);
        _recorder.EndFrame(frame);
    }

    /// <summary>One digest of the whole scene (the recorder takes one every 60 frames).</summary>
    [Benchmark]
    public void Digest() => _digest.Take();

    /// <summary>
    /// The floor of any digest that looks at every object: reading each object's flags, transform and
    /// components (what a digest must at least load from memory), with no hashing at all.
    /// </summary>
    [Benchmark]
    public float ReadEveryObject()
    {
        var sum = 0f;
        var objects = _recorded.World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var t = o.Transform;
            sum += t.LocalPosition.X + t.LocalRotation.W + t.LocalScale.Y + o.Layer + o.Name.Length + o.Tag.Length;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                sum += components[j].Enabled ? 1 : 0;
            }
        }
        return sum;
    }

    /// <summary>
    /// The other floor: a digest that can name the object that differs keeps one hash per object, and the total
    /// mixes them all in order, each step waiting on the last, however few objects changed.
    /// </summary>
    [Benchmark]
    public ulong MixEveryObjectHash()
    {
        var h = _mixScratch;
        h.Reset();
        var count = _recorded.World.Objects.Count;
        for (var i = 0; i < count; i++)
        {
            h.Add((uint)i);
        }
        return h.Value;
    }

    private readonly StateHasher _mixScratch = new();

    // A player's mouse and a wall clock: both differ from one frame to the next.
    private static void Feed(Engine engine, int frame) => engine.Input.Look = new Vector2(frame % 7 - 3, frame % 3 - 1);

    private static float FrameTime(int frame) => frame % 2 == 0 ? 1f / 60f : 1f / 59f;
}
