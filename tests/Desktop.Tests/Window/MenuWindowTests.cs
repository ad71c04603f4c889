using System.Globalization;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The shipped menus with real X input: a window made smaller by the window system, Escape on a level list,
/// the options screen opened from a level's pause. Positions are the menus' own on the 1280x720 reference,
/// scaled as the game scales them.
/// </summary>
public sealed class MenuWindowTests
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    private static void Seed(LiveWindow x, params (string Key, int Value)[] ints)
    {
        Directory.CreateDirectory(x.DataFolder);
        using var store = SqlitePreferenceStore.Open(Path.Combine(x.DataFolder, "prefs.db"), new DebugLog());
        foreach (var (key, value) in ints)
        {
            store.SetInt(key, value);
        }
    }

    /// <summary>Clicks a point of the 1280x720 reference in a window of <paramref name="w"/> x <paramref name="h"/>.</summary>
    private static void Click(LiveWindow x, int w, int h, float rx, float ry, bool last = false)
    {
        var s = Sortie.Core.Ui.CanvasScale.Factor(w, h);
        // The reference grows to the window's aspect; offsets are kept from its centre.
        var px = w / 2f + (rx - 640f) * s;
        var py = h / 2f + (ry - 360f) * s;
        x.Xdo("mousemove", ((int)px).ToString(CultureInfo.InvariantCulture), ((int)py).ToString(CultureInfo.InvariantCulture));
        x.WaitForFrames(3);
        x.Xdo("click", "1");
        if (!last)
        {
            x.WaitForFrames(3);
        }
    }

    [Fact]
    public void At_960x540_every_control_of_the_options_screen_is_on_screen_and_takes_its_click()
    {
        using var x = LiveWindow.Start();
        Seed(x, ("policy", 1));
        x.Launch("level0", WindowSession.ShippedContent());
        x.Xdo("search", "--name", "^Sortie$", "windowsize", "%@", "960", "540");
        x.WaitForFrames(10);
        var shot = x.Screenshot();
        Assert.Equal((960, 540), (shot.Width, shot.Height));

        Click(x, 960, 540, 640, 314); // Options
        // Every ">" of both columns, each slider at 80 % of its track; the window's size and mode last.
        foreach (var row in (int[])[0, 1, 2, 3, 4])
        {
            Click(x, 960, 540, 640 - 500 + 430, 200 + 50 * row);
        }
        foreach (var row in (int[])[2, 4, 5, 6])
        {
            Click(x, 960, 540, 640 + 20 + 430, 200 + 50 * row);
        }
        foreach (var row in (int[])[0, 1, 3])
        {
            Click(x, 960, 540, 640 + 20 + 318 + 60, 200 + 50 * row);
        }
        Click(x, 960, 540, 640, 720 - 100 - 26); // Back
        Click(x, 960, 540, 640, 360 + 146, last: true); // Quit
        Assert.True(x.WaitForExit(_timeout), $"Quit did not end the game\n{x.Describe()}");

        using var store = SqlitePreferenceStore.Open(Path.Combine(x.DataFolder, "prefs.db"), new DebugLog());
        string[] keys = ["TavQuality", "TavAntiAliasing", "TavAnisoStropic", "TavVSync", "TavBlendWeight",
            "sortie.invertLook", "sortie.subtitleSize", "sortie.pauseOnFocusLoss", "sortie.adverts",
            "TavVolumen", "sortie.mouseSensitivity", "sortie.fieldOfView"];
        var missing = keys.Where(k => !store.HasKey(k)).ToArray();
        Assert.True(missing.Length == 0, $"these controls took no click: {string.Join(", ", missing)}\n{x.Describe()}");
        // 80 % of the sensitivity slider's 0.2 to 3: the click landed where it was aimed.
        Assert.Equal(2.44f, store.GetFloat("sortie.mouseSensitivity"), 1);
        // Back lies over the main menu's music slider: the press on Back must not drag it on the way out.
        Assert.Equal(0.8f, store.GetFloat("TavVolumen"), 2);
    }

    [Theory]
    [InlineData("MenuLevel")]
    [InlineData("campaign")]
    public void Escape_on_a_level_list_goes_back(string scene)
    {
        using var x = LiveWindow.Start();
        Seed(x, ("policy", 1));
        x.Launch(scene, WindowSession.ShippedContent());
        x.WaitForFrames(5);
        x.Xdo("key", "Escape");
        Assert.True(x.WaitForLog("scene: level0", _timeout), $"Escape did not go back to the main menu\n{x.Describe()}");
    }

    [Fact]
    public void On_the_Siege_s_slides_a_click_on_the_hidden_Main_menu_does_nothing_and_Escape_goes_back_to_the_level_list()
    {
        using var x = LiveWindow.Start();
        Seed(x, ("policy", 1), ("level", 4));
        x.Launch("levelmenu", WindowSession.ShippedContent());
        x.WaitForFrames(5);
        // The immediate-mode menu lays out on the window itself: Play, then the fourth row (Day 7).
        Click(x, 1280, 720, 677, 285);
        Click(x, 1280, 720, 674, 400);
        var slide = x.Screenshot();
        // Top right, where the track menu's Main menu button lies under the slide.
        Click(x, 1280, 720, 1160, 42);
        x.WaitForFrames(10);
        Assert.DoesNotContain("scene: level0", x.Log, StringComparison.Ordinal);
        Assert.True(Differing(slide, x.Screenshot()) < slide.Width * slide.Height / 50, $"the click on the slide changed the screen\n{x.Describe()}");

        x.Xdo("key", "Escape");
        x.WaitForFrames(10);
        Assert.True(Differing(slide, x.Screenshot()) > slide.Width * slide.Height / 10, $"Escape on the slide did not go back to the list\n{x.Describe()}");
        // On the list the button is in sight again and takes its click.
        Click(x, 1280, 720, 1160, 42, last: true);
        Assert.True(x.WaitForLog("scene: level0", _timeout), $"Main menu on the list did not go to the main menu\n{x.Describe()}");
    }

    [Fact]
    public void Options_opened_from_the_pause_come_back_to_it_on_Escape()
    {
        using var x = LiveWindow.Start();
        Seed(x, ("policy", 1));
        x.Launch("level1", WindowSession.ShippedContent());
        x.WaitForFrames(90); // past the fade-in
        x.Xdo("key", "Escape");
        // The pause frees the cursor (which puts the pointer back in the middle); then the pointer goes onto
        // Options (hovered) before the picture of the pause, as it will be after coming back.
        x.WaitForFrames(10);
        x.Xdo("mousemove", "640", "420");
        x.WaitForFrames(10);
        var paused = x.Screenshot();

        Click(x, 1280, 720, 640, 360 + 60); // Options on the pause panel
        x.WaitForFrames(5);
        var options = x.Screenshot();
        Assert.True(Differing(paused, options) > paused.Width * paused.Height / 10, $"Options did not open\n{x.Describe()}");

        x.Xdo("key", "Escape");
        x.WaitForFrames(10);
        var back = x.Screenshot();
        Assert.True(Differing(paused, back) < paused.Width * paused.Height / 200, $"Escape on the options did not come back to the pause\n{x.Describe()}");

        x.Xdo("key", "Escape");
        x.WaitForFrames(10);
        Assert.True(Differing(paused, x.Screenshot()) > paused.Width * paused.Height / 10, "the second Escape did not resume the level");
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24)
                {
                    n += 4;
                }
            }
        }
        return n;
    }
}
