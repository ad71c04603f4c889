using Sortie.Core.Logging;

namespace Sortie.Core.Platform;

/// <summary>The components' way to the platform: screen size, quit, links, quality.</summary>
public sealed class PlatformServices
{
    private readonly DebugLog _log;

    internal PlatformServices(IPlatform platform, DebugLog log)
    {
        Backend = platform;
        _log = log;
    }

    public IPlatform Backend { get; }
    public int ScreenWidth => Backend.ScreenWidth;
    public int ScreenHeight => Backend.ScreenHeight;
    public QualitySettings Quality { get; } = new();

    public void Quit() => Backend.Quit();

    /// <summary>Opens a web address. Anything but an absolute http or https address is refused and logged,
    /// so a bad link in content can never start a program or open a file.</summary>
    public bool OpenUrl(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            Backend.OpenBrowser(uri);
            AddressOpened?.Invoke(uri.AbsoluteUri, true);
            return true;
        }
        _log.Write($"refused to open '{address}': only http and https addresses are opened");
        AddressOpened?.Invoke(address, false);
        return false;
    }

    /// <summary>Raised for every address the game asks to open: the address, and whether it was opened or refused.</summary>
    public event Action<string, bool>? AddressOpened;

    /// <summary>Raised after the settings went to the backend.</summary>
    public event Action<QualitySettings>? QualityApplied;

    public void ApplyQuality()
    {
        Backend.ApplyQuality(Quality);
        QualityApplied?.Invoke(Quality);
    }
}
