using System.Globalization;
using System.Text;

namespace Sortie.Desktop.Window;

/// <summary>
/// For tests and tools that drive the window from outside: when <see cref="Variable"/> names a file, the number
/// of the last frame presented is written there after every frame (ten digits, overwritten in place), so they
/// can wait for frames of the game instead of for wall-clock time.
/// </summary>
internal sealed class FrameMarker : IDisposable
{
    public const string Variable = "SORTIE_FRAME_MARKER";
    private const int Digits = 10;
    private readonly FileStream _file;
    private readonly byte[] _text = new byte[Digits];

    private FrameMarker(FileStream file) => _file = file;

    /// <summary>The marker the environment asks for; null when it asks for none or the file cannot be written.</summary>
    public static FrameMarker? FromEnvironment(Sortie.Core.Logging.DebugLog log)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } path)
        {
            return null;
        }
        try
        {
            return new FrameMarker(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"frame marker: {path} cannot be written ({ex.Message})");
            return null;
        }
    }

    public void Presented(int frame)
    {
        var n = (uint)frame;
        for (var i = Digits - 1; i >= 0; i--)
        {
            _text[i] = (byte)('0' + n % 10);
            n /= 10;
        }
        try
        {
            _file.Position = 0;
            _file.Write(_text);
            _file.Flush();
        }
        catch (IOException)
        {
            // A full disk or a removed folder: the watcher times out and says so.
        }
    }

    /// <summary>Reads a marker file: the last frame presented, or null while there is none yet (or it is being written).</summary>
    public static int? Read(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[Digits];
            var read = f.Read(buffer);
            return read == Digits && int.TryParse(Encoding.ASCII.GetString(buffer), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
