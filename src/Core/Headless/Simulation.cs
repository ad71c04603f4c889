using Sortie.Core.Platform;
using Sortie.Core.Replay;

namespace Sortie.Core.Headless;

/// <summary>
/// The headless runner: steps an engine at a fixed frame time with scripted input and prints, as they
/// happen, <c>FRAME log TEXT</c>, <c>FRAME load SCENE</c> and <c>FRAME pref KEY = VALUE</c>; at the end
/// <c>prefs</c> and one <c>KEY = VALUE</c> line per stored key. Same input, same output.
/// A recording's digests are checked at their frames; the first that differs is printed as
/// <c>FRAME digest differs from the recording: WHAT</c>, and the run goes on so the fault can be watched.
/// </summary>
public sealed class Simulation
{
    private readonly Engine _engine;
    private readonly HeadlessPlatform? _platform;
    private readonly TextWriter _output;
    private readonly Action<StateHasher>? _processWide;
    private StateDigest? _digest;
    private int _frame;

    /// <param name="processWide">Adds the game's static counters to the digests, as the recorder did.</param>
    public Simulation(Engine engine, TextWriter output, HeadlessPlatform? platform = null, Action<StateHasher>? processWide = null)
    {
        _engine = engine;
        _output = output;
        _platform = platform;
        _processWide = processWide;
        engine.Log.LineWritten += line => _output.WriteLine($"{_frame} log {line}");
        engine.Scenes.SceneLoaded += name => _output.WriteLine($"{_frame} load {name}");
        engine.Prefs.Written += (key, value) => _output.WriteLine($"{_frame} pref {key} = {value}");
    }

    /// <summary>The extra lines asked for with --trace; null when none were.</summary>
    public SimulationTrace? Trace { get; private set; }

    /// <summary>Also prints the given kinds of event (see <see cref="SimulationTrace"/>); call before <see cref="Load"/>.</summary>
    public void EnableTrace(TraceKinds kinds)
    {
        if (kinds != TraceKinds.None)
        {
            Trace = new SimulationTrace(_engine, _output, kinds, () => _frame);
        }
    }

    /// <summary>The frame being run (0 while the first scene loads).</summary>
    public int Frame => _frame;

    /// <summary>Recorded digests compared so far.</summary>
    public int DigestsChecked { get; private set; }

    /// <summary>The frame of the first digest that differed from the recording; null while all agree.</summary>
    public int? FirstDifference { get; private set; }

    /// <summary>Loads the first scene; false (with its errors logged) when it cannot be built. A script's
    /// frame-0 screen size applies before the load, as the window's size did when it was recorded.</summary>
    public bool Load(string scene, InputScript? script = null)
    {
        _frame = 0;
        if (script?.StartScreen is { } size)
        {
            SetScreen(size.Width, size.Height);
        }
        var loaded = _engine.Scenes.LoadNow(scene).Count == 0;
        Trace?.AfterFrame();
        return loaded;
    }

    /// <summary>Runs frames 1..count, applying each frame's script commands before it.</summary>
    public void Run(int count, float frameTime, InputScript script, Func<int, bool>? stopAfter = null)
    {
        var digests = script.Digests;
        var nextDigest = 0;
        while (nextDigest < digests.Count && digests[nextDigest].Frame <= _frame)
        {
            nextDigest++;
        }
        for (var i = 0; i < count; i++)
        {
            _frame++;
            script.Apply(_frame, _engine.Input, SetScreen);
            _engine.Step(script.FrameTime ?? frameTime);
            Trace?.AfterPaint();
            _engine.EndFrame();
            Trace?.AfterFrame();
            if (nextDigest < digests.Count && digests[nextDigest].Frame == _frame)
            {
                Check(digests[nextDigest++]);
            }
            if (stopAfter?.Invoke(_frame) == true || _platform?.QuitRequested == true)
            {
                break;
            }
        }
    }

    private void Check(RecordedDigest recorded)
    {
        _digest ??= new StateDigest(_engine, _processWide);
        _digest.Take();
        DigestsChecked++;
        if (FirstDifference is not null)
        {
            return;
        }
        if (recorded.Differences(_digest, _engine.World.Objects) is { } what)
        {
            FirstDifference = _frame;
            _output.WriteLine($"{_frame} digest differs from the recording: {what}");
        }
    }

    /// <summary>One line on the recording's digests, when the script had any.</summary>
    public void PrintDigestSummary()
    {
        if (DigestsChecked == 0)
        {
            return;
        }
        _output.WriteLine(FirstDifference is { } frame
            ? $"digests: {DigestsChecked} checked, the first difference at frame {frame}"
            : $"digests: {DigestsChecked} checked, all agree");
    }

    public void PrintPrefs()
    {
        _output.WriteLine("prefs");
        foreach (var (key, value) in _engine.Prefs.Entries())
        {
            _output.WriteLine($"{key} = {value}");
        }
    }

    private void SetScreen(int w, int h)
    {
        if (_platform is not null)
        {
            _platform.ScreenWidth = w;
            _platform.ScreenHeight = h;
        }
    }
}
