using System.Globalization;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The bug-report path end to end: a level played in the window with real X input is recorded, and the
/// headless runner replays the recording frame for frame; a component fault leaves a crash folder whose
/// recording brings the same fault back headless.
/// </summary>
public sealed class RecordingTests
{
    private const int Frames = 420;

    // Walk at the door, turn a little on the way, hold Use; all of it through the X server, as a player's
    // keyboard and mouse would arrive. F9 before and after saves a recording of its own.
    private const string Player = """
        sleep 0.4
        xdotool key F9
        xdotool keydown w
        sleep 0.8
        xdotool mousemove_relative -- 30 0
        sleep 0.1
        xdotool mousemove_relative -- -45 5
        sleep 0.6
        xdotool keydown e
        sleep 0.5
        xdotool keyup w
        xdotool keydown d
        sleep 0.4
        xdotool keyup d keyup e
        sleep 0.2
        xdotool key F9
        """;

    [Fact]
    public void A_level_played_with_real_input_replays_headless_with_every_digest_agreeing()
    {
        using var run = new WindowSession();
        var recording = run.PathOf("level1.input");
        run.Play("level1", WindowSession.ShippedContent(), Frames, null, ["--record", recording], Player);
        Assert.True(run.ExitCode == 0, run.Describe());

        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => Verb(l) == "move" && l.EndsWith(" 0 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => Verb(l) == "move" && l.EndsWith(" 1 0", StringComparison.Ordinal));
        Assert.Contains(lines, l => Verb(l) == "look" && !l.EndsWith(" 0 0", StringComparison.Ordinal));
        Assert.Contains(lines, l => Verb(l) == "hold" && l.EndsWith(" Use", StringComparison.Ordinal));
        Assert.Contains(lines, l => Verb(l) == "dt");
        Assert.Equal($"{Frames} end", lines[^1]);
        var digests = lines.Where(l => l.StartsWith("# digest ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Frames / 60, digests.Count);

        var (code, stdout, stderr) = WindowSession.Simulate("--input", recording, "--content", WindowSession.ShippedContent());
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}\n{run.Describe()}");
        Assert.Contains($"digests: {Frames / 60} checked, all agree", stdout);

        // One recorded frame changed: the player's first step goes sideways instead.
        var first = Array.FindIndex(lines, l => Verb(l) == "move" && l.EndsWith(" 0 1", StringComparison.Ordinal));
        var frame = int.Parse(lines[first].Split(' ')[0], CultureInfo.InvariantCulture);
        lines[first] = $"{frame} move 1 1";
        var changed = run.PathOf("changed.input");
        File.WriteAllLines(changed, lines);
        var expected = (frame + 59) / 60 * 60;

        (code, stdout, stderr) = WindowSession.Simulate("--input", changed, "--content", WindowSession.ShippedContent());
        Assert.True(code == 3, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.Contains($"{expected} digest differs from the recording: ", stdout);
        Assert.Contains("Player", stdout.Split('\n').Single(l => l.Contains("digest differs", StringComparison.Ordinal)));
        Assert.Contains($"the first difference at frame {expected}", stdout);

        // The recording the player saved with F9 replays too, and says where F9 was pressed.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(run.StateFolder, "recordings"), "recording-*.input"));
        Assert.Contains(File.ReadAllLines(saved), l => l.StartsWith("# the player started a recording at frame ", StringComparison.Ordinal));
        (code, stdout, stderr) = WindowSession.Simulate("--input", saved, "--content", WindowSession.ShippedContent());
        // On a loaded machine the two presses may fall within 60 frames, before any digest: exit code 0 and
        // no difference is what holds either way.
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.DoesNotContain("digest differs", stdout);
    }

    [Fact]
    public void A_component_fault_leaves_a_crash_folder_whose_recording_brings_the_fault_back()
    {
        using var run = new WindowSession();
        run.Play("fault", WindowSession.FixtureContent, frames: 60, "20 hold Use\n", 45);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("a fault was saved for a bug report in ", run.Stderr);

        var folder = Assert.Single(Directory.GetDirectories(run.StateFolder, "crash-*"));
        var report = File.ReadAllText(Path.Combine(folder, "report.txt"));
        Assert.Contains("Probe: FaultProbe.Update failed: InvalidOperationException: the probe saw Use", report);
        Assert.Contains("scene: fault", report);
        Assert.Contains("at Sortie.Core.Replay.FaultProbe.Update", report);
        Assert.Contains("FaultProbe.Update failed", File.ReadAllText(Path.Combine(folder, "log.txt")));
        var frame = int.Parse(report.Split('\n').Single(l => l.StartsWith("frame: ", StringComparison.Ordinal))["frame: ".Length..], CultureInfo.InvariantCulture);
        Assert.Equal(20, frame);

        var (code, stdout, stderr) = WindowSession.Simulate("--input", Path.Combine(folder, "recording.input"), "--content", WindowSession.FixtureContent);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.Contains($"{frame} log Probe: FaultProbe.Update failed: InvalidOperationException: the probe saw Use", stdout);

        // The window says where the folder is, in a band along the bottom of the screen.
        var shot = run.Screenshot(45);
        var band = shot.Find((r, g, b) => r > 200 && g > 180 && b > 120, y0: shot.Height - 64);
        Assert.True(band.Count > 200, $"{band.Count} light text pixels in the bottom band");
    }

    [Fact]
    public void A_recording_the_disk_refuses_leaves_the_game_playing()
    {
        using var run = new WindowSession();
        run.Play("sides", WindowSession.FixtureContent, 30, "1 move 0 1\n", ["--record", "/dev/full"], null);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("recording: '/dev/full' could not be finished: ", run.Log);
    }

    private static string Verb(string line)
    {
        var parts = line.Split(' ');
        return parts.Length > 1 && !line.StartsWith('#') ? parts[1] : "";
    }
}
