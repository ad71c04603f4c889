namespace Sortie.Core.Platform;

/// <summary>The platform of tests and the headless runner: a fixed screen, and a record of what was asked.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Unknown unless a test sets it.</summary>
    public (int Width, int Height) DisplaySize { get; set; }
    public bool QuitRequested { get; private set; }
    public List<Uri> OpenedAddresses { get; } = [];
    public int QualityApplied { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenBrowser(Uri address) => OpenedAddresses.Add(address);

    public void ApplyQuality(QualitySettings settings) => QualityApplied++;
}
