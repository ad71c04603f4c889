namespace Sortie.Core.Platform;

/// <summary>What the engine asks of the machine it runs on.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The size of the monitor the window is on; (0, 0) while it is not known (headless, or
    /// before the window opens). The options screen offers only window sizes that fit it.</summary>
    (int Width, int Height) DisplaySize => (0, 0);

    void Quit();

    /// <summary>Opens an address in the system browser; the engine has checked it is http or https.</summary>
    void OpenBrowser(Uri address);

    /// <summary>Applies the graphics settings the game has changed.</summary>
    void ApplyQuality(QualitySettings settings);
}
