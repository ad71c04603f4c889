using System.Globalization;
using Sortie.Desktop.Cli;

namespace Sortie.Desktop.Window;

/// <summary>The window's share of the command line, checked before anything opens.</summary>
internal sealed record WindowOptions
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    public string? Scene { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The command line chose the window mode or size; otherwise the options screen's stored choice holds.</summary>
    public bool ModeGiven { get; init; }
    public bool SizeGiven { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? DataDir { get; init; }
    public string? Content { get; init; }
    public bool LogConsole { get; init; }

    /// <summary>The level preview for designers: free camera, stopped time, outlines, reload on save.</summary>
    public bool Edit { get; init; }

    /// <summary>Quit after this many frames; null plays until the window closes.</summary>
    public int? Frames { get; init; }

    public string? InputFile { get; init; }

    /// <summary>For measuring: frames follow each other as fast as they are drawn, whatever the vsync option says.</summary>
    public bool Uncapped { get; init; }

    public const string UncappedVariable = "SORTIE_UNCAPPED";

    /// <summary>Where the session's recording goes; null: the state folder's recordings/session.input.</summary>
    public string? RecordFile { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Throws <see cref="ArgumentException"/> with a message for the player on a bad option.</summary>
    public static WindowOptions From(CommandLine cl)
    {
        cl.AllowOnly("--scene", "--windowed", "--fullscreen", "--width", "--height", "--data-dir", "--content",
            "--log-console", "--frames", "--input", "--screenshot", "--record", "--edit", "--uncapped");
        if (cl.Positional.Count > 0)
        {
            throw new ArgumentException($"unexpected '{cl.Positional[0]}'");
        }
        if (cl.Flag("--windowed") && cl.Flag("--fullscreen"))
        {
            throw new ArgumentException("choose one of --windowed and --fullscreen");
        }
        var frames = cl.IntOption("--frames", 1);
        var shots = new List<ScreenshotRequest>();
        foreach (var s in cl.Options("--screenshot"))
        {
            var shot = ParseScreenshot(s);
            if (frames is { } n && shot.Frame > n)
            {
                throw new ArgumentException($"--screenshot {s}: the run ends after frame {n}");
            }
            shots.Add(shot);
        }
        return new WindowOptions
        {
            Scene = cl.Option("--scene"),
            Fullscreen = cl.Flag("--fullscreen"),
            ModeGiven = cl.Flag("--fullscreen") || cl.Flag("--windowed"),
            SizeGiven = cl.Option("--width") is not null || cl.Option("--height") is not null,
            Width = cl.IntOption("--width", MinWidth) ?? 1280,
            Height = cl.IntOption("--height", MinHeight) ?? 720,
            // Paths are made absolute now: once the window is open the working folder is the screenshots folder.
            DataDir = Absolute(cl.Option("--data-dir")),
            Content = Absolute(cl.Option("--content")),
            LogConsole = cl.Flag("--log-console"),
            Edit = cl.Flag("--edit"),
            Frames = frames,
            InputFile = Absolute(cl.Option("--input")),
            Uncapped = cl.Flag("--uncapped") || Environment.GetEnvironmentVariable(UncappedVariable) == "1",
            RecordFile = Absolute(cl.Option("--record")),
            Screenshots = shots,
        };
    }

    /// <summary>"FRAME=PATH" with a frame of at least 1 and a .png path, made absolute against the working folder.</summary>
    private static string? Absolute(string? path) => path is null ? null : System.IO.Path.GetFullPath(path);

    public static ScreenshotRequest ParseScreenshot(string value)
    {
        var eq = value.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || eq == value.Length - 1)
        {
            throw new ArgumentException($"--screenshot takes FRAME=PATH, not '{value}'");
        }
        var frameText = value[..eq];
        if (!int.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new ArgumentException($"--screenshot {value}: the frame is a whole number of at least 1, not '{frameText}'");
        }
        var path = value[(eq + 1)..];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"--screenshot {value}: screenshots are saved as .png");
        }
        return new ScreenshotRequest(frame, System.IO.Path.GetFullPath(path));
    }
}
