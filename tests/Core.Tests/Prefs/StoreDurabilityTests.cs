using System.Diagnostics;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>A value whose Set call returned must be on disk even when the process dies the next instant.</summary>
public sealed class StoreDurabilityTests
{
    private static readonly TimeSpan _startupLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void WritesSurviveTheWriterBeingKilled()
    {
        var random = new Random();
        for (var round = 1; round <= 3; round++)
        {
            using var dir = new TempDirectory();
            var (lastPrinted, childErrors) = RunAndKill(dir.StorePath, TimeSpan.FromMilliseconds(random.Next(200, 601)));

            var log = new DebugLog();
            using var store = SqlitePreferenceStore.Open(dir.StorePath, log);
            var counter = store.GetInt("counter");
            var text = store.GetString("text");

            Assert.True(log.Lines.Count == 0, $"round {round}: {string.Join("\n", log.Lines)}");
            Assert.DoesNotContain(dir.FileNames(), name => name.Contains(".corrupt-", StringComparison.Ordinal));
            Assert.True(lastPrinted > 0, $"round {round}: the writer printed nothing; stderr: {childErrors}");
            Assert.True(counter >= lastPrinted, $"round {round}: counter {counter} < printed {lastPrinted}");
            // "text" is written right after "counter", so it is value-(counter) or value-(counter - 1).
            Assert.StartsWith("value-", text);
            var textNumber = int.Parse(text["value-".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(textNumber, System.Math.Max(lastPrinted, counter - 1), counter);
        }
    }

    private static (int LastPrinted, string Errors) RunAndKill(string storePath, TimeSpan writeFor)
    {
        var start = new ProcessStartInfo(StoreWriterProcess.DotnetHost)
        {
            ArgumentList = { StoreWriterProcess.DllPath, storePath },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var lastPrinted = 0;
        using var firstLine = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            // Keeps the highest, in case the kill cut the last line short.
            if (int.TryParse(e.Data, out var n) && n > Volatile.Read(ref lastPrinted))
            {
                Volatile.Write(ref lastPrinted, n);
                firstLine.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        SpinWait.SpinUntil(() => firstLine.IsSet || child.HasExited, _startupLimit);
        var exitedEarly = child.HasExited;
        if (!exitedEarly)
        {
            Thread.Sleep(writeFor);
        }
        try
        {
            child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            exitedEarly = true;
        }
        // Also waits until everything the child printed before it died has been read.
        child.WaitForExit();
        string report;
        lock (errors)
        {
            report = errors.ToString();
        }
        Assert.False(exitedEarly, $"the writer stopped by itself; stderr: {report}");
        return (Volatile.Read(ref lastPrinted), report);
    }
}
