/*
 * Plays the shipped level1 from a short input script and checks the printed trace, in which an
 * event line starts with its frame number and the final store follows a "prefs" line.
 */
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

public sealed class TrackPlaythroughTests : ProcessWide
{
    [Fact]
    public void Walking_forward_with_Use_held_plays_level1_into_the_service_hall_s_slide_and_releases_level_2()
    {
        var lines = Run.WithoutLevelStartup(Run.Simulate(TestContent.Shipped, "level1", 250, "1 move 0 1\n1 hold Use\n"));
        var firstWrite = Array.FindIndex(lines, l => l.EndsWith(" pref Level = 2", StringComparison.Ordinal));
        var load = Array.FindIndex(lines, l => l.EndsWith(" load story-lab2", StringComparison.Ordinal));
        Assert.Contains("0 load level1", lines);
        // FindIndex gives -1 for a missing line, so this also fails when either event is absent.
        Assert.True(firstWrite > 0 && load > firstWrite, string.Join('\n', lines));
        // The fade lasts a second: the next scene arrives about 60 frames after the first release.
        var releasedAt = int.Parse(lines[firstWrite].Split(' ')[0]);
        var loadedAt = int.Parse(lines[load].Split(' ')[0]);
        Assert.InRange(loadedAt - releasedAt, 59, 62);
        Assert.Equal(["prefs", "Level = 2"], lines[^2..]);
        Assert.Empty(Run.LogLines(lines));
    }

    [Fact]
    public void Standing_still_without_Use_leaves_the_level_and_the_store_alone()
    {
        // Use is held from frame 1 but no move is given, so the player never gets to the slide and
        // "prefs" is followed by no entry.
        var lines = Run.WithoutLevelStartup(Run.Simulate(TestContent.Shipped, "level1", 200, "1 hold Use\n"));
        Assert.Equal(["0 load level1", "prefs"], lines);
    }
}
