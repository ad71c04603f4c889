using Raylib_cs;
using Sortie.Core.Logging;
using Sortie.Desktop.Cli;

namespace Sortie.Desktop.Window;

/// <summary>Saves the frame being drawn. Called after the frame's drawing and before it is presented,
/// while the back buffer still holds it.</summary>
internal static class Screenshots
{
    public static bool Save(string path, DebugLog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"screenshot: cannot make the folder for '{path}': {ex.Message}");
            return false;
        }
        // 2D drawing sits in raylib's batch until presented; put it on the screen first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        log.Write(saved ? $"screenshot: {path}" : $"screenshot: could not write '{path}'");
        return saved;
    }

    /// <summary>Where F12 puts a picture: the state folder's screenshots/, named by the local time.</summary>
    public static string NextPlayerPath(DateTime now) =>
        Path.Combine(GamePaths.State(), "screenshots", $"sortie-{now:yyyyMMdd-HHmmss-fff}.png");
}
