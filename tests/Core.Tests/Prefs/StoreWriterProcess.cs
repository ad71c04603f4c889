using System.Diagnostics;

namespace Sortie.Core.Tests.Prefs;

/// <summary>
/// Finds tests/StoreWriter's build output beside this test assembly's (same configuration and framework),
/// building it first when it is missing or older than its source or the Core it should be testing.
/// </summary>
public static class StoreWriterProcess
{
    private static readonly Lazy<string> _builtDll = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
        ? host
        : "dotnet";

    public static string DllPath => _builtDll.Value;

    private static string Build()
    {
        // bin/<configuration>/<framework>/ under tests/Core.Tests
        var frameworkDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configurationDir = frameworkDir.Parent!;
        var testsDir = configurationDir.Parent!.Parent!.Parent!;
        var project = Path.Combine(testsDir.FullName, "StoreWriter", "Sortie.StoreWriter.csproj");
        var dll = Path.Combine(
            testsDir.FullName, "StoreWriter", "bin", configurationDir.Name, frameworkDir.Name, "Sortie.StoreWriter.dll");
        var ourCore = Path.Combine(frameworkDir.FullName, "Sortie.Core.dll");
        var theirCore = Path.Combine(Path.GetDirectoryName(dll)!, "Sortie.Core.dll");
        var source = Path.Combine(testsDir.FullName, "StoreWriter", "Program.cs");
        if (File.Exists(dll) && File.Exists(theirCore) && File.GetLastWriteTimeUtc(theirCore) >= File.GetLastWriteTimeUtc(ourCore)
            && File.GetLastWriteTimeUtc(dll) >= File.GetLastWriteTimeUtc(source))
        {
            return dll;
        }

        var start = new ProcessStartInfo(DotnetHost)
        {
            ArgumentList = { "build", project, "-c", configurationDir.Name, "--nologo", "-v", "q" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var build = Process.Start(start)!;
        var stdout = build.StandardOutput.ReadToEndAsync();
        var stderr = build.StandardError.ReadToEndAsync();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll))
        {
            throw new InvalidOperationException(
                $"building {project} failed ({build.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        }
        return dll;
    }
}

/// <summary>
/// The writer running on a store, as the kill tests drive it: it says "opening" before it opens the store, then
/// prints each value after its Set returned. Keeps the highest value printed (a kill may cut the last line short)
/// and what it wrote to stderr.
/// </summary>
public sealed class RunningWriter : IDisposable
{
    private readonly Process _child;
    private readonly ManualResetEventSlim _opening = new();
    private readonly ManualResetEventSlim _firstValue = new();
    private readonly System.Text.StringBuilder _errors = new();
    private int _highest;

    private RunningWriter(string storePath)
    {
        _child = new Process
        {
            StartInfo = new ProcessStartInfo(StoreWriterProcess.DotnetHost)
            {
                ArgumentList = { StoreWriterProcess.DllPath, storePath },
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        _child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "opening")
            {
                _opening.Set();
            }
            else if (int.TryParse(e.Data, System.Globalization.CultureInfo.InvariantCulture, out var value) && value > Volatile.Read(ref _highest))
            {
                Volatile.Write(ref _highest, value);
                _firstValue.Set();
            }
        };
        _child.ErrorDataReceived += (_, e) =>
        {
            lock (_errors)
            {
                _errors.AppendLine(e.Data);
            }
        };
        _child.Start();
        _child.BeginOutputReadLine();
        _child.BeginErrorReadLine();
    }

    public static RunningWriter Start(string storePath) => new(storePath);

    /// <summary>The highest value printed so far: every value up to it is stored.</summary>
    public int HighestPrinted => Volatile.Read(ref _highest);

    public bool HasExited => _child.HasExited;

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Waits until the writer says it is opening the store; false when it did not in time (or ended).</summary>
    public bool WaitForOpening(TimeSpan timeout) => WaitOrExit(_opening, timeout);

    /// <summary>Waits for the first stored value; false when none came in time (or the writer ended).</summary>
    public bool WaitForFirstValue(TimeSpan timeout) => WaitOrExit(_firstValue, timeout);

    private bool WaitOrExit(ManualResetEventSlim signal, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!signal.Wait(TimeSpan.FromMilliseconds(1)))
        {
            if (_child.HasExited || clock.Elapsed > timeout)
            {
                return signal.IsSet;
            }
        }
        return true;
    }

    /// <summary>Kills the writer and waits until all it printed before it died has been read; false when it had already ended by itself.</summary>
    public bool Kill()
    {
        var wasRunning = true;
        try
        {
            _child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            wasRunning = false;
        }
        _child.WaitForExit();
        return wasRunning;
    }

    public void Dispose()
    {
        if (!_child.HasExited)
        {
            Kill();
        }
        _child.Dispose();
        _opening.Dispose();
        _firstValue.Dispose();
    }
}
