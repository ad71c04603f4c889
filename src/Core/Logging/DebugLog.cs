namespace Sortie.Core.Logging;

/// <summary>
/// The engine's debug log. Components write lines that players never see; the runner prints them,
/// tests read <see cref="Lines"/>, and the desktop program mirrors them to a file in the state folder.
/// </summary>
public sealed class DebugLog
{
    private const int MemoryLimit = 4096;
    private readonly List<string> _lines = [];
    private readonly HashSet<string> _onceKeys = [];
    private readonly HashSet<(int Object, Type Component, string Field)> _unsetFields = [];
    /// <summary>Repeats of one line that the file gets a count line for even while the run goes on.</summary>
    public const int RepeatReportInterval = 3600;

    private TextWriter? _file;
    private string? _lastFileLine;
    private int _fileRepeats;

    /// <summary>Raised for every line as it is written; the headless runner prints from here.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Echo every line to stderr (the desktop program's --log-console flag).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>The in-memory sink: the latest lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        if (_lines.Count == MemoryLimit)
        {
            _lines.RemoveRange(0, MemoryLimit / 2);
        }
        _lines.Add(line);
        if (_file is not null)
        {
            try
            {
                WriteToFile(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LoseFile(ex);
            }
        }
        if (EchoToConsole)
        {
            Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// A line repeated in every frame ("won" for the rest of a last level) must not grow the file without
    /// bound: the file gets the first of a run and then one count line when the run ends, and one every
    /// <see cref="RepeatReportInterval"/> repeats meanwhile.
    /// </summary>
    private void WriteToFile(string line)
    {
        if (line == _lastFileLine)
        {
            if (++_fileRepeats == RepeatReportInterval)
            {
                FlushRepeats();
            }
            return;
        }
        FlushRepeats();
        _file!.WriteLine(line);
        _lastFileLine = line;
    }

    private void FlushRepeats()
    {
        if (_fileRepeats > 0 && _file is not null)
        {
            _file.WriteLine($"\"{_lastFileLine}\" repeated {_fileRepeats} more times");
        }
        _fileRepeats = 0;
    }

    /// <summary>Writes a line only the first time <paramref name="key"/> is seen; for faults that would repeat
    /// every frame. True when it wrote.</summary>
    public bool WriteOnce(string key, string line)
    {
        if (_onceKeys.Add(key))
        {
            Write(line);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reports a designer field left empty, once per object, component type and field. Nothing is built or
    /// allocated after the first report, so a per-frame caller may call it every frame.
    /// </summary>
    public void WriteUnsetOnce(int objectId, string objectName, Type component, string field, string consequence)
    {
        if (_unsetFields.Add((objectId, component, field)))
        {
            Write($"{objectName}: {component.Name}.{field} is not set; {consequence}");
        }
    }

    /// <summary>
    /// Starts mirroring to a file; the previous run's file is kept beside it with a ".1" suffix. A copy of the game
    /// that is already writing <paramref name="path"/> holds it (by a ".lock" file beside it), so a second copy
    /// writes "sortie-2.log" (and so on) instead of rotating the first copy's log away under it.
    /// Returns the file this copy writes.
    /// </summary>
    public string OpenFile(string path)
    {
        CloseFile();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var chosen = path;
        for (var copy = 1; copy <= MaxCopies; copy++)
        {
            var candidate = copy == 1 ? path : Path.Combine(dir ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{copy}{Path.GetExtension(path)}");
            if (TryHold(candidate + ".lock"))
            {
                chosen = candidate;
                break;
            }
        }
        if (File.Exists(chosen))
        {
            File.Copy(chosen, chosen + ".1", overwrite: true);
        }
        _file = new StreamWriter(chosen, append: false) { AutoFlush = true };
        if (chosen != path)
        {
            Write($"another copy of the game is writing {Path.GetFileName(path)}; this one logs to {Path.GetFileName(chosen)}");
        }
        return chosen;
    }

    private const int MaxCopies = 8;
    private FileStream? _hold;

    // An exclusive hold on the lock file: the system lets go of it when the process ends, however it ends.
    private bool TryHold(string lockPath)
    {
        try
        {
            _hold = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void CloseFile()
    {
        try
        {
            FlushRepeats();
            _file?.Dispose();
            _hold?.Dispose();
            _hold = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LoseFile(ex);
        }
        _lastFileLine = null;
        _file = null;
    }

    /// <summary>True once the log file refused a write (a full or vanished disk); the game goes on with the log in
    /// memory only.</summary>
    public bool FileLost { get; private set; }

    /// <summary>
    /// The file refused a line (full disk): the game plays on without it, as it does without saves. Whoever runs it
    /// from a terminal hears it once on stderr; the memory log (and so the crash folders) keeps every line.
    /// </summary>
    private void LoseFile(Exception ex)
    {
        var file = _file;
        _file = null;
        _lastFileLine = null;
        _fileRepeats = 0;
        FileLost = true;
        try
        {
            file?.Dispose();
        }
        catch (Exception close) when (close is IOException or UnauthorizedAccessException)
        {
            // What it could not write is gone with it; the lines are still in memory.
        }
        Console.Error.WriteLine($"sortie: the log file cannot be written ({ex.Message}); going on without it");
    }

    public void Clear() => _lines.Clear();
}
