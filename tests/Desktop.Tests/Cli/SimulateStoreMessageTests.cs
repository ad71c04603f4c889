/*
 * Starts the built program as a separate process on a data folder whose store this test already
 * holds open, then reads what it printed. The run must say why nothing is saved, still show the
 * stored Level, and exit with 0. Both streams are drained before the exit code is looked at.
 */
using System.Diagnostics;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Cli;

/// <summary>The runner's output tells the whole story of a run, including what the store said while it opened.</summary>
public sealed class SimulateStoreMessageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-sim-" + Guid.NewGuid().ToString("N"));

    public SimulateStoreMessageTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task SimulateWithADataDirPrintsWhyNothingIsSaved()
    {
        // Held until the test ends, so the child process finds the store taken for its whole run.
        using var running = SqlitePreferenceStore.Open(Path.Combine(_folder, SqlitePreferenceStore.FileName), new DebugLog());
        running.SetInt("Level", 4);

        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the child uses
        // the same host; otherwise dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "sortie.dll"), "simulate", "--scene", "level0",
                     "--content", WindowSession.ShippedContent(), "--frames", "1", "--data-dir", _folder])
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Started before standard output is awaited: if the child filled an unread error pipe it
        // would block, and this test would wait for ever.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Contains("0 log prefs: cannot save to", stdout);
        Assert.Contains("another copy of Sortie is running", stdout);
        // What was there is still read.
        Assert.Contains("Level = 4", stdout);
        // The error text serves as the failure message. A store that cannot save does not make the
        // run fail.
        Assert.True(process.ExitCode == 0, await stderr);
    }
}
