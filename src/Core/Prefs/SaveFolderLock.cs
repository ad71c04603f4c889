namespace Sortie.Core.Prefs;

/// <summary>
/// The lock a running game holds on its save folder, so a second copy on the same folder cannot write a value
/// over a newer one it never read. It is an OS file lock on <c>sortie.lock</c>: the kernel lets go of it when the
/// process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
internal sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "sortie.lock";


    private readonly FileStream? _handle;

    private SaveFolderLock(FileStream? handle, bool heldElsewhere, string? unusable = null)
    {
        _handle = handle;
        HeldElsewhere = heldElsewhere;
        Unusable = unusable;
    }

    /// <summary>True when another running copy holds the folder, or when the lock cannot be taken at all.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why the lock cannot be taken (a folder, link or pipe where the lock file should be); null otherwise.</summary>
    public string? Unusable { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. In a folder where no lock file can be made (read-only) nothing is
    /// held and nothing is refused: such a folder takes no writes from anyone anyway. A lock file that is not a plain
    /// file (a folder, a link, a pipe) locks nothing for anybody, so the folder counts as held: two copies that both
    /// went on would write over each other's progress.
    /// </summary>
    public static SaveFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (NotAPlainFile(path) is { } what)
        {
            return new SaveFolderLock(null, true, what);
        }
        try
        {
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!handle.CanSeek)
            {
                handle.Dispose();
                return new SaveFolderLock(null, true, "it is a pipe or a device");
            }
            return new SaveFolderLock(handle, false);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new SaveFolderLock(null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read-only folder: an existing lock file can still be locked through a read handle.
        }
        try
        {
            return new SaveFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), false);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new SaveFolderLock(null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveFolderLock(null, false);
        }
    }

    public void Dispose() => _handle?.Dispose();

    private static string? NotAPlainFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return "it is a link";
        }
        return info.Attributes != (FileAttributes)(-1) && info.Attributes.HasFlag(FileAttributes.Directory) ? "it is a folder" : null;
    }

    // What .NET reports when the lock is taken: EWOULDBLOCK on Linux (11) and macOS (35), ERROR_SHARING_VIOLATION or
    // ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeld(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;
}
