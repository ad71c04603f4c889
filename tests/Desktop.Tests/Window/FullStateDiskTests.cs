using Sortie.Core.Logging;
using Sortie.Core.Tests.Prefs;
using Sortie.Desktop.Tests.Support;
using Sortie.Desktop.Window;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The state folder (log, recordings, crash folders) on a full disk: the game plays on without them, as it does
/// without saves. The disk is a small tmpfs, mounted only where the tests run as root.
/// </summary>
public sealed class FullStateDiskTests
{
    [Fact]
    public void A_crash_folder_on_a_full_disk_is_given_up_with_a_log_line_and_nothing_half_written()
    {
        using var disk = SmallDisk.TryMount(64);
        if (disk is null)
        {
            return;
        }
        disk.Fill();
        var log = new DebugLog();
        log.OpenFile(Path.Combine(disk.FullPath, "sortie.log"));

        var folder = CrashReport.Write(disk.FullPath, new DateTime(2031, 4, 5, 6, 7, 8), "Probe failed", new InvalidOperationException("x"),
            "fault", 20, log, recording: null);
        log.CloseFile();

        Assert.Null(folder);
        Assert.Contains(log.Lines, line => line.StartsWith("crash report: cannot write ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetDirectories(disk.FullPath, "crash-*"));
    }

    [Fact]
    public void The_window_plays_on_a_full_state_disk_and_says_once_that_it_has_no_log()
    {
        using var run = new WindowSession();
        using var disk = SmallDisk.TryMountAt(run.PathOf("state"), 64);
        if (disk is null)
        {
            return;
        }
        // A folder of its own first, then every byte taken: the log opens and its first lines fail.
        Directory.CreateDirectory(Path.Combine(disk.FullPath, "sortie"));
        disk.Fill();

        // The fault fixture fails a component at frame 20, so a crash folder is tried too.
        run.Play("fault", WindowSession.FixtureContent, frames: 40, "20 hold Use\n");

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Single(run.Stderr.Split('\n'), line => line.Contains("the log file cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", run.Stderr);
        Assert.Empty(Directory.GetDirectories(run.StateFolder, "crash-*"));
    }
}
