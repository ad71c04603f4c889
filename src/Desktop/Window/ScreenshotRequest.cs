namespace Sortie.Desktop.Window;

/// <summary>A --screenshot FRAME=PATH: save what is on screen after frame <see cref="Frame"/> to an absolute path.</summary>
internal readonly record struct ScreenshotRequest(int Frame, string Path);
