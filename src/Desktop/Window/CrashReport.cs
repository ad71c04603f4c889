using System.Globalization;
using System.Text;
using Sortie.Core.Logging;

namespace Sortie.Desktop.Window;

/// <summary>
/// A crash folder in the state folder (crash-DATE/): report.txt (what failed, the scene and frame, the
/// stack), log.txt (the last lines of the log) and recording.input (the session up to the faulty frame,
/// which <c>sortie simulate --input</c> plays back to the same fault).
/// </summary>
internal static class CrashReport
{
    public const int LogLines = 200;

    /// <summary>Writes the folder and returns its path; null (logged) when nothing could be written.</summary>
    public static string? Write(string stateDir, DateTime now, string what, Exception ex, string scene, int frame,
        DebugLog log, SessionRecording? recording)
    {
        var folder = Path.Combine(stateDir, $"crash-{now:yyyyMMdd-HHmmss}");
        for (var n = 2; Directory.Exists(folder); n++)
        {
            folder = Path.Combine(stateDir, $"crash-{now:yyyyMMdd-HHmmss}-{n}");
        }
        try
        {
            Directory.CreateDirectory(folder);
            var hasRecording = recording?.SaveCopy(Path.Combine(folder, "recording.input"), frame) == true;
            var report = new StringBuilder()
                .AppendLine(what)
                .AppendLine(CultureInfo.InvariantCulture, $"scene: {scene}")
                .AppendLine(CultureInfo.InvariantCulture, $"frame: {frame}")
                .AppendLine(CultureInfo.InvariantCulture, $"time: {now:yyyy-MM-dd HH:mm:ss}")
                .AppendLine(hasRecording
                    ? "replay: sortie simulate --input recording.input   (add --content DIR for a content folder of your own)"
                    : "replay: no recording was kept")
                .AppendLine()
                .AppendLine(ex.ToString());
            File.WriteAllText(Path.Combine(folder, "report.txt"), report.ToString());
            var lines = log.Lines;
            var tail = new StringBuilder();
            for (var i = Math.Max(0, lines.Count - LogLines); i < lines.Count; i++)
            {
                tail.AppendLine(lines[i]);
            }
            File.WriteAllText(Path.Combine(folder, "log.txt"), tail.ToString());
            log.Write($"crash report: {folder}");
            return folder;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            // A half-written folder (a full disk) would look like a report that says nothing; the log keeps the fault.
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left as it is.
            }
            log.Write($"crash report: cannot write '{folder}': {io.Message}");
            return null;
        }
    }
}
