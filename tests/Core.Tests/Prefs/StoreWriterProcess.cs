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
