using Sortie.Core.Platform;

namespace Sortie.Core.Headless;

/// <summary>
/// The headless runner: steps an engine at a fixed frame time with scripted input and prints, as they
/// happen, <c>FRAME log TEXT</c>, <c>FRAME load SCENE</c> and <c>FRAME pref KEY = VALUE</c>; at the end
/// <c>prefs</c> and one <c>KEY = VALUE</c> line per stored key. Same input, same output.
/// </summary>
public sealed class Simulation
{
    private readonly Engine _engine;
    private readonly HeadlessPlatform? _platform;
    private readonly TextWriter _output;
    private int _frame;

    public Simulation(Engine engine, TextWriter output, HeadlessPlatform? platform = null)
    {
        _engine = engine;
        _output = output;
        _platform = platform;
        engine.Log.LineWritten += line => _output.WriteLine($"{_frame} log {line}");
        engine.Scenes.SceneLoaded += name => _output.WriteLine($"{_frame} load {name}");
        engine.Prefs.Written += (key, value) => _output.WriteLine($"{_frame} pref {key} = {value}");
    }

    /// <summary>The frame being run (0 while the first scene loads).</summary>
    public int Frame => _frame;

    /// <summary>Loads the first scene; false (with its errors logged) when it cannot be built.</summary>
    public bool Load(string scene)
    {
        _frame = 0;
        return _engine.Scenes.LoadNow(scene).Count == 0;
    }

    /// <summary>Runs frames 1..count, applying each frame's script commands before it.</summary>
    public void Run(int count, float frameTime, InputScript script, Func<int, bool>? stopAfter = null)
    {
        for (var i = 0; i < count; i++)
        {
            _frame++;
            script.Apply(_frame, _engine.Input, SetScreen);
            _engine.RunFrame(frameTime);
            if (stopAfter?.Invoke(_frame) == true || _platform?.QuitRequested == true)
            {
                break;
            }
        }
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
