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
    private TextWriter? _file;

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
        _file?.WriteLine(line);
        if (EchoToConsole)
        {
            Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes a line only the first time <paramref name="key"/> is seen; for faults that would repeat every frame.</summary>
    public void WriteOnce(string key, string line)
    {
        if (_onceKeys.Add(key))
        {
            Write(line);
        }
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

    /// <summary>Starts mirroring to a file; the previous run's file is kept beside it with a ".1" suffix.</summary>
    public void OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        if (File.Exists(path))
        {
            File.Copy(path, path + ".1", overwrite: true);
        }
        _file?.Dispose();
        _file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    public void Clear() => _lines.Clear();
}
