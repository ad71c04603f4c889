/*
 * Turns the arguments into one command and gives its result back as the process exit code. Main
 * parses them into a CommandLine, picks a handler by verb, and hands any verb it does not list to
 * the game window. The handlers share no state: each one names the options it takes, resolves its
 * folders through GamePaths where it needs them, and leaves the real work to the library, the
 * store, the simulation or a command class. A handler reports bad usage by throwing
 * ArgumentException, which Main turns into a message and code 2.
 */
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Window;
using Sortie.Game;

namespace Sortie.Desktop;

public static class Program
{
    private const string Usage = """
        sortie                        play in a window, from the first scene of the build list
          --scene NAME                start in this scene instead
          --windowed | --fullscreen   window mode (windowed unless told)
          --width N --height N        window size (1280x720 unless told)
          --data-dir DIR              keep the saved progress and settings in DIR
          --content DIR               play the content folder DIR
          --frames N                  quit after N frames (scripted sessions)
          --input FILE                scripted input, as for simulate
          --record FILE               record the session to FILE (else to the state folder's recordings/)
          --screenshot FRAME=PATH     save what is on screen after frame FRAME (repeatable)
          --log-console               echo the log to the terminal
          --uncapped                  for measuring: no frame cap and no vsync (also SORTIE_UNCAPPED=1)
          --edit                      level preview: free camera, time stopped (T), trigger outlines (G),
                                      the scene reloads when a content file is saved
        sortie simulate [--scene NAME] [--frames N] [--dt S] [--input FILE] [--content DIR] [--data-dir DIR]
                        [--trace active,sound,time,gui,ui,cursor,ads,quality,browser,consent]
                                      run headless at a fixed frame time and print what happens;
                                      a recording names its scene and frame count, and its digests
                                      are checked (exit code 3 when one differs)
        sortie check [--content DIR]  validate every scene of the build list
        sortie new-level NAME --track TRACK [--content DIR]
                                      a playable level from a template, put in the build list after
                                      the track's last level and on its level select
        sortie schema --out DIR       write the JSON Schemas of the content files (scene, prefab, style,
                                      clip, build) for editors; content/schema/ holds the shipped ones
        sortie prefs list | get KEY | set KEY VALUE --int|--float|--string | reset [--data-dir DIR]
        """;

    /// <summary>
    /// Exit codes set here: 0 for success, 1 when check finds errors or simulate cannot load its
    /// scene, 2 for bad arguments, 3 when a replayed digest differs. The window, new-level and
    /// prefs return whatever their own Run gives.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException ex)
        {
            // Only a command line that cannot be parsed gets the full usage text; an
            // ArgumentException from a handler, caught further down, prints its message alone.
            Console.Error.WriteLine($"sortie: {ex.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            return cl.Verb switch
            {
                "help" => Help(),
                "check" => Check(cl),
                "prefs" => Prefs(cl),
                "simulate" => Simulate(cl),
                "schema" => Schema(cl),
                "new-level" => NewLevel(cl),
                _ => GameWindow.Run(cl),
            };
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"sortie: {ex.Message}");
            return 2;
        }
    }

    private static int Help()
    {
        Console.WriteLine(Usage);
        return 0;
    }

    private static int Check(CommandLine cl)
    {
        cl.AllowOnly("--content");
        var library = GameSetup.Library(GamePaths.Content(cl.Option("--content")));
        var warnings = new List<ContentError>();
        // Validate returns the errors and fills the warnings list it is given. Warnings are
        // printed but do not affect the exit code.
        var errors = new List<ContentError>(library.Validate(warnings));
        // Problems in the settings file join the same list, so a bad settings file fails the check
        // just as a bad scene does.
        errors.AddRange(new GameSettings().Read(Path.Combine(library.Root, GameSettings.FileName)));
        foreach (var w in warnings)
        {
            Console.WriteLine($"warning: {w}");
        }
        foreach (var e in errors)
        {
            Console.WriteLine(e);
        }
        if (errors.Count > 0)
        {
            Console.WriteLine($"{errors.Count} error(s)");
            return 1;
        }
        Console.WriteLine($"{library.BuildList.Count} scenes, no errors");
        return 0;
    }

    private static int Schema(CommandLine cl)
    {
        cl.AllowOnly("--out");
        if (cl.Positional.Count > 0)
        {
            throw new ArgumentException($"unexpected '{cl.Positional[0]}'");
        }
        var folder = cl.Option("--out") ?? throw new ArgumentException("schema needs --out DIR (the shipped schemas live in content/schema)");
        // A relative folder is resolved against the current directory, and each path that Write
        // returns is printed on its own line.
        foreach (var path in ContentSchema.Write(new ComponentTypes(GameAssemblies.All), Path.GetFullPath(folder)))
        {
            Console.WriteLine(path);
        }
        return 0;
    }

    private static int NewLevel(CommandLine cl)
    {
        cl.AllowOnly("--track", "--content");
        if (cl.Positional.Count != 1)
        {
            throw new ArgumentException("new-level takes one NAME: sortie new-level NAME --track TRACK");
        }
        var track = cl.Option("--track") ?? throw new ArgumentException("new-level needs --track TRACK (Level, LevelNew or LevelNew2)");
        var content = GamePaths.Content(cl.Option("--content"));
        // The returned library is not kept. The call stands before the command so that an
        // exception from it ends new-level before NewLevelCommand runs.
        GameSetup.Library(content);
        return NewLevelCommand.Run(content, cl.Positional[0], track, Console.Out, Console.Error);
    }

    private static int Prefs(CommandLine cl)
    {
        cl.AllowOnly("--data-dir", "--int", "--float", "--string");
        // PrefsCommand takes a plain argument list, so the type flags are put back after the
        // positionals wherever they were typed: "set --int KEY 5" and "set KEY 5 --int" both
        // become set, KEY, 5, --int.
        var args = new List<string>(cl.Positional);
        foreach (var flag in (string[])["--int", "--float", "--string"])
        {
            if (cl.Flag(flag))
            {
                args.Add(flag);
            }
        }
        var log = new DebugLog { EchoToConsole = true };
        // The store stays open until PrefsCommand has returned its code, then is disposed.
        using var store = SqlitePreferenceStore.Open(Path.Combine(GamePaths.Data(cl.Option("--data-dir")), SqlitePreferenceStore.FileName), log);
        return PrefsCommand.Run(args, store, Console.Out, Console.Error);
    }

    private static int Simulate(CommandLine cl)
    {
        cl.AllowOnly("--scene", "--content", "--data-dir", "--frames", "--dt", "--input", "--trace");
        var framesOption = cl.IntOption("--frames", 0);
        var dt = cl.FloatOption("--dt") ?? 1f / 60f;
        // FrameTimeProblem gives null for a usable frame time, otherwise the text that goes into
        // the message.
        if (InputScript.FrameTimeProblem(dt) is { } slow)
        {
            throw new ArgumentException($"--dt: {slow}");
        }
        TraceKinds trace;
        try
        {
            // ParseKinds reports an unknown kind with FormatException, which Main does not catch,
            // so it is turned into exit code 2 here.
            trace = cl.Option("--trace") is { } kinds ? SimulationTrace.ParseKinds(kinds) : TraceKinds.None;
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"sortie: {ex.Message}");
            return 2;
        }
        var log = new DebugLog();
        // It never touches the player's saves unless told where they are.
        var storePath = cl.Option("--data-dir") is { } dataDir ? Path.Combine(GamePaths.Data(dataDir), SqlitePreferenceStore.FileName) : null;
        using var setup = SessionSetup.Open(GamePaths.Content(cl.Option("--content")), storePath, cl.Option("--input"), cl.Option("--scene"), log);
        var script = setup.Script;
        // The recording's own store counts only when the session's store is not on disk; with both
        // present the run goes on after this warning.
        if (setup.OnDisk && script.Store.Count > 0)
        {
            Console.Error.WriteLine("sortie: --data-dir given: the recording's store is not used, so its digests may differ");
        }
        var platform = new HeadlessPlatform();
        var engine = GameSetup.CreateEngine(setup.Library, setup.Store, log, platform, null);
        GameSetup.UseBuildAdvertPacing(engine);
        // What the store and the content said while opening came before the runner listened; it is part of the run's story.
        var early = log.Lines.ToArray();
        // The simulation gets the same platform object the engine was built with, so both see one
        // platform.
        var sim = new Simulation(engine, Console.Out, platform, GameStatics.AddTo);
        sim.EnableTrace(trace);
        // These lines were copied before the simulation existed, and are printed as frame 0 ahead
        // of anything the load prints.
        foreach (var line in early)
        {
            Console.Out.WriteLine($"0 log {line}");
        }
        var loaded = sim.Load(setup.Scene, script);
        // An explicit --frames wins over the script's end frame, and 600 applies when neither is
        // given: ten seconds at the default 1/60. With --frames 120 and a script ending at 300,
        // 120 frames run.
        sim.Run(framesOption ?? script.EndFrame ?? 600, dt, script);
        sim.PrintDigestSummary();
        sim.PrintPrefs();
        // A failed load does not stop the run or the summaries above; it only decides the code,
        // and 1 takes precedence over a digest difference.
        return !loaded ? 1 : sim.FirstDifference is null ? 0 : 3;
    }
}
