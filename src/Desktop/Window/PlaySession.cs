using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Gizmos;
using Sortie.Core.Gui;
using Sortie.Core.Headless;
using Sortie.Core.Input;
using Sortie.Core.Logging;
using Sortie.Desktop.Audio;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Edit;
using Sortie.Desktop.Input;
using Sortie.Desktop.Rendering;
using Sortie.Packages.Menu;

namespace Sortie.Desktop.Window;

/// <summary>
/// A game session in the window: its renderers, devices and the frame loop. Each frame runs in stages,
/// in this order: input (devices or the --input script, and the window's own keys), audio, the game
/// logic's step, drawing of the world, of the UI and of the overlays above both, presenting the frame,
/// and the engine's end of frame with the recording. Every raylib call happens on the thread that runs this.
/// </summary>
internal sealed partial class PlaySession : IDisposable
{
    private const float ScriptFrameTime = 1f / 60f;
    private const float MaxFrameTime = 0.1f;

    private readonly Engine _engine;
    private readonly DesktopPlatform _platform;
    private readonly IWindowAudio _audio;
    private readonly DebugLog _log;
    private readonly WindowOptions _options;
    private readonly InputScript? _script;
    private readonly SessionRecording? _recording;
    private readonly BugReportOverlay _overlay;
    private readonly TextureCache _textures;
    private readonly LitShader? _shader;
    private readonly GameFont _font;
    private readonly WorldRenderer _world;
    private readonly GuiRenderer _gui;
    private readonly ErrorScreen _errors;
    private readonly SaveNotice _saveNotice;
    private readonly OnScreenButtons _pads = new();
    private readonly DeviceInput _devices;
    private readonly CursorControl _cursor = new();
    private bool _focused = true;
    private volatile bool _signalled;
    private (int Width, int Height) _windowedSize = (1280, 720);
    private readonly FramePacer _pacer;
    private readonly FrameStats? _stats;
    private readonly GuiStyle _backgroundStyle = new()
    {
        Name = "background-pause",
        FontSize = 48,
        Alignment = TextAnchor.MiddleCenter,
        BackgroundColor = new Core.Primitives.Color(0f, 0f, 0f, 0.55f),
    };
    private readonly GuiStyle _padStyle = new()
    {
        Name = "on-screen-pad",
        FontSize = 20,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Core.Primitives.Color(1f, 1f, 1f, 0.85f),
        BackgroundColor = new Core.Primitives.Color(0.1f, 0.1f, 0.12f, 0.35f),
        HoverColor = new Core.Primitives.Color(0.25f, 0.27f, 0.32f, 0.45f),
        ActiveColor = new Core.Primitives.Color(0.45f, 0.5f, 0.6f, 0.6f),
    };

    private readonly LevelPreview? _preview;
    private readonly GizmoList _gizmos = new();
    private readonly GizmoRenderer _gizmoRenderer;
    private bool _outlines;
    private readonly StartupClock? _startup;
    private readonly FrameMarker? _frameMarker;
    private int _crashReports;
    private string? _crashed;

    // The frame being run; each stage reads what the stages before it found.
    private readonly Stopwatch _clock = new();
    private int _frame;
    private double _last;
    private double _frameStart;
    private double _stepped;
    private double _drawn;
    private long _allocatedBefore;
    private float _dt;
    private int _width;
    private int _height;
    private bool _background;
    private bool _playerShot;

    public PlaySession(Engine engine, DesktopPlatform platform, IWindowAudio audio, DebugLog log, WindowOptions options, InputScript? script, SessionRecording? recording, LevelPreview? preview, StartupClock? startup)
    {
        _startup = startup;
        _frameMarker = FrameMarker.FromEnvironment(log);
        _preview = preview;
        _outlines = preview is not null;
        _engine = engine;
        _platform = platform;
        _audio = audio;
        _log = log;
        _options = options;
        _script = script;
        _recording = recording;
        engine.Faulted += OnFault;
        _textures = new TextureCache(log);
        var version = Rlgl.GetVersion();
        _shader = LitShader.Create(glsl100: version is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20);
        startup?.Mark("shader");
        if (_shader is null)
        {
            log.Write("renderer: the lit shader did not compile; the world is drawn unlit");
        }
        _font = GameFont.FromDefault();
        startup?.Mark("font");
        _world = new WorldRenderer(_textures, _shader, new ModelCache(log));
        _gui = new GuiRenderer(_font, _textures, log);
        _errors = new ErrorScreen(_gui);
        _gizmoRenderer = new GizmoRenderer(_gui);
        _saveNotice = new SaveNotice(_gui);
        _overlay = new BugReportOverlay(_gui);
        _devices = new DeviceInput(_pads);
        log.Write(_devices.SeesEveryClick ? "input: mouse buttons from the X input extension's raw events" : "input: mouse buttons from the window's per-frame state");
        // Whatever is held when a scene loads stays with the scene before; the new one starts from still.
        engine.Scenes.SceneLoaded += name =>
        {
            log.Write("scene: " + name);
            _gizmos.Reset();
            _devices.ForgetHeld();
            _cursor.Settle();
        };
        _pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        _stats = FrameStats.Enabled ? new FrameStats() : null;
        platform.WindowOpened(_textures);
        startup?.Mark("renderer");
    }

    private void StopOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    public void Loop()
    {
        // A terminal's Ctrl+C, a logout or `kill` ends the game the way closing the window does, so the log,
        // the recording and the window are closed properly (saves are already on disk after every write).
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopOnSignal);
        _clock.Start();
        _last = _clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !_platform.QuitRequested && !_signalled)
        {
            BeginFrame();
            ReadInput();
            UpdateAudio();
            StepLogic();
            FirstFrameMark("first step");
            Raylib.BeginDrawing();
            DrawWorld();
            FirstFrameMark("world drawn");
            DrawUi();
            DrawOverlays();
            FirstFrameMark("ui drawn");
            Present();
            Record();
            WaitForNextFrame();
            if (IsLastFrame)
            {
                break;
            }
        }
        _recording?.End(_crashed is null ? _engine.Time.FrameCount : _recording.Recorder.Frame);
        if (_stats is not null)
        {
            Console.Error.WriteLine(_stats.Summary(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.Uncapped ? 0 : _pacer.RefreshRate));
            if (_startup is not null)
            {
                Console.Error.WriteLine(_startup.Summary());
            }
        }
    }

    /// <summary>The stages of the first frame, for the start-up line: it uploads what the scene shows.</summary>
    private void FirstFrameMark(string step)
    {
        if (_frame == 1)
        {
            _startup?.Mark(step);
        }
    }

    /// <summary>A scripted session (--frames N) ends after its last frame.</summary>
    private bool IsLastFrame => _options.Frames is { } n && _frame >= n;

    /// <summary>The frame's number, its time step and the window's size as the frame starts.</summary>
    private void BeginFrame()
    {
        _frame++;
        _frameStart = _clock.Elapsed.TotalSeconds;
        _allocatedBefore = _stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        _dt = _script is null ? (float)Math.Min(_frameStart - _last, MaxFrameTime) : ScriptFrameTime;
        _last = _frameStart;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
    }

    /// <summary>The devices (or the script) into the engine's input, then the keys the window answers itself.</summary>
    private void ReadInput()
    {
        _devices.Poll(_cursor);
        if (Raylib.IsWindowResized() || Raylib.IsWindowFocused() != _focused)
        {
            _focused = Raylib.IsWindowFocused();
            _cursor.Settle();
        }
        if (_script is not null)
        {
            _script.Apply(_frame, _engine.Input, SetScreen);
            _dt = _script.FrameTime ?? _dt;
        }
        else if (_preview is null)
        {
            _devices.Feed(_engine.Input, _dt, _width, _height, _cursor, PadsShown);
            _engine.Input.Look = PlayerOptions.Look(_engine.Input.Look, _engine.Prefs);
        }
        var keys = _devices.Keys;
        _preview?.BeforeStep(keys, _devices.Left, _devices.Pointer, _dt, _clock.Elapsed.TotalSeconds);
        var bindings = _engine.Input.Bindings;
        if (bindings.Capturing)
        {
            // The key pressed on the controls page is the player's choice, not a command.
            _playerShot = false;
            return;
        }
        if (_devices.Pressed(bindings, InputAction.TriggerOutlines))
        {
            _outlines = !_outlines;
        }
        _playerShot = _devices.Pressed(bindings, InputAction.Screenshot);
        if (_devices.Pressed(bindings, InputAction.Fullscreen) || (keys.Pressed(KeyboardKey.Enter) && (keys.Down(KeyboardKey.LeftAlt) || keys.Down(KeyboardKey.RightAlt))))
        {
            ToggleFullscreen();
        }
        if (_devices.Pressed(bindings, InputAction.Recording))
        {
            ToggleRecording();
        }
    }

    /// <summary>The listener follows the camera; in the background the game stands still and is silent,
    /// unless the player turned that off.</summary>
    private void UpdateAudio()
    {
        var listener = _engine.MainCamera?.Transform;
        _audio.Update(listener?.Position ?? Vector3.Zero, listener?.Right ?? Vector3.UnitX);
        _background = _script is null && !_focused && PlayerOptions.PauseOnFocusLoss(_engine.Prefs);
        if (_background && Raylib.IsAudioDeviceReady())
        {
            Raylib.SetMasterVolume(0f);
        }
    }

    /// <summary>The engine's step (captured first by the recording), then the error screen's buttons while
    /// this frame's clicks are still there.</summary>
    private void StepLogic()
    {
        _gui.SubtitleScale = PlayerOptions.SubtitleScale(_engine.Prefs);
        if (_crashed is null && !_background)
        {
            // Recordings count the engine's frames: a frame spent in the background steps nothing.
            var stepping = _engine.Time.FrameCount + 1;
            _recording?.Capture(stepping, _dt, _platform.ScreenWidth, _platform.ScreenHeight);
            try
            {
                _engine.Step(_dt);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Crashed(ex, stepping);
            }
            if (_crashed is null)
            {
                HandleErrorScreen(_width, _height);
            }
        }
        _saveNotice.Update(_engine.Prefs.SaveProblem, _dt);
        _stepped = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>The screenshots asked for, then the frame goes to the screen.</summary>
    private void Present()
    {
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var shots = _options.Screenshots;
        for (var i = 0; i < shots.Count; i++)
        {
            if (shots[i].Frame == _frame)
            {
                Screenshots.Save(shots[i].Path, _log);
            }
        }
        if (_playerShot)
        {
            Screenshots.Save(Screenshots.NextPlayerPath(DateTime.Now), _log);
        }
        Raylib.EndDrawing();
        _drawn = _clock.Elapsed.TotalSeconds;
        _frameMarker?.Presented(_frame);
        if (_frame == 1)
        {
            _startup?.Mark("first frame presented");
        }
    }

    /// <summary>The engine's end of frame and the recording's, then the pointer as the game now wants it.</summary>
    private void Record()
    {
        if (_crashed is null && !_background)
        {
            try
            {
                _engine.EndFrame();
                _recording?.EndFrame(_engine.Time.FrameCount);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Crashed(ex, _engine.Time.FrameCount);
            }
        }
        // The preview keeps the pointer free for its own look (right mouse) whatever the scene asks.
        // An advert or dialog over the scene frees the cursor as a stopped game does, so its buttons can be clicked.
        _cursor.Apply(_engine.Input, _preview is null && !_engine.OverlayOpen ? _engine.Time.TimeScale : 0f);
    }

    /// <summary>The frame cap (none after the last frame), then the frame's figures for SORTIE_FRAME_STATS.</summary>
    private void WaitForNextFrame()
    {
        var busy = _clock.Elapsed.TotalSeconds;
        var allocated = _stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        if (!IsLastFrame && !_options.Uncapped)
        {
            _pacer.Wait(_platform.VSync, _drawn - _frameStart, _platform.SwapInterval);
        }
        _stats?.Add((_stepped - _frameStart) * 1000, (_drawn - _stepped) * 1000, (busy - _frameStart) * 1000, (_clock.Elapsed.TotalSeconds - _frameStart) * 1000, allocated);
    }

    /// <summary>An exception escaped the engine: the game logic ends, a crash folder is written and the
    /// window shows where it is until it is closed.</summary>
    private void Crashed(Exception ex, int frame)
    {
        _log.Write($"unhandled fault in frame {frame}: {ex.GetType().Name}: {ex.Message}");
        var folder = CrashReport.Write(GamePaths.State(), DateTime.Now, $"unhandled {ex.GetType().Name}: {ex.Message}", ex,
            _engine.Scenes.ActiveSceneName, frame, _log, _recording);
        Console.Error.WriteLine(folder is null ? "sortie: the game stopped on a fault" : $"sortie: the game stopped on a fault; crash report in {folder}");
        _crashed = folder ?? "";
        _overlay.Crashed(folder);
    }

    /// <summary>True once the game logic has stopped on a fault that escaped the engine.</summary>
    public bool HasStopped => _crashed is not null;

    private void OnFault(Core.Scene.Component c, string hook, Exception ex)
    {
        // One folder per kind of fault (the engine raises each once); a few per session are plenty.
        if (++_crashReports > 3)
        {
            return;
        }
        var folder = CrashReport.Write(GamePaths.State(), DateTime.Now, $"{c.GameObject.Name}: {c.GetType().Name}.{hook} failed: {ex.GetType().Name}: {ex.Message}",
            ex, _engine.Scenes.ActiveSceneName, _engine.Time.FrameCount, _log, _recording);
        if (folder is not null)
        {
            Console.Error.WriteLine($"sortie: a fault was saved for a bug report in {folder}");
            _overlay.Show($"A fault was saved for a bug report: {folder}");
        }
    }

    private void ToggleRecording()
    {
        if (_recording is null)
        {
            _overlay.Show("Recording is not available (see the log)");
            return;
        }
        // The key is read before the frame is captured: the mark follows the last frame the engine ran.
        var saved = _recording.Toggle(_engine.Time.FrameCount, DateTime.Now);
        _overlay.Recording = _recording.MarkedAt is not null;
        if (saved is not null)
        {
            _log.Write($"recording saved: {saved}");
            _overlay.Show($"Recording saved: {saved}");
        }
    }

    /// <summary>
    /// A script's <c>screen</c> line resizes the window, but never past the monitor (nor the largest picture GL
    /// draws into): a window of 32767 pixels takes raylib down, one of 65536 X refuses. As --width is, a size too
    /// large is brought down to what fits, and the log says so once.
    /// </summary>
    private void SetScreen(int width, int height)
    {
        var (w, h) = FitScreen(width, height, DisplaySize());
        if ((w, h) != (width, height))
        {
            _log.WriteOnce("window:screen-fit", $"window: the script's screen {width}x{height} does not fit the display; using {w}x{h}");
        }
        WindowPlacement.Resize(w, h);
    }

    /// <summary>The largest drawing surface GL is sure to give on any driver the game runs on.</summary>
    internal const int MaxSurface = 16384;

    internal static (int Width, int Height) FitScreen(int width, int height, (int Width, int Height) display) =>
        (Math.Clamp(width, 1, Math.Min(MaxSurface, Math.Max(1, display.Width))),
         Math.Clamp(height, 1, Math.Min(MaxSurface, Math.Max(1, display.Height))));

    private static (int Width, int Height) DisplaySize()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>F11 or Alt+Enter: fullscreen at the monitor's size, and back to the window it was.</summary>
    private void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            WindowPlacement.Resize(_windowedSize.Width, _windowedSize.Height);
        }
        else
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        // The options screen's next change compares against what the window really is now.
        var display = _engine.Platform.Quality;
        display.Fullscreen = Raylib.IsWindowFullscreen();
        if (!display.Fullscreen)
        {
            (display.WindowWidth, display.WindowHeight) = _windowedSize;
        }
        _cursor.Settle();
    }

    public void Dispose()
    {
        _frameMarker?.Dispose();
        _devices.Dispose();
        _world.Dispose();
        _gui.Dispose();
        _textures.Dispose();
        _shader?.Dispose();
        _font.Dispose();
    }
}
