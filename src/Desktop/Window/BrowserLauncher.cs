using System.ComponentModel;
using System.Diagnostics;
using Sortie.Core.Logging;

namespace Sortie.Desktop.Window;

/// <summary>Opens web addresses in the player's browser. The address goes to the opener as one argument
/// and no shell ever sees it, so nothing in a link can run as a command.</summary>
internal static class BrowserLauncher
{
    public static ProcessStartInfo StartInfo(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }

    /// <summary>False (and a log line) when the address is not http(s) or no opener could be started.</summary>
    public static bool Open(Uri address, DebugLog log)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(address));
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write($"could not open '{address.AbsoluteUri}' in a browser: {ex.Message}");
            return false;
        }
    }
}
