using System.Globalization;
using System.Numerics;
using Sortie.Core.Prefs;

namespace Sortie.Packages.Menu;

/// <summary>
/// The player's own settings beside the graphics options, stored under keys of ours, with the readers the window
/// and the game use. Absent keys give the defaults a new player gets.
/// </summary>
public static class PlayerOptions
{
    public const string MouseSensitivityKey = "sortie.mouseSensitivity";
    public const string InvertLookKey = "sortie.invertLook";
    public const string FieldOfViewKey = "sortie.fieldOfView";
    public const string SubtitleSizeKey = "sortie.subtitleSize";
    public const string PauseOnFocusLossKey = "sortie.pauseOnFocusLoss";

    /// <summary>"TavFullScreen": 1 fullscreen, 0 windowed. "TavResolution": the window size as "WIDTHxHEIGHT".</summary>
    public const string FullScreenKey = "TavFullScreen";
    public const string ResolutionKey = "TavResolution";

    /// <summary>
    /// The player's volume is one setting under two keys: "TavVolumen", which the scenes' options appliers read,
    /// and "MusicVolume", which the main menu's slider shows. Every change stores both.
    /// </summary>
    public const string VolumeKey = "TavVolumen";
    public const string MusicVolumeKey = "MusicVolume";

    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 100f;

    public static readonly string[] SubtitleSizes = ["Small", "Medium", "Large"];
    public static readonly float[] SubtitleScales = [0.8f, 1f, 1.35f];

    public static readonly (int Width, int Height)[] Resolutions = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public static float MouseSensitivity(IPreferenceStore prefs) =>
        Math.Clamp(prefs.GetFloat(MouseSensitivityKey, 1f), MinSensitivity, MaxSensitivity);

    public static bool InvertLook(IPreferenceStore prefs) => prefs.GetInt(InvertLookKey) == 1;

    /// <summary>The look movement of the mouse as the player set it up: scaled, and upside down if asked.</summary>
    public static Vector2 Look(Vector2 raw, IPreferenceStore prefs)
    {
        var look = raw * MouseSensitivity(prefs);
        return InvertLook(prefs) ? look with { Y = -look.Y } : look;
    }

    /// <summary>The player's field of view, or the camera's own when the player never chose one.</summary>
    public static float FieldOfView(IPreferenceStore prefs, float sceneFieldOfView) =>
        prefs.HasKey(FieldOfViewKey) ? Math.Clamp(prefs.GetFloat(FieldOfViewKey), MinFieldOfView, MaxFieldOfView) : sceneFieldOfView;

    public static int SubtitleSize(IPreferenceStore prefs) => Math.Clamp(prefs.GetInt(SubtitleSizeKey, 1), 0, SubtitleSizes.Length - 1);

    public static float SubtitleScale(IPreferenceStore prefs) => SubtitleScales[SubtitleSize(prefs)];

    public static bool PauseOnFocusLoss(IPreferenceStore prefs) => prefs.GetInt(PauseOnFocusLossKey, 1) != 0;

    /// <summary>
    /// The volume the player set (the options screen's key first, for a store saved before the two were kept
    /// together), or <paramref name="defaultValue"/> when the player never set one.
    /// </summary>
    public static float Volume(IPreferenceStore prefs, float defaultValue = 1f) =>
        prefs.HasKey(VolumeKey) ? prefs.GetFloat(VolumeKey, defaultValue) : prefs.GetFloat(MusicVolumeKey, defaultValue);

    /// <summary>The options screen's volume row and the menu's slider store the player's volume through this.</summary>
    public static void StoreVolume(IPreferenceStore prefs, float volume)
    {
        prefs.SetFloat(VolumeKey, volume);
        prefs.SetFloat(MusicVolumeKey, volume);
    }

    public static bool? StoredFullscreen(IPreferenceStore prefs) => prefs.HasKey(FullScreenKey) ? prefs.GetInt(FullScreenKey) == 1 : null;

    /// <summary>The stored window size, or null when none (or a damaged one) is stored.</summary>
    public static (int Width, int Height)? StoredResolution(IPreferenceStore prefs)
    {
        var text = prefs.GetString(ResolutionKey);
        var x = text.IndexOf('x', StringComparison.Ordinal);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
        {
            return (w, h);
        }
        return null;
    }

    /// <summary>A window of this size fits on the display (an unknown display, (0, 0), takes any).</summary>
    public static bool Fits((int Width, int Height) size, (int Width, int Height) display) =>
        display.Width <= 0 || display.Height <= 0 || (size.Width <= display.Width && size.Height <= display.Height);

    /// <summary>The sizes the options screen offers: those of <see cref="Resolutions"/> that fit the display, and
    /// the window's current size among them in order (a window the player dragged to a size of their own).</summary>
    public static List<(int Width, int Height)> OfferedResolutions((int Width, int Height) display, (int Width, int Height) current)
    {
        var offered = new List<(int Width, int Height)>();
        foreach (var r in Resolutions)
        {
            if (Fits(r, display))
            {
                offered.Add(r);
            }
        }
        if (current.Width > 0 && current.Height > 0 && !offered.Contains(current) && Fits(current, display))
        {
            var at = offered.FindIndex(r => r.Width * r.Height > current.Width * current.Height);
            offered.Insert(at < 0 ? offered.Count : at, current);
        }
        if (offered.Count == 0)
        {
            offered.Add(display);
        }
        return offered;
    }

    /// <summary>
    /// The window size to open with for a stored size: the same when it fits the display, else the largest
    /// offered size that fits (or the display itself when none does). The caller logs the change.
    /// </summary>
    public static (int Width, int Height) FitToDisplay((int Width, int Height) size, (int Width, int Height) display)
    {
        if (Fits(size, display))
        {
            return size;
        }
        var fitted = OfferedResolutions(display, (0, 0));
        return fitted[^1];
    }

    public static string ResolutionText((int Width, int Height) r) => string.Create(CultureInfo.InvariantCulture, $"{r.Width}x{r.Height}");
}
