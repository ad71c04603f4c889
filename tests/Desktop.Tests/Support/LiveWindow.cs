using System.Diagnostics;
using System.Text;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// The built program in a window of its own virtual X display, played the way a person plays it: real X
/// input events from xdotool (key taps, held keys, pointer moves and clicks), and waits on what the
/// program writes to its log. Unlike <see cref="WindowSession"/> nothing is scripted inside the program,
/// so the events reach it through the window system and land wherever they land in its frames.
/// </summary>
public sealed class LiveWindow : IDisposable
{
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(30);
    private readonly string _folder;
    private readonly Process _xvfb;
    private readonly StringBuilder _stderr = new();
    private Process? _game;

    private LiveWindow(string folder, Process xvfb, string display)
    {
        _folder = folder;
        _xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    /// <summary>More environment for the program (a sound server's address), set before launching it.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    /// <summary>The file the program writes the number of its last presented frame to.</summary>
    private string MarkerFile => Path.Combine(_folder, "frame");

    /// <summary>The last frame the program presented; 0 before the first.</summary>
    public int Frame
    {
        get
        {
            // Two equal reads: the program overwrites the number in place while it runs.
            for (var attempt = 0; attempt < 10; attempt++)
            {
                var a = Sortie.Desktop.Window.FrameMarker.Read(MarkerFile);
                var b = Sortie.Desktop.Window.FrameMarker.Read(MarkerFile);
                if (a == b && a is { } frame)
                {
                    return frame;
                }
            }
            return 0;
        }
    }

    /// <summary>
    /// Waits until the program has presented <paramref name="count"/> more frames: what a wait for the game to
    /// take in input, run a while or draw something comes to, however slow the machine is today.
    /// </summary>
    public void WaitForFrames(int count)
    {
        var target = Frame + count;
        var clock = Stopwatch.StartNew();
        while (Frame < target)
        {
            if (_game is { HasExited: true })
            {
                throw new Xunit.Sdk.XunitException($"the program ended while waiting for frame {target}\n{Describe()}");
            }
            if (clock.Elapsed > FrameTimeout(count))
            {
                throw new Xunit.Sdk.XunitException($"frame {target} was not presented in {clock.Elapsed.TotalSeconds:0} s (the last was {Frame})\n{Describe()}");
            }
            Thread.Sleep(5);
        }
    }

    // Generous: a loaded machine may present a frame a tenth of a second apart.
    private static TimeSpan FrameTimeout(int count) => TimeSpan.FromSeconds(30 + count * 0.25);

    /// <summary>The program's store folder (its <c>--data-dir</c>).</summary>
    public string DataFolder => Path.Combine(_folder, "data");

    /// <summary>Where the program keeps its log and screenshots (its XDG state folder).</summary>
    private string StateFolder => Path.Combine(_folder, "state", "sortie");

    public string Log
    {
        get
        {
            var path = Path.Combine(StateFolder, "sortie.log");
            try
            {
                return File.Exists(path) ? File.ReadAllText(path) : "";
            }
            catch (IOException)
            {
                return "";
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>
    /// Starts a virtual X display on a free number. The server picks the number itself and says which (-displayfd):
    /// a number chosen here could be taken by another test run in the moment between the check and the start, and
    /// two runs on one server end each other's games.
    /// </summary>
    public static LiveWindow Start()
    {
        Require("xdotool", "xdotool");
        var (xvfb, display) = StartServer();
        var folder = Path.Combine(Path.GetTempPath(), "sortie-live-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new LiveWindow(folder, xvfb, display);
    }

    /// <summary>A virtual X server of its own (see <see cref="Start"/>) and its display name; end it with <see cref="StopServer"/>.</summary>
    internal static (Process Server, string Display) StartServer()
    {
        Require("Xvfb", "xvfb");
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var number = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            xvfb.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line)
                {
                    number.TrySetResult(line.Trim());
                }
            };
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            // The number is written once the server listens.
            if (number.Task.Wait(TimeSpan.FromSeconds(20)) && !xvfb.HasExited && int.TryParse(number.Task.Result, out var display))
            {
                return (xvfb, ":" + display);
            }
            StopServer(xvfb);
        }
        throw new Xunit.Sdk.XunitException("no virtual X display could be started");
    }

    /// <summary>Starts the program on a scene and waits until its window is up and its first frames are drawn.</summary>
    public void Launch(string scene, string content) => Launch(scene, content, Array.Empty<string>());

    /// <summary>Starts the program as <see cref="Launch(string, string)"/> does; a null <paramref name="content"/> gives
    /// no --content (the program finds its own), and <paramref name="extra"/> goes on the command line.</summary>
    public void Launch(string scene, string? content, params string[] extra)
    {
        // One game at a time on the display; the next one starts with a log of its own.
        if (_game is not null)
        {
            Stop(_game);
            _game.Dispose();
            _game = null;
        }
        if (File.Exists(Path.Combine(StateFolder, "sortie.log")))
        {
            File.Delete(Path.Combine(StateFolder, "sortie.log"));
        }
        File.Delete(MarkerFile);
        var start = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "sortie.dll"), "--scene", scene,
                     .. content is null ? (string[])[] : ["--content", content],
                     "--data-dir", DataFolder, "--frames", "36000", .. extra])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = Display;
        start.Environment[Sortie.Desktop.Window.FrameMarker.Variable] = MarkerFile;
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg-data");
        foreach (var (key, value) in Environment)
        {
            start.Environment[key] = value;
        }
        _game = Process.Start(start)!;
        _game.OutputDataReceived += (_, _) => { };
        _game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (_stderr)
                {
                    _stderr.AppendLine(line);
                }
            }
        };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        // The window is mapped before the first frame; the input line is logged as the frame loop starts.
        // A program that ended before its window came up would leave the window search below waiting for ever.
        if (!WaitForLog("input: ", _startTimeout) && _game.HasExited)
        {
            throw new Xunit.Sdk.XunitException($"the program ended (exit code {_game.ExitCode}) before its frame loop started\n{Describe()}");
        }
        Xdo("search", "--sync", "--name", "Sortie");
        // The window is up and has taken the pointer and the keyboard: a few frames later the loop runs steadily.
        WaitForFrames(10);
    }

    /// <summary>Runs xdotool on this display, e.g. ("mousemove", "180", "360", "click", "1").</summary>
    public void Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000) || p.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed: {error}\n{Describe()}");
        }
    }

    /// <summary>Waits until the log holds <paramref name="text"/> (as many times as asked); false on time-out.</summary>
    public bool WaitForLog(string text, TimeSpan timeout, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            if (Count(Log, text) >= times)
            {
                return true;
            }
            if (_game is { HasExited: true })
            {
                return false;
            }
            Thread.Sleep(50);
        }
        while (clock.Elapsed < timeout);
        return Count(Log, text) >= times;
    }

    /// <summary>Waits for the program to end by itself; false when it still runs after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout) => _game is not null && _game.WaitForExit(timeout);

    /// <summary>Presses F12 and returns the screenshot the program saved.</summary>
    public PngImage Screenshot()
    {
        var before = Count(Log, "screenshot: ");
        Xdo("key", "F12");
        Assert.True(WaitForLog("screenshot: ", TimeSpan.FromSeconds(10), before + 1), $"F12 saved no screenshot\n{Describe()}");
        var line = Log.Split('\n').Last(l => l.StartsWith("screenshot: ", StringComparison.Ordinal));
        var path = line["screenshot: ".Length..].Trim();
        // The file is written before the line; give a slow disk a moment to close it.
        for (var i = 0; i < 20; i++)
        {
            try
            {
                return Png.Load(path);
            }
            catch (IOException)
            {
                Thread.Sleep(50);
            }
        }
        return Png.Load(path);
    }

    public string Describe() => $"--- log ---\n{Log}\n--- stderr ---\n{Stderr}";

    public static int Count(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        if (_game is not null)
        {
            Stop(_game);
            _game.Dispose();
        }
        StopServer(_xvfb);
        _xvfb.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Ends the X server with SIGTERM, so it removes its lock file and socket (a SIGKILL leaves them behind).</summary>
    internal static void StopServer(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                _ = kill(p.Id, 15);
                if (!p.WaitForExit(10_000))
                {
                    Stop(p);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static void Require(string program, string package)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return;
            }
        }
        throw new Xunit.Sdk.XunitException($"{program} is not installed: the live window tests need it (apt-get install {package}; .ci/run installs it)");
    }
}
