/*
 * Runs each shipped level whose file mentions holding Use for three frames with Use bound to F,
 * and reads the labels from the UI trace. The list of levels is found by searching the scene
 * files, so a new level with such a goal is covered without a change here.
 */
using Sortie.Core.Headless;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Content;

/// <summary>The goal lines of the shipped levels name the key the player has bound to Use, not the default's letter.</summary>
public sealed class BoundKeyTextTests : ProcessWide
{
    public static TheoryData<string> LevelsWithAUseGoal()
    {
        var scenes = new TheoryData<string>();
        // Sorted by ordinal so that the test cases come in the same order on every machine.
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.Shipped, "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            if (File.ReadAllText(file).Contains("hold Use (", StringComparison.Ordinal))
            {
                scenes.Add(Path.GetFileNameWithoutExtension(file));
            }
        }
        return scenes;
    }

    [Theory]
    [MemberData(nameof(LevelsWithAUseGoal))]
    public void A_goal_line_that_says_hold_Use_names_the_bound_key(string scene)
    {
        var prefs = new Sortie.Core.Prefs.MemoryPreferenceStore();
        prefs.SetString("sortie.bind.Use", "F");

        var lines = Run.Simulate(TestContent.Shipped, scene, 3, prefs: prefs, trace: TraceKinds.Ui);

        var named = lines.Where(l => l.Contains("hold Use (", StringComparison.Ordinal)).ToArray();
        Assert.All(named, l => Assert.Contains("hold Use (F)", l, StringComparison.Ordinal));
        // Searches without "hold", so the default letter is caught in other wordings too.
        Assert.DoesNotContain(lines, l => l.Contains("Use (E)", StringComparison.Ordinal));
    }
}
