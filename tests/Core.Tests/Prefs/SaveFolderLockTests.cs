/*
 * Checks who may write when a save folder has more than one user. One test opens two stores in the
 * same process, one starts a separate writer process, and one replaces the lock file with
 * something that cannot be locked. In each case the store that fails to get the lock must still
 * read the saved values, report itself as held and not persistent, and leave the file alone.
 * Reopening or comparing bytes afterwards shows what reached the disk.
 */
using System.Diagnostics;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>Two copies of the game on one save folder: the second reads, plays on and saves nothing, so no newer value is overwritten.</summary>
public sealed class SaveFolderLockTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ASecondCopyReadsButNeverWrites()
    {
        using (var first = SqlitePreferenceStore.Open(_dir.StorePath, new DebugLog()))
        {
            first.SetInt("Level", 3);
            using (var second = SqlitePreferenceStore.Open(_dir.StorePath, _log))
            {
                Assert.True(second.HeldByAnotherCopy);
                Assert.False(second.IsPersistent);
                Assert.Equal(3, second.GetInt("Level"));
                Assert.Contains("another copy", second.SaveProblem);
                // Assert.Single returns the one log line, so this checks both that the problem is
                // logged once and what it says.
                Assert.Contains("another copy", Assert.Single(_log.Lines));

                // The two stores now part: the first saves 5, while the second sets 4 and sees it
                // only in its own memory. The reopen below must find 5, even though 4 was set
                // later.
                first.SetInt("Level", 5);
                second.SetInt("Level", 4);
                Assert.Equal(4, second.GetInt("Level"));
            }
            Assert.False(first.HeldByAnotherCopy);
            Assert.Null(first.SaveProblem);
        }

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        Assert.Equal(5, reopened.GetInt("Level"));
        Assert.False(reopened.HeldByAnotherCopy);
    }

    [Fact]
    public void AnotherProcessHoldsTheFolderUntilItEnds()
    {
        var start = new ProcessStartInfo(StoreWriterProcess.DotnetHost)
        {
            ArgumentList = { StoreWriterProcess.DllPath, _dir.StorePath },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var writer = Process.Start(start)!;
        try
        {
            // The first number comes once the writer holds the folder and has saved.
            while (writer.StandardOutput.ReadLine() is { } line && !int.TryParse(line, out _))
            {
            }
            using (var held = SqlitePreferenceStore.Open(_dir.StorePath, _log))
            {
                Assert.True(held.HeldByAnotherCopy);
                // The counter was saved by the other process, so a value above zero shows that a
                // held store still loads what is on disk.
                Assert.True(held.GetInt("counter") > 0);
            }
        }
        finally
        {
            // Killing the writer gives it no chance to release anything itself. Waiting for its
            // exit matters, since the open below expects the folder to be free.
            writer.Kill();
            writer.WaitForExit();
        }

        using var free = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        Assert.False(free.HeldByAnotherCopy);
        Assert.True(free.IsPersistent);
    }

    /// <summary>What a lock file can be turned into; none of them can be locked, so no copy may write.</summary>
    public static TheoryData<string> UnlockableLocks => ["a folder", "a link to a folder", "a link to a missing file", "a pipe"];

    [Theory]
    [MemberData(nameof(UnlockableLocks))]
    public void ALockThatCannotBeTakenCountsAsHeld(string kind)
    {
        using (var before = SqlitePreferenceStore.Open(_dir.StorePath, new DebugLog()))
        {
            before.SetInt("Level", 3);
        }
        var lockPath = Path.Combine(_dir.FullPath, "sortie.lock");
        // The first open left a regular lock file here; it has to go before something else can
        // take its name.
        File.Delete(lockPath);
        var elsewhere = Path.Combine(_dir.FullPath, "elsewhere");
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(lockPath);
                break;
            case "a link to a folder":
                Directory.CreateDirectory(elsewhere);
                File.CreateSymbolicLink(lockPath, elsewhere);
                break;
            case "a link to a missing file":
                File.CreateSymbolicLink(lockPath, elsewhere);
                break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", lockPath))
                {
                    mkfifo.WaitForExit();
                }
                break;
        }
        // Taken after the first store is closed, so the snapshot already holds Level 3 and any
        // later write to the main file would show as a difference.
        var bytes = File.ReadAllBytes(_dir.StorePath);

        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            Assert.True(store.HeldByAnotherCopy);
            Assert.False(store.IsPersistent);
            Assert.Equal(3, store.GetInt("Level"));
            Assert.Contains("cannot be taken", store.SaveProblem);
            // This set must stay in memory; the byte comparison after the store closes proves that
            // 9 was not saved.
            store.SetInt("Level", 9);
        }
        Assert.Equal(bytes, File.ReadAllBytes(_dir.StorePath));
        // Opening a link to a missing file in a creating mode would make its target, so the target
        // must still be absent.
        Assert.False(File.Exists(elsewhere));
    }
}
