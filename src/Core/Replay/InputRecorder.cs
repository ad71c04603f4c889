using System.Globalization;
using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Prefs;

namespace Sortie.Core.Replay;

/// <summary>
/// Writes what the player does, frame by frame, as an input script that <c>sortie simulate --input</c>
/// plays back: the scene and the store it starts from, then per frame only what changed (frame time,
/// screen size, buttons, keys, move, look, pointer, clicks), and every <see cref="DigestEvery"/> frames a
/// state digest as a comment. The window calls <see cref="Capture"/> after reading the devices and before
/// the engine's step, and <see cref="EndFrame"/> after the frame is over. Nothing is allocated in a
/// steady frame: lines are formatted into a reused buffer.
/// </summary>
public sealed class InputRecorder
{
    public const int DigestEvery = 60;

    private static readonly Key[] _keys = Enum.GetValues<Key>();
    private static readonly string[] _keyNames = [.. _keys.Select(k => k.ToString())];

    private readonly Engine _engine;
    private readonly TextWriter _output;
    private readonly StateDigest _digest;
    private readonly char[] _line = new char[160];
    private readonly char[] _digestScratch = new char[1024];
    // What the engine's input held at the end of the previous frame: a replay starts each frame from there.
    private readonly Dictionary<string, bool> _held = new(StringComparer.Ordinal);
    private Vector2 _move;
    private Vector2 _look;
    private Vector2 _mouse;
    private bool _mouseHeld;
    private float _frameTime = float.NaN;
    private int _width = -1;
    private int _height = -1;
    private int _n;

    /// <param name="processWide">Adds the game's static counters to each digest.</param>
    public InputRecorder(Engine engine, TextWriter output, Action<StateHasher>? processWide = null)
    {
        _engine = engine;
        _output = output;
        _digest = new StateDigest(engine, processWide);
        engine.Scenes.SceneLoaded += _ => _digest.Prepare();
    }

    /// <summary>The latest frame captured.</summary>
    public int Frame { get; private set; }

    /// <summary>Writes the start of a recording: the scene about to load, the store as it is, the screen.
    /// Called before the first scene loads, so anything its components store shows up in the replay too.</summary>
    public void Begin(string scene, int width, int height)
    {
        _output.WriteLine("# sortie recording: play it back with `sortie simulate --input FILE`");
        _output.WriteLine($"0 scene {scene}");
        foreach (var (key, value) in _engine.Prefs.Entries())
        {
            if (value.Kind == PrefKind.Float && !float.IsFinite(value.Float))
            {
                // A script seeds only values the store takes from outside; the replay goes on without this one
                // (and its digests name the store as the difference).
                _output.WriteLine($"# store {Headless.ScriptText.Quote(key)} float {value.Float.ToString(CultureInfo.InvariantCulture)} is left out: not a value a script may seed");
                continue;
            }
            var text = value.Kind switch
            {
                PrefKind.Int => "int " + value.Int.ToString(CultureInfo.InvariantCulture),
                PrefKind.Float => "float " + value.Float.ToString("R", CultureInfo.InvariantCulture),
                _ => "string " + Headless.ScriptText.Quote(value.String ?? ""),
            };
            _output.WriteLine($"0 store {Headless.ScriptText.Quote(key)} {text}");
        }
        _width = width;
        _height = height;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"0 screen {width} {height}"));
        Snapshot();
    }

    /// <summary>Records the input the engine is about to step frame <paramref name="frame"/> with.</summary>
    public void Capture(int frame, float frameTime, int width, int height)
    {
        Frame = frame;
        var input = _engine.Input;
        if (BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(_frameTime))
        {
            Start(frame, "dt ");
            Number(frameTime);
            End();
            _frameTime = frameTime;
        }
        if (width != _width || height != _height)
        {
            Start(frame, "screen ");
            Number(width);
            Put(" ");
            Number(height);
            End();
            _width = width;
            _height = height;
        }
        foreach (var (name, held) in input.Buttons)
        {
            if (held != (_held.TryGetValue(name, out var was) && was))
            {
                Start(frame, held ? "hold " : "release ");
                Put(name);
                End();
            }
        }
        foreach (var (name, was) in _held)
        {
            if (was && !input.Buttons.ContainsKey(name))
            {
                Start(frame, "release ");
                Put(name);
                End();
            }
        }
        for (var i = 0; i < _keys.Length; i++)
        {
            if (input.KeyWentDown(_keys[i]))
            {
                Start(frame, "key ");
                Put(_keyNames[i]);
                End();
            }
        }
        Pair(frame, "move ", input.Move, ref _move);
        Pair(frame, "look ", input.Look, ref _look);
        // A scripted click also puts the pointer where it clicked.
        var pointer = _mouse;
        var clicks = input.Clicks;
        for (var i = 0; i < clicks.Count; i++)
        {
            Start(frame, "click ");
            Number(clicks[i].X);
            Put(" ");
            Number(clicks[i].Y);
            End();
            pointer = clicks[i];
        }
        Pair(frame, "mouse ", input.MousePosition, ref pointer);
        if (input.MouseHeld != _mouseHeld)
        {
            Start(frame, input.MouseHeld ? "mousedown" : "mouseup");
            End();
        }
    }

    /// <summary>After the frame (drawing and a scene load included): remembers the input as the game left
    /// it and, every <see cref="DigestEvery"/> frames, writes the state digest.</summary>
    public void EndFrame(int frame)
    {
        Snapshot();
        if (frame % DigestEvery == 0)
        {
            _digest.Take();
            RecordedDigest.Write(_output, frame, _digest, _digestScratch);
        }
    }

    /// <summary>A comment line (where the player started a recording, what went wrong).</summary>
    public void Note(string text) => _output.WriteLine("# " + text.ReplaceLineEndings(" "));

    /// <summary>Ends a copy of the recording: the runner stops after this frame unless told otherwise.</summary>
    public static string EndLine(int frame) => string.Create(CultureInfo.InvariantCulture, $"{frame} end");

    private void Snapshot()
    {
        var input = _engine.Input;
        foreach (var (name, held) in input.Buttons)
        {
            _held[name] = held;
        }
        foreach (var (name, was) in _held)
        {
            if (was && !input.Buttons.ContainsKey(name))
            {
                // Set to false in place: changing a value while walking the keys is allowed.
                _held[name] = false;
            }
        }
        _move = input.Move;
        _look = input.Look;
        _mouse = input.MousePosition;
        _mouseHeld = input.MouseHeld;
    }

    private void Pair(int frame, string verb, Vector2 now, ref Vector2 was)
    {
        if (BitConverter.SingleToInt32Bits(now.X) == BitConverter.SingleToInt32Bits(was.X)
            && BitConverter.SingleToInt32Bits(now.Y) == BitConverter.SingleToInt32Bits(was.Y))
        {
            return;
        }
        Start(frame, verb);
        Number(now.X);
        Put(" ");
        Number(now.Y);
        End();
        was = now;
    }

    private void Start(int frame, string verb)
    {
        _n = 0;
        Number(frame);
        Put(" ");
        Put(verb);
    }

    private void Put(string text)
    {
        var room = _line.Length - _n;
        var count = Math.Min(text.Length, room);
        text.AsSpan(0, count).CopyTo(_line.AsSpan(_n));
        _n += count;
    }

    private void Number(int value)
    {
        value.TryFormat(_line.AsSpan(_n), out var w, default, CultureInfo.InvariantCulture);
        _n += w;
    }

    // Shortest text that reads back as the same float: the replay must see the very bits the window saw.
    private void Number(float value)
    {
        value.TryFormat(_line.AsSpan(_n), out var w, default, CultureInfo.InvariantCulture);
        _n += w;
    }

    private void End()
    {
        _output.Write(_line.AsSpan(0, _n));
        _output.WriteLine();
    }
}
