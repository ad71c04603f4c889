using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Gui;
using Sortie.Core.Headless;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Audio;
using Sortie.Core.Gizmos;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Edit;
using Sortie.Desktop.Input;
using Sortie.Desktop.Rendering;
using Sortie.Packages.Menu;
using GameRect = Sortie.Core.Primitives.Rect;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Window;

/// <summary>
/// Plays the game in a window. Each frame: input (devices, or the --input script), the engine's
/// step, drawing of the world, the retained UI and the immediate GUI, then the end of the engine's
/// frame. Every raylib call happens on the thread that runs this.
/// </summary>
public static class GameWindow
{
    private const float ScriptFrameTime = 1f / 60f;
    private const float MaxFrameTime = 0.1f;

    /// <summary>The play verb of the program; returns the process exit code.</summary>
    public static int Run(CommandLine cl)
    {
        var options = WindowOptions.From(cl);
        var log = new DebugLog { EchoToConsole = options.LogConsole };
        try
        {
            log.OpenFile(GamePaths.LogFile());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sortie: the log file cannot be written ({ex.Message}); going on without it");
        }
        try
        {
            return Play(options, log);
        }
        finally
        {
            log.CloseFile();
        }
    }

    /// <summary>
    /// raylib saves its own copy of the screen as screenshotNNN.png whenever F12 is pressed (it cannot be
    /// switched off), in the folder that was the working folder when the window opened. Every path the game
    /// uses is absolute by now, so the working folder becomes the screenshots folder and those copies land
    /// beside the game's own instead of wherever the player started the game.
    /// </summary>
    private static void KeepRaylibCapturesInScreenshots(DebugLog log)
    {
        var folder = Path.GetDirectoryName(Screenshots.NextPlayerPath(DateTime.Now))!;
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"screenshots: the folder {folder} cannot be used ({ex.Message})");
        }
    }

    private static int Play(WindowOptions options, DebugLog log)
    {
        var startup = FrameStats.Enabled ? new StartupClock() : null;
        startup?.Mark("main");
        // SQLite's first open (its native library, the checks of the file) takes about as long as reading
        // the content, so the two go side by side. Nothing else writes the log until the store is open.
        var storePath = Path.Combine(GamePaths.Data(options.DataDir), SqlitePreferenceStore.FileName);
        var opening = Task.Run(() => SqlitePreferenceStore.Open(storePath, log));
        ContentLibrary library;
        try
        {
            library = GameSetup.Library(GamePaths.Content(options.Content));
        }
        catch
        {
            opening.GetAwaiter().GetResult().Dispose();
            throw;
        }
        using var store = opening.GetAwaiter().GetResult();
        startup?.Mark("content and store");
        foreach (var e in library.LibraryErrors)
        {
            log.Write(e.ToString());
        }
        var scene = options.Scene ?? (library.BuildList.Count > 0 ? library.BuildList[0] : "level0");
        if (!library.CanTryScene(scene))
        {
            Console.Error.WriteLine("sortie: " + GameSetup.NoSuchScene(library, scene));
            return 2;
        }
        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(inputFile), inputFile);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"sortie: {ex.Message}");
                return 2;
            }
        }

        if (DisplayProbe.Problem() is { } noDisplay)
        {
            log.Write("window: " + noDisplay);
            Console.Error.WriteLine(DisplayProbe.Explain(noDisplay));
            return DisplayProbe.NoDisplayExitCode;
        }

        // What the player chose on the options screen holds unless the command line says otherwise.
        if (!options.SizeGiven && PlayerOptions.StoredResolution(store) is { } size)
        {
            options = options with { Width = size.Width, Height = size.Height };
        }
        if (!options.ModeGiven && PlayerOptions.StoredFullscreen(store) is { } full)
        {
            options = options with { Fullscreen = full };
        }
        var platform = new DesktopPlatform(options.Width, options.Height, log) { Uncapped = options.Uncapped };
        using var audio = RaylibAudio.Open(log);
        startup?.Mark("audio");
        var engine = GameSetup.CreateEngine(library, store, log, platform, audio);
        engine.IsPlaying = !options.Edit;
        GameSetup.UseBuildAdvertTimings(engine);
        // The player's stored graphics options hold from the first frame, whichever scene the window opens on
        // (the main menu applies them again as it loads).
        if (store.HasKey("TavQuality"))
        {
            StoredOptions.ApplyStored(engine);
        }
        // The recording begins before the scene loads: the store it starts from is the one the scene's
        // components first see.
        using var recording = SessionRecording.Open(engine, options.RecordFile, log);
        recording?.Recorder.Begin(scene, options.Width, options.Height);
        // The scene loads before the window opens, so a quality setting its components apply at
        // creation (multisampling) can still shape the window.
        var loaded = engine.Scenes.LoadNow(scene).Count == 0;
        startup?.Mark("scene");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(platform.CreationFlags());
        var stopped = false;
        KeepRaylibCapturesInScreenshots(log);
        Raylib.InitWindow(options.Width, options.Height, "Sortie");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("sortie: no window could be opened (is there a display?)");
            return 1;
        }
        try
        {
            startup?.Mark("window");
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
            {
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            var display = engine.Platform.Quality;
            display.Fullscreen = options.Fullscreen;
            (display.WindowWidth, display.WindowHeight) = (options.Width, options.Height);
            var preview = options.Edit ? new LevelPreview(engine, library, scene) : null;
            using var session = new Session(engine, platform, audio, log, options, script, recording, preview, startup);
            session.Loop();
            stopped = session.HasStopped;
        }
        finally
        {
            platform.WindowClosed();
            Raylib.CloseWindow();
        }
        return loaded && !stopped ? 0 : 1;
    }

    /// <summary>The window's renderers and the frame loop.</summary>
    private sealed class Session : IDisposable
    {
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
        private int _crashReports;
        private string? _crashed;

        public Session(Engine engine, DesktopPlatform platform, IWindowAudio audio, DebugLog log, WindowOptions options, InputScript? script, SessionRecording? recording, LevelPreview? preview, StartupClock? startup)
        {
            _startup = startup;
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
            _world = new WorldRenderer(_textures, _shader);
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
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var frame = 0;
            while (!Raylib.WindowShouldClose() && !_platform.QuitRequested && !_signalled)
            {
                frame++;
                var frameStart = clock.Elapsed.TotalSeconds;
                var allocatedBefore = _stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                var dt = _script is null ? (float)System.Math.Min(frameStart - last, MaxFrameTime) : ScriptFrameTime;
                last = frameStart;
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();

                _devices.Poll(_cursor);
                if (Raylib.IsWindowResized() || Raylib.IsWindowFocused() != _focused)
                {
                    _focused = Raylib.IsWindowFocused();
                    _cursor.Settle();
                }
                if (_script is not null)
                {
                    _script.Apply(frame, _engine.Input, SetScreen);
                    dt = _script.FrameTime ?? dt;
                }
                else if (_preview is null)
                {
                    _devices.Feed(_engine.Input, dt, width, height, _cursor, PadsShown);
                    _engine.Input.Look = PlayerOptions.Look(_engine.Input.Look, _engine.Prefs);
                }
                var keys = _devices.Keys;
                _preview?.BeforeStep(keys, dt, clock.Elapsed.TotalSeconds);
                if (keys.Pressed(KeyboardKey.G))
                {
                    _outlines = !_outlines;
                }
                var playerShot = keys.Pressed(KeyboardKey.F12);
                if (keys.Pressed(KeyboardKey.F11) || (keys.Pressed(KeyboardKey.Enter) && (keys.Down(KeyboardKey.LeftAlt) || keys.Down(KeyboardKey.RightAlt))))
                {
                    ToggleFullscreen();
                }
                if (keys.Pressed(KeyboardKey.F9))
                {
                    ToggleRecording();
                }
                var listener = _engine.MainCamera?.Transform;
                _audio.Update(listener?.Position ?? Vector3.Zero, listener?.Right ?? Vector3.UnitX);
                // In the background the game stands still and is silent, unless the player turned that off.
                var background = _script is null && !_focused && PlayerOptions.PauseOnFocusLoss(_engine.Prefs);
                if (background && Raylib.IsAudioDeviceReady())
                {
                    Raylib.SetMasterVolume(0f);
                }
                _gui.SubtitleScale = PlayerOptions.SubtitleScale(_engine.Prefs);

                if (_crashed is null && !background)
                {
                    // Recordings count the engine's frames: a frame spent in the background steps nothing.
                    var stepping = _engine.Time.FrameCount + 1;
                    _recording?.Capture(stepping, dt, _platform.ScreenWidth, _platform.ScreenHeight);
                    try
                    {
                        _engine.Step(dt);
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        Crashed(ex, stepping);
                    }
                    if (_crashed is null)
                    {
                        HandleErrorScreen(width, height);
                    }
                }
                _saveNotice.Update(_engine.Prefs.SaveProblem, dt);
                var stepped = clock.Elapsed.TotalSeconds;

                Raylib.BeginDrawing();
                DrawFrame(width, height);
                _overlay.Draw(width, height, clock.Elapsed.TotalSeconds);
                if (background)
                {
                    _gui.Draw(new GuiCommand(GuiCommandKind.Box, new GameRect(0, 0, width, height), "Paused", null, _backgroundStyle, Core.Primitives.Color.White));
                }
                // Indexed: a foreach over the read-only list would box its enumerator every frame.
                var shots = _options.Screenshots;
                for (var i = 0; i < shots.Count; i++)
                {
                    if (shots[i].Frame == frame)
                    {
                        Screenshots.Save(shots[i].Path, _log);
                    }
                }
                if (playerShot)
                {
                    Screenshots.Save(Screenshots.NextPlayerPath(DateTime.Now), _log);
                }
                Raylib.EndDrawing();
                var drawn = clock.Elapsed.TotalSeconds;
                if (frame == 1)
                {
                    _startup?.Mark("first frame presented");
                }

                if (_crashed is null && !background)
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
                var busy = clock.Elapsed.TotalSeconds;
                var allocated = _stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                var lastFrame = _options.Frames is { } n && frame >= n;
                if (!lastFrame && !_options.Uncapped)
                {
                    _pacer.Wait(_platform.VSync, drawn - frameStart, _platform.SwapInterval);
                }
                _stats?.Add((stepped - frameStart) * 1000, (drawn - stepped) * 1000, (busy - frameStart) * 1000, (clock.Elapsed.TotalSeconds - frameStart) * 1000, allocated);
                if (lastFrame)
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

        private void DrawFrame(int width, int height)
        {
            if (_crashed is not null)
            {
                GuiRenderer.Fill(new GameRect(0, 0, width, height), new Core.Primitives.Color(0.1f, 0.05f, 0.06f));
                return;
            }
            var errors = _engine.Scenes.LoadErrors;
            if (errors.Count > 0)
            {
                _errors.Draw(_engine.Scenes.ActiveSceneName, errors, width, height, MainMenuOffered(), _engine.Input.MousePosition);
                _preview?.DrawOverlay(_gui, width, height);
                _saveNotice.Draw(width);
                return;
            }
            _world.Draw(_engine, width, height, _preview?.Pose);
            if (_outlines && _world.LastViewProjection is { } viewProjection)
            {
                _gizmos.Collect(_engine.World);
                _gizmoRenderer.Draw(_gizmos, viewProjection, width, height);
            }
            // A stopped preview would show the level's fade-in panel as it starts: black. The level's
            // screens come back once time runs.
            if (_preview is not { TimeRuns: false })
            {
                _gui.Draw(_engine.Ui.Commands);
            }
            _gui.Draw(_engine.Gui.Commands);
            _preview?.DrawOverlay(_gui, width, height);
            if (_engine.Focus.Visible && _engine.Focus.FocusRect is { } focus)
            {
                _gui.DrawFocus(focus);
            }
            // The pads stand in for E and the mouse button in a level, not over menus, adverts or a stopped game's panels.
            if (PadsShown)
            {
                DrawPad(OnScreenButton.Use, _pads.UseRect, "Use");
                DrawPad(OnScreenButton.Fire, _pads.FireRect, "Fire");
            }
            _saveNotice.Draw(width);
        }

        /// <summary>The pads stand in for E and the mouse button in a level, not over menus or a stopped game's
        /// panels; where they are not drawn they take no clicks either.</summary>
        private bool PadsShown => !_cursor.Locked && _script is null && _engine.Time.TimeScale > 0f && !_engine.OverlayOpen && _engine.World.Tags.FindFirstActive(TagNames.Player) is not null;

        /// <summary>The error screen offers the main menu unless the main menu is what failed.</summary>
        private bool MainMenuOffered()
        {
            var list = _engine.Scenes.BuildList;
            return list.Count > 0 && _engine.Scenes.ActiveSceneName != list[0];
        }

        /// <summary>The error screen's buttons and keys; called after the step, while this frame's clicks are still there.</summary>
        private void HandleErrorScreen(int width, int height)
        {
            if (_engine.Scenes.LoadErrors.Count == 0 || _engine.Scenes.HasPendingLoad)
            {
                return;
            }
            switch (ErrorScreen.Pick(_engine.Input, width, height, MainMenuOffered()))
            {
                case ErrorScreen.Choice.MainMenu:
                    _engine.Scenes.LoadScene(0);
                    break;
                case ErrorScreen.Choice.Quit:
                    _platform.Quit();
                    break;
            }
        }

        private void DrawPad(OnScreenButton pad, GameRect rect, string label) =>
            _gui.Draw(new GuiCommand(GuiCommandKind.Button, rect, label, null, _padStyle, Core.Primitives.Color.White, _pads.LookOf(pad)));

        private static void SetScreen(int width, int height) => Raylib.SetWindowSize(width, height);

        /// <summary>F11 or Alt+Enter: fullscreen at the monitor's size, and back to the window it was.</summary>
        private void ToggleFullscreen()
        {
            if (Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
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
            _devices.Dispose();
            _world.Dispose();
            _gui.Dispose();
            _textures.Dispose();
            _shader?.Dispose();
            _font.Dispose();
        }
    }
}
