/*
 * Checks how DebugLog divides its work between the lines kept in memory and the file on disk. A
 * test opens a file, writes lines, and compares the file's text with what the log object reports.
 * The file is the part that may differ: repeats are collapsed, its name can change, and it can be
 * lost.
 */
using Sortie.Core.Logging;
using Sortie.Core.Tests.Prefs;

namespace Sortie.Core.Tests;

public sealed class DebugLogTests
{
    [Fact]
    public void A_line_repeated_every_frame_is_kept_in_memory_but_collapsed_in_the_file()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.FullPath, "sortie.log");
        var log = new DebugLog();
        var printed = 0;
        log.LineWritten += _ => printed++;
        log.OpenFile(path);
        log.Write("load level5");
        var repeats = DebugLog.RepeatReportInterval + 10;
        for (var i = 0; i < repeats; i++)
        {
            log.Write("won");
        }
        log.Write("load level0");
        log.Write("won");
        log.Write("won");
        // Closing writes out the count still pending for the last line, so it must come before the
        // file is read.
        log.CloseFile();

        // The event fires for each Write, collapsed or not: the repeats plus the two load lines
        // and the two final "won" lines.
        Assert.Equal(repeats + 4, printed);
        // The first "won" is written as it is, leaving the interval plus 9 repeats. A full
        // interval is reported at once, and the other 9 when a different line arrives.
        Assert.Equal(
            ["load level5", "won", $"\"won\" repeated {DebugLog.RepeatReportInterval} more times", "\"won\" repeated 9 more times",
             "load level0", "won", "\"won\" repeated 1 more times"],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_second_copy_writes_its_own_log_beside_the_first_and_leaves_the_running_copy_s_file_alone()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.FullPath, "sortie.log");
        File.WriteAllText(path, "last run\n");
        var first = new DebugLog();
        Assert.Equal(path, first.OpenFile(path));
        first.Write("first copy");

        var second = new DebugLog();
        var own = second.OpenFile(path);
        Assert.Equal(Path.Combine(dir.FullPath, "sortie-2.log"), own);
        second.Write("second copy");
        first.Write("first copy goes on");

        // Both logs are still open here, so a line has to reach the disk without waiting for
        // CloseFile.
        Assert.Equal(["first copy", "first copy goes on"], File.ReadAllLines(path));
        Assert.Equal(["last run"], File.ReadAllLines(path + ".1")); // rotated once, by the first copy only
        Assert.Equal(["another copy of the game is writing sortie.log; this one logs to sortie-2.log", "second copy"], File.ReadAllLines(own));
        second.CloseFile();
        first.CloseFile();

        // With the first copy gone, the next one writes sortie.log again.
        var next = new DebugLog();
        Assert.Equal(path, next.OpenFile(path));
        next.CloseFile();
    }

    [Fact]
    public void A_full_disk_under_the_log_file_loses_the_file_but_not_the_game_or_the_lines()
    {
        using var disk = SmallDisk.TryMount(64);
        if (disk is null)
        {
            // Not root: no small disk to fill.
            return;
        }
        disk.Fill();
        var log = new DebugLog();
        log.OpenFile(Path.Combine(disk.FullPath, "sortie.log"));

        // The number makes each line different, so none is collapsed as a repeat and the full text
        // goes to the disk.
        for (var i = 0; i < 200; i++)
        {
            log.Write($"line {i} " + new string('x', 100));
        }
        log.CloseFile();

        Assert.True(log.FileLost);
        // Exactly 200: no line is dropped, and the loss of the file adds none.
        Assert.Equal(200, log.Lines.Count);
    }
}
