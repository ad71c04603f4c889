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

    /// <summary>
    /// The hosts pages may be opened on (ASCII form, from <see cref="LinkHosts.Normalize"/>); the game sets them from
    /// its build settings. Null: no list (a bare engine in a test).
    /// </summary>
    public IReadOnlySet<string>? AllowedHosts { get; set; }

    /// <summary>Opens a web address. Anything but an absolute http or https address is refused and logged,
    /// so a bad link in content can never start a program or open a file; so is a host that is not one of
    /// <see cref="AllowedHosts"/>, compared in punycode so a look-alike in another script is no match.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log.Write($"refused to open '{address}': only http and https addresses are opened");
            AddressOpened?.Invoke(address, false);
            return false;
        }
        if (AllowedHosts is { } allowed)
        {
            var host = LinkHosts.Normalize(uri.IdnHost, out var reason);
            if (host is null || !allowed.Contains(host))
            {
                _log.Write($"refused to open '{address}': its host {(host is null ? reason : "is not one of the build's link hosts")}");
                AddressOpened?.Invoke(address, false);
                return false;
            }
        }
        Backend.OpenBrowser(uri);
        AddressOpened?.Invoke(uri.AbsoluteUri, true);
        return true;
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
