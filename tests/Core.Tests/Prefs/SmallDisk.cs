using System.Diagnostics;

namespace Sortie.Core.Tests.Prefs;

/// <summary>
/// A tiny tmpfs mounted over a temp folder, for the disk faults a player's machine can have: full, or read-only.
/// Mounting needs root (CI runs as root); where it is refused, <see cref="TryMount"/> gives null and the case says so.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => FullPath = path;

    public string FullPath { get; }

    public string StorePath => Path.Combine(FullPath, Sortie.Core.Prefs.SqlitePreferenceStore.FileName);

    public static SmallDisk? TryMount(int kilobytes) =>
        TryMountAt(Path.Combine(Path.GetTempPath(), "sortie-disk-" + Guid.NewGuid().ToString("N")), kilobytes);

    /// <summary>Mounts the disk at <paramref name="path"/> (made if missing; it should be a folder of the test's own).</summary>
    public static SmallDisk? TryMountAt(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path))
        {
            return new SmallDisk(path);
        }
        Directory.Delete(path);
        return null;
    }

    /// <summary>Takes every free byte, so the next write of any size fails with "disk full".</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(FullPath, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void MakeReadOnly()
    {
        if (!Run("mount", "-o", "remount,ro", FullPath))
        {
            throw new InvalidOperationException($"could not remount {FullPath} read-only");
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", FullPath);
        try
        {
            Directory.Delete(FullPath, recursive: true);
        }
        catch (IOException)
        {
            // Still busy; temp is cleaned by the OS.
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
