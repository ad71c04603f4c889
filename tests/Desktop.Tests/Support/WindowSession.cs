using System.Diagnostics;
using System.Text;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// One scripted play of the built program in its own process, under a virtual X display, as
/// <c>sortie --scene S --content C --frames N [--input F] --screenshot FRAME=PATH ...</c>. raylib never
/// opens inside the test runner: a crash or a hang of the window stays in the child. Everything the
/// child writes (saves, log, screenshots) goes to a temporary folder that is removed afterwards.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(120);

    private readonly string _folder;

    public WindowSession()
    {
        _folder = Path.Combine(Path.GetTempPath(), "sortie-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    /// <summary>The test fixtures' content folder, copied beside the test assembly by the build.</summary>
    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>The repository's content/ folder: what the game ships.</summary>
    public static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new InvalidOperationException($"no Sortie.slnx above {AppContext.BaseDirectory}; the tests run from the repository's build output");
    }

    /// <summary>More environment for the child (measurement switches such as SORTIE_TEXT_CACHE).</summary>
    public Dictionary<string, string> ExtraEnvironment { get; } = [];

    public int ExitCode { get; private set; }
    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    /// <summary>The program's log file of this run (it lives in the child's XDG state folder).</summary>
    public string Log
    {
        get
        {
            var path = Path.Combine(_folder, "state", "sortie", "sortie.log");
            return File.Exists(path) ? File.ReadAllText(path) : "(no log file)";
        }
    }

    /// <summary>Plays <paramref name="scene"/> for <paramref name="frames"/> frames and saves the screen after each of <paramref name="shots"/>.</summary>
    public void Play(string scene, string content, int frames, string? input, params int[] shots) =>
        Play(scene, content, frames, input, [], null, shots);

    /// <summary>
    /// Plays with more arguments, and with <paramref name="driver"/> (shell commands, xdotool) run on the same
    /// display once the window is up; <c>$win</c> holds the window's id and the window has the input focus.
    /// </summary>
    public void Play(string scene, string content, int frames, string? input, IReadOnlyList<string> extra, string? driver, params int[] shots)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "sortie.dll");
        Assert.True(File.Exists(program), $"the program is not beside the tests: {program}");

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(driver is null ? dotnet : "sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var driverArgs = new List<string>();
        if (driver is not null)
        {
            if (FindOnPath("xdotool") is null)
            {
                throw new Xunit.Sdk.XunitException("xdotool is not installed: this window test drives the game with real X input (apt-get install xdotool)");
            }
            var script = Path.Combine(_folder, "driver.sh");
            File.WriteAllText(script, DriverPrologue + driver + "\nwait $game\n");
            driverArgs.AddRange([script, dotnet]);
        }
        foreach (var a in (string[])[.. driverArgs, program,
                     "--scene", scene, "--content", content, "--data-dir", Path.Combine(_folder, "data"),
                     "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(a);
        }
        if (input is not null)
        {
            var inputFile = Path.Combine(_folder, "input.txt");
            File.WriteAllText(inputFile, input);
            start.ArgumentList.Add("--input");
            start.ArgumentList.Add(inputFile);
        }
        foreach (var a in extra)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var frame in shots)
        {
            start.ArgumentList.Add("--screenshot");
            start.ArgumentList.Add($"{frame}={ShotPath(frame)}");
        }
        // Keep the player's own log, saves and screenshots out of reach of the test run.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg-data");
        start.Environment[Sortie.Desktop.Window.FrameMarker.Variable] = Path.Combine(_folder, "frame");
        foreach (var (name, value) in ExtraEnvironment)
        {
            start.Environment[name] = value;
        }

        // A virtual X server of the run's own; the server picks a free display, so parallel runs never share one.
        var (server, display) = LiveWindow.StartServer();
        try
        {
            start.Environment["DISPLAY"] = display;
            Run(start, scene);
        }
        finally
        {
            LiveWindow.StopServer(server);
            server.Dispose();
        }
    }

    private void Run(ProcessStartInfo start, string scene)
    {
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(_timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            (Stdout, Stderr) = (Text(stdout), Text(stderr));
            throw new Xunit.Sdk.XunitException($"sortie --scene {scene} did not end within {_timeout.TotalSeconds} s\n{Describe()}");
        }
        // The parameterless wait lets the redirected streams drain.
        process.WaitForExit();
        ExitCode = process.ExitCode;
        (Stdout, Stderr) = (Text(stdout), Text(stderr));
    }

    // Starts the game in the background, waits for its window and gives it the keyboard focus (there is no
    // window manager under Xvfb to do that). `wait_frame N` waits until the game has presented frame N.
    private const string DriverPrologue = """
        frame() {
          f=$(cat "$SORTIE_FRAME_MARKER" 2>/dev/null)
          n=$(expr "${f:-0}" + 0 2>/dev/null)
          echo "${n:-0}"
        }
        wait_frame() {
          while [ "$(frame)" -lt "$1" ]; do
            kill -0 "$game" 2>/dev/null || return 1
            sleep 0.02
          done
        }
        "$@" &
        game=$!
        win=""
        for i in $(seq 1 400); do
          win=$(xdotool search --name '^Sortie$' 2>/dev/null | head -n 1)
          [ -n "$win" ] && break
          sleep 0.05
        done
        # The pointer in the window too: with no focus set, X sends keys to the window under it.
        [ -n "$win" ] && xdotool mousemove --window "$win" 640 360 2>/dev/null
        sleep 0.1
        [ -n "$win" ] && xdotool windowfocus "$win" 2>/dev/null

        """;

    /// <summary>The child's state folder (log, recordings, crash folders).</summary>
    public string StateFolder => Path.Combine(_folder, "state", "sortie");

    /// <summary>A file in this session's temporary folder, for recordings and their copies.</summary>
    public string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>Stores a whole number in this session's save folder before <c>Play</c>, through <c>sortie prefs set</c>,
    /// as the options screen would have stored it (the graphics options, say).</summary>
    public void SetPref(string key, int value)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "sortie.dll"), "prefs", "set", key,
                     value.ToString(System.Globalization.CultureInfo.InvariantCulture), "--int", "--data-dir", Path.Combine(_folder, "data")])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "state");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(_timeout) || process.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException($"sortie prefs set {key} {value} failed: {stderr.Result}");
        }
    }

    /// <summary>Runs <c>sortie simulate ARGS</c> (no display needed) and returns its exit code and output.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Simulate(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "sortie.dll"));
        start.ArgumentList.Add("simulate");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"sortie simulate {string.Join(' ', args)} did not end within {_timeout.TotalSeconds} s");
        }
        return (process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>The screenshot of a frame asked for in <c>Play</c>; fails with the run's output when it is missing.</summary>
    public PngImage Screenshot(int frame)
    {
        var path = ShotPath(frame);
        if (!File.Exists(path))
        {
            throw new Xunit.Sdk.XunitException($"no screenshot of frame {frame} at {path}\n{Describe()}");
        }
        return Png.Load(path);
    }

    /// <summary>What the run said, for a failure message.</summary>
    public string Describe() =>
        $"exit code {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}\n--- log ---\n{Log}";

    public void Dispose()
    {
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

    private string ShotPath(int frame) => Path.Combine(_folder, "shots", $"frame-{frame}.png");

    private static void Append(StringBuilder text, string? line)
    {
        // raylib's audio probe fills stderr with ALSA complaints on a machine without sound; they say nothing about the test.
        if (line is null || line.StartsWith("ALSA lib ", StringComparison.Ordinal))
        {
            return;
        }
        lock (text)
        {
            text.AppendLine(line);
        }
    }

    private static string Text(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
