using Sortie.Core;
using Sortie.Core.Logging;
using Sortie.Core.Replay;
using Sortie.Desktop.Cli;
using Sortie.Game;

namespace Sortie.Desktop.Window;

/// <summary>
/// The window's recording of the whole session, from the first scene load on: to the --record file, or
/// else to the state folder's recordings/session.input (the previous session's kept as session.input.1).
/// A replay needs the state the recording starts from, and only the session's start is one the runner
/// can rebuild, so the record key and crash reports save copies of this file up to the current frame.
/// Written through a buffer; flushed when a copy is taken and when the window closes.
/// </summary>
internal sealed class SessionRecording : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly DebugLog _log;
    private bool _ended;

    private SessionRecording(string path, StreamWriter writer, Engine engine, DebugLog log)
    {
        Path = path;
        _writer = writer;
        _log = log;
        Recorder = new InputRecorder(engine, writer, GameStatics.AddTo);
    }

    public string Path { get; }
    public InputRecorder Recorder { get; }

    /// <summary>Frame the player pressed the record key at; null while no recording is marked.</summary>
    public int? MarkedAt { get; private set; }

    /// <summary>Opens the recording; null (logged) when the file cannot be written, and the game goes on.</summary>
    public static SessionRecording? Open(Engine engine, string? recordFile, DebugLog log)
    {
        var path = recordFile is not null ? System.IO.Path.GetFullPath(recordFile) : DefaultPath();
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (recordFile is null && File.Exists(path))
            {
                File.Copy(path, path + ".1", overwrite: true);
            }
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024)) { AutoFlush = false };
            return new SessionRecording(path, writer, engine, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"recording: cannot write '{path}' ({ex.Message}); playing without a recording");
            if (recordFile is not null)
            {
                Console.Error.WriteLine($"sortie: --record {recordFile}: {ex.Message}");
            }
            return null;
        }
    }

    public static string DefaultPath() => System.IO.Path.Combine(GamePaths.State(), "recordings", "session.input");

    /// <summary>The record key: the first press marks the start, the second saves the state folder's
    /// recordings/recording-DATE.input (whatever --record says) and returns its path.</summary>
    public string? Toggle(int frame, DateTime now)
    {
        if (MarkedAt is null)
        {
            MarkedAt = frame;
            Note($"the player started a recording at frame {frame}");
            return null;
        }
        Note($"the player stopped the recording started at frame {MarkedAt} at frame {frame}");
        MarkedAt = null;
        var folder = System.IO.Path.Combine(GamePaths.State(), "recordings");
        var target = System.IO.Path.Combine(folder, $"recording-{now:yyyyMMdd-HHmmss}.input");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write($"recording: cannot make '{folder}': {ex.Message}");
            return null;
        }
        return SaveCopy(target, frame) ? target : null;
    }

    /// <summary>Copies the recording so far to <paramref name="target"/>, ending it after <paramref name="frame"/>.</summary>
    public bool SaveCopy(string target, int frame)
    {
        try
        {
            _writer.Flush();
            File.Copy(Path, target, overwrite: true);
            File.AppendAllText(target, InputRecorder.EndLine(frame) + Environment.NewLine);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write($"recording: cannot copy to '{target}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Before the engine's step: the frame's input. A disk that fails (full, gone) ends the
    /// recording with a log line; the game goes on.</summary>
    public void Capture(int frame, float frameTime, int width, int height)
    {
        if (_ended)
        {
            return;
        }
        try
        {
            Recorder.Capture(frame, frameTime, width, height);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    /// <summary>After the frame: the input as the game left it, and every 60 frames a digest.</summary>
    public void EndFrame(int frame)
    {
        if (_ended)
        {
            return;
        }
        try
        {
            Recorder.EndFrame(frame);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    /// <summary>The window has closed after <paramref name="frame"/>: the recording ends there.</summary>
    public void End(int frame)
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        try
        {
            _writer.WriteLine(InputRecorder.EndLine(frame));
            _writer.Flush();
        }
        catch (IOException ex)
        {
            _log.Write($"recording: '{Path}' could not be finished: {ex.Message}");
        }
    }

    private void Note(string text)
    {
        if (_ended)
        {
            return;
        }
        try
        {
            Recorder.Note(text);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    private void Fail(IOException ex)
    {
        _ended = true;
        _log.Write($"recording: writing '{Path}' failed ({ex.Message}); the rest of the session is not recorded");
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException ex)
        {
            _log.Write($"recording: '{Path}' could not be finished: {ex.Message}");
        }
    }
}
