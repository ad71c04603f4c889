using System.Diagnostics;
using System.Globalization;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>
/// The game killed at any moment (while opening the store, recovering it, or writing) over and over on one save
/// folder: after each kill the store opens clean and holds every value the writer had been told was saved.
/// SORTIE_KILL_ROUNDS sets the number of kills (the README has the long run).
/// </summary>
public sealed class KillStormTests
{
    private const int Workers = 4;

    [Fact]
    public void EveryAcknowledgedWriteSurvivesHundredsOfKills()
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("SORTIE_KILL_ROUNDS"), CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : 300;
        var failures = new List<string>();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            var failure = Storm(rounds / Workers + (worker < rounds % Workers ? 1 : 0), seed: 1000 + worker);
            if (failure is not null)
            {
                lock (failures)
                {
                    failures.Add(failure);
                }
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string? Storm(int rounds, int seed)
    {
        var random = new Random(seed);
        using var dir = new TempDirectory();
        var acknowledged = 0;
        var lastSeen = 0;
        // How long the writer takes from "opening" to its first stored value depends on the machine (loading
        // the database library is most of it); kills are spread over that time and 40 ms of writing after it,
        // so some land while the store is opened and recovered and the rest while it writes.
        var openMs = 0;
        for (var round = 1; round <= rounds; round++)
        {
            var (printed, errors, firstWriteMs) = RunAndKill(dir.StorePath, TimeSpan.FromMilliseconds(random.Next(0, openMs + 40)), measure: round == 1);
            if (round == 1)
            {
                openMs = firstWriteMs;
            }
            acknowledged = Math.Max(acknowledged, printed);

            var log = new DebugLog();
            using var store = SqlitePreferenceStore.Open(dir.StorePath, log);
            var counter = store.GetInt("counter");
            var text = store.GetString("text");
            var where = $"seed {seed} round {round}";
            if (log.Lines.Count > 0 || store.SaveProblem is not null)
            {
                return $"{where}: {string.Join("; ", log.Lines)} {store.SaveProblem} {errors}";
            }
            if (dir.FileNames().Any(name => name.Contains(".corrupt-", StringComparison.Ordinal) || name.Contains(".orphan-", StringComparison.Ordinal)))
            {
                return $"{where}: a file was set aside: {string.Join(", ", dir.FileNames())}";
            }
            if (counter < acknowledged || counter < lastSeen)
            {
                return $"{where}: counter {counter} < acknowledged {acknowledged} or seen before {lastSeen}; writer said: {errors}";
            }
            // "text" follows "counter" in each step: it holds the last acknowledged step or a later one, never a step
            // beyond the counter.
            var textNumber = text.Length == 0 ? 0
                : text.StartsWith("value-", StringComparison.Ordinal) && int.TryParse(text.AsSpan(6), CultureInfo.InvariantCulture, out var t) ? t
                : -1;
            if (counter > 0 && (textNumber < acknowledged || textNumber > counter))
            {
                return $"{where}: counter {counter} with text '{text}' (acknowledged {acknowledged})";
            }
            lastSeen = counter;
        }
        return lastSeen > 0 ? null : $"seed {seed}: no write was ever acknowledged";
    }

    /// <summary>Starts the writer and kills it <paramref name="afterOpening"/> after it says it is opening the store;
    /// when <paramref name="measure"/>, first waits for its first stored value and reports how long that took.</summary>
    private static (int Printed, string Errors, int FirstWriteMs) RunAndKill(string storePath, TimeSpan afterOpening, bool measure = false)
    {
        using var writer = RunningWriter.Start(storePath);
        var late = writer.WaitForOpening(TimeSpan.FromSeconds(60)) ? "" : "(never said it was opening the store)";
        var firstWriteMs = 0;
        if (measure)
        {
            var clock = Stopwatch.StartNew();
            writer.WaitForFirstValue(TimeSpan.FromSeconds(30));
            firstWriteMs = (int)clock.ElapsedMilliseconds;
        }
        // The kill lands at a chosen moment of the writer's life: this wait is the point of the test.
        Thread.Sleep(afterOpening);
        // Already gone: its stderr says why, and the checks after it will too.
        writer.Kill();
        return (writer.HighestPrinted, writer.Errors + late, firstWriteMs);
    }
}
