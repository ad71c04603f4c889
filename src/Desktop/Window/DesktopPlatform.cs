using Raylib_cs;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Window;

/// <summary>
/// The engine's view of the window. Before the window opens it answers with the size asked for on
/// the command line and keeps quality settings until they can be applied.
/// </summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly int _width;
    private readonly int _height;
    private readonly DebugLog _log;
    private TextureCache? _textures;
    private QualitySettings? _display;
    private (bool, int, int)? _displayApplied;
    private int _antiAliasingAtStart = -1;

    public DesktopPlatform(int width, int height, DebugLog log)
    {
        _width = width;
        _height = height;
        _log = log;
    }

    public int ScreenWidth => WindowOpen ? Raylib.GetScreenWidth() : _width;
    public int ScreenHeight => WindowOpen ? Raylib.GetScreenHeight() : _height;

    public (int Width, int Height) DisplaySize
    {
        get
        {
            if (!WindowOpen)
            {
                return (0, 0);
            }
            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }
    public bool QuitRequested { get; private set; }
    public bool WindowOpen { get; private set; }

    /// <summary>The quality the game asked for last (engine defaults until then).</summary>
    public int AntiAliasing { get; private set; }
    public bool VSync => SwapInterval > 0 && !Uncapped;

    /// <summary>Measuring runs (--uncapped): never wait for the display, whatever the stored vsync option says.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Vertical blanks per frame: 0 off (the pacer caps the rate at the refresh rate), 1, or 2.</summary>
    public int SwapInterval { get; private set; } = 1;
    public int Anisotropy { get; private set; }
    public int FilterMode { get; private set; } = 2;

    public void Quit() => QuitRequested = true;

    public void OpenBrowser(Uri address) => BrowserLauncher.Open(address, _log);

    public void ApplyQuality(QualitySettings settings)
    {
        _display = settings;
        AntiAliasing = settings.AntiAliasing;
        SwapInterval = Math.Clamp(settings.VSyncCount, 0, 2);
        Anisotropy = settings.AnisotropicFiltering;
        FilterMode = settings.FilterMode;
        if (WindowOpen)
        {
            ApplyToWindow();
        }
    }

    /// <summary>The window flags at creation: multisampling (<paramref name="antiAliasing"/> samples) can only be
    /// chosen then, so a later change of it waits for the next start; vertical sync as the settings are now.</summary>
    public ConfigFlags CreationFlags(int antiAliasing)
    {
        _antiAliasingAtStart = antiAliasing;
        var flags = ConfigFlags.ResizableWindow;
        if (antiAliasing > 0)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        return flags;
    }

    public void WindowOpened(TextureCache textures)
    {
        WindowOpen = true;
        _textures = textures;
        if (_antiAliasingAtStart < 0)
        {
            _antiAliasingAtStart = AntiAliasing;
        }
        _displayApplied = _display is { } d ? (d.Fullscreen, d.WindowWidth, d.WindowHeight) : null;
        ApplyToWindow();
    }

    public void WindowClosed()
    {
        WindowOpen = false;
        _textures = null;
    }

    private void ApplyToWindow()
    {
        if (VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _textures?.SetFilter(FilterMode, Anisotropy);
        if (_display is { } d)
        {
            ApplyDisplay(d);
        }
        if ((AntiAliasing > 0) != (_antiAliasingAtStart > 0))
        {
            _log.WriteOnce("quality:msaa", "anti-aliasing changes take effect the next time the game starts");
        }
    }

    /// <summary>Fullscreen and window size as the options screen asked. Only a changed request acts, so a scene
    /// that re-applies the graphics options never undoes the player's own resizing of the window.</summary>
    private void ApplyDisplay(QualitySettings d)
    {
        var request = (d.Fullscreen, d.WindowWidth, d.WindowHeight);
        if (request == _displayApplied)
        {
            return;
        }
        _displayApplied = request;
        if (d.Fullscreen != Raylib.IsWindowFullscreen())
        {
            if (d.Fullscreen)
            {
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                return;
            }
            Raylib.ToggleFullscreen();
            if (d.WindowWidth > 0 && d.WindowHeight > 0)
            {
                WindowPlacement.Resize(d.WindowWidth, d.WindowHeight);
            }
            return;
        }
        if (!d.Fullscreen && d.WindowWidth > 0 && d.WindowHeight > 0
            && (d.WindowWidth != Raylib.GetScreenWidth() || d.WindowHeight != Raylib.GetScreenHeight()))
        {
            WindowPlacement.Resize(d.WindowWidth, d.WindowHeight);
        }
    }
}
