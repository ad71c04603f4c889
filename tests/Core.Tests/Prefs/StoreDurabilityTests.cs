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
            Assert.InRange(textNumber, Math.Max(lastPrinted, counter - 1), counter);
        }
    }

    private static (int LastPrinted, string Errors) RunAndKill(string storePath, TimeSpan writeFor)
    {
        using var writer = RunningWriter.Start(storePath);
        writer.WaitForFirstValue(_startupLimit);
        var exitedEarly = writer.HasExited;
        if (!exitedEarly)
        {
            // How long it writes before the kill: the point of the test, not a wait for the writer.
            Thread.Sleep(writeFor);
        }
        exitedEarly |= !writer.Kill();
        Assert.False(exitedEarly, $"the writer stopped by itself; stderr: {writer.Errors}");
        return (writer.HighestPrinted, writer.Errors);
    }
}
