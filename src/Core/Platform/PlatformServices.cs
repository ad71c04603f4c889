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

    /// <summary>The monitor's size, (0, 0) while unknown.</summary>
    public (int Width, int Height) DisplaySize => Backend.DisplaySize;
    public QualitySettings Quality { get; } = new();

    public void Quit() => Backend.Quit();

    /// <summary>Opens a web address. Anything but an absolute http or https address is refused and logged,
    /// so a bad link in content can never start a program or open a file.</summary>
    public bool OpenUrl(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            Backend.OpenBrowser(uri);
            return true;
        }
        _log.Write($"refused to open '{address}': only http and https addresses are opened");
        return false;
    }

    public void ApplyQuality() => Backend.ApplyQuality(Quality);
}
