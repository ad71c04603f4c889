using System.Text.RegularExpressions;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

/// <summary>
/// A recording replays only while the game logic is a pure function of its input and frame times: no
/// clock of its own, no randomness that is not seeded, no fresh ids. This reads the sources of the engine
/// layer, the package stand-ins and the game for the calls that would break that.
/// </summary>
public sealed partial class DeterminismRuleTests
{
    // The store names a damaged file it sets aside by the date: a file name, not game state.
    private static readonly string[] _allowed = [Path.Combine("src", "Core", "Prefs", "SqlitePreferenceStore.cs")];

    [GeneratedRegex(@"DateTime\.(Now|UtcNow|Today)|DateTimeOffset\.(Now|UtcNow)|\bStopwatch\b|Environment\.TickCount|new Random\(\)|Random\.Shared|Guid\.NewGuid|GetTimestamp\(")]
    private static partial Regex Forbidden();

    [Fact]
    public void Game_logic_reads_no_clock_and_no_unseeded_randomness()
    {
        var repository = Path.GetDirectoryName(TestContent.Shipped)!;
        var found = new List<string>();
        foreach (var project in (string[])["Core", "Packages", "Game"])
        {
            var root = Path.Combine(repository, "src", project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(repository, file);
                if (relative.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                    || relative.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                    || _allowed.Contains(relative))
                {
                    continue;
                }
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    if (Forbidden().IsMatch(lines[i]) && !lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal))
                    {
                        found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                    }
                }
            }
        }
        Assert.True(found.Count == 0, "the game logic must replay from its input alone; these read a clock or unseeded randomness:\n" + string.Join('\n', found));
    }
}
