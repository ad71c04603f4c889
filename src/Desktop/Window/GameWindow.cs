using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Audio;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Edit;
using Sortie.Packages.Menu;

namespace Sortie.Desktop.Window;

/// <summary>
/// Plays the game in a window: the session is set up as the headless runner sets up its own, the scene
/// loads, the window opens and a <see cref="PlaySession"/> runs the frames until it closes.
/// </summary>
public static class GameWindow
{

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

    /// <summary>A size stored on a bigger monitor than this one, one given with --width, or the default size on a small monitor, would
    /// open the window past the screen's edges: the window takes the largest offered size that fits, placed on
    /// the monitor. The store keeps the player's choice.</summary>
    private static WindowOptions FitOpeningSize(WindowOptions options, string what, DebugLog log)
    {
        var size = (options.Width, options.Height);
        var display = WindowPlacement.MonitorSize();
        var fitted = WindowPlacement.Fit(size, display);
        if (fitted == size)
        {
            return options;
        }
        log.Write($"window: the {what} {PlayerOptions.ResolutionText(size)} does not fit the {PlayerOptions.ResolutionText(display)} display; opening at {PlayerOptions.ResolutionText(fitted)}");
        WindowPlacement.Resize(fitted.Width, fitted.Height);
        return options with { Width = fitted.Width, Height = fitted.Height };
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

    /// <summary>What the start sequence prepares beside the opening window: the engine, the recording and the
    /// first scene.</summary>
    private sealed class Prepared : IDisposable
    {
        public Engine? Engine;
        public SessionRecording? Recording;
        public bool Loaded;

        public void Dispose() => Recording?.Dispose();
    }

    private static Prepared Prepare(SessionSetup setup, DesktopPlatform platform, IWindowAudio audio, WindowOptions options, DebugLog log, StartupClock? startup)
    {
        var prepared = new Prepared();
        try
        {
            var engine = GameSetup.CreateEngine(setup.Library, setup.Store, log, platform, audio);
            prepared.Engine = engine;
            engine.IsPlaying = !options.Edit;
            GameSetup.UseBuildAdvertTimings(engine);
            // The player's stored graphics options hold from the first frame, whichever scene the window opens on
            // (the main menu applies them again as it loads).
            if (setup.Store.HasKey("TavQuality"))
            {
                StoredOptions.ApplyStored(engine);
            }
            // The recording begins before the scene loads: the store it starts from is the one the scene's
            // components first see.
            prepared.Recording = SessionRecording.Open(engine, options.RecordFile, log);
            prepared.Recording?.Recorder.Begin(setup.Scene, options.Width, options.Height);
            prepared.Loaded = engine.Scenes.LoadNow(setup.Scene).Count == 0;
            startup?.Mark("scene");
            return prepared;
        }
        catch
        {
            prepared.Dispose();
            throw;
        }
    }

    private static int Play(WindowOptions options, DebugLog log)
    {
        var startup = FrameStats.Enabled ? new StartupClock() : null;
        startup?.Mark("main");
        using var setup = SessionSetup.Open(GamePaths.Content(options.Content),
            Path.Combine(GamePaths.Data(options.DataDir), SqlitePreferenceStore.FileName), options.InputFile, options.Scene, log);
        startup?.Mark("content and store");
        var (library, store, scene) = (setup.Library, setup.Store, setup.Scene);
        var script = setup.HasScript ? setup.Script : null;

        if (DisplayProbe.Problem() is { } noDisplay)
        {
            log.Write("window: " + noDisplay);
            Console.Error.WriteLine(DisplayProbe.Explain(noDisplay));
            return DisplayProbe.NoDisplayExitCode;
        }

        // What the player chose on the options screen holds unless the command line says otherwise.
        var storedSize = options.SizeGiven ? null : PlayerOptions.StoredResolution(store);
        if (storedSize is { } size)
        {
            options = options with { Width = size.Width, Height = size.Height };
        }
        if (!options.ModeGiven && PlayerOptions.StoredFullscreen(store) is { } full)
        {
            options = options with { Fullscreen = full };
        }
        var platform = new DesktopPlatform(options.Width, options.Height, log) { Uncapped = options.Uncapped };
        // Multisampling can only be chosen as the window is made, and the window opens while the scene loads: it
        // takes what the stored options put in force, which is what the scenes' options appliers read too.
        var flags = platform.CreationFlags(StoredOptions.StoredAntiAliasing(store));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        KeepRaylibCapturesInScreenshots(log);

        // The sound device opens first, on this thread: its libraries (ALSA, PulseAudio) and the window's (GLFW,
        // Xlib) are not known to be safe to start side by side.
        using var audio = RaylibAudio.Open(log);
        startup?.Mark("audio");
        // The engine and the first scene are made on another thread while this one opens the window (about as
        // long). Until that thread is done, this one writes no log line and touches nothing of the engine's; the
        // scene's pictures and meshes reach the graphics card in the first frame, on this thread.
        var preparing = Task.Run(() => Prepare(setup, platform, audio, options, log, startup));
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Sortie");
        var windowReady = Raylib.IsWindowReady();
        startup?.Mark("window");
        // The scene's own failure (an exception out of its loading) comes out here, after the window has closed.
        Prepared prepared;
        try
        {
            prepared = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            if (windowReady)
            {
                Raylib.CloseWindow();
            }
            throw;
        }
        using var _ = prepared;
        var (engine, recording, loaded) = (prepared.Engine!, prepared.Recording, prepared.Loaded);
        if (!windowReady)
        {
            Console.Error.WriteLine("sortie: no window could be opened (is there a display?)");
            return 1;
        }
        var stopped = false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            options = FitOpeningSize(options, storedSize is not null ? "stored size" : options.SizeGiven ? "size given" : "default size", log);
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
            using var session = new PlaySession(engine, platform, audio, log, options, script, recording, preview, startup);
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
}
