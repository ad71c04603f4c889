namespace Sortie.Core.Platform;

/// <summary>What the engine asks of the machine it runs on.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void Quit();

    /// <summary>Opens an address in the system browser; the engine has checked it is http or https.</summary>
    void OpenBrowser(Uri address);

    /// <summary>Applies the graphics settings the game has changed.</summary>
    void ApplyQuality(QualitySettings settings);
}
