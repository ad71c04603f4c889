using System.Globalization;
using System.Diagnostics;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The window driven by real X input events, as a player drives it: xdotool's click presses and releases
/// within microseconds (inside one frame), key taps are as short, and the pointer is moved by the window
/// system. Each test waits on the scene loads and screenshots the program logs.
/// </summary>
public sealed class LiveInputTests
{
    private static readonly TimeSpan _loadTimeout = TimeSpan.FromSeconds(15);

    // Frames for an X event to reach the game and show: a pointer move polled, a key's effect drawn.
    private const int PointerSettles = 10;

    // The fixture list's buttons at 1280x720: "Left" spans 60..300 x 320..400, "Centre" the middle.
    private static readonly string[] _leftButton = ["180", "360"];

    // Around the screen, clear of the on-screen pads at the bottom right.
    private static readonly string[][] _wanderingPointer = [["200", "200"], ["900", "150"], ["300", "500"], ["1000", "400"]];

    [Fact]
    public void A_click_and_key_taps_shorter_than_a_frame_are_never_lost()
    {
        using var x = LiveWindow.Start();
        x.Launch("list", WindowSession.FixtureContent);
        for (var i = 0; i < 5; i++)
        {
            x.Screenshot();
        }
        x.Xdo(["mousemove", .. _leftButton]);
        x.WaitForFrames(PointerSettles);
        x.Xdo("click", "1");
        Assert.True(x.WaitForLog("scene: left", _loadTimeout), $"the click on Left was lost\n{x.Describe()}");
        // Without a sound device the game says so once, and the sound library says nothing.
        Assert.DoesNotContain("ALSA lib", x.Stderr, StringComparison.Ordinal);
        Assert.True(LiveWindow.Count(x.Stderr, "no sound device") <= 1, x.Stderr);
    }

    [Fact]
    public void A_click_right_after_the_pointer_arrives_lands_where_the_pointer_is_now()
    {
        using var x = LiveWindow.Start();
        x.Launch("list", WindowSession.FixtureContent);
        x.Xdo("mousemove", "640", "600");
        for (var i = 0; i < 5; i++)
        {
            x.Screenshot();
        }
        // One xdotool call: the move and the click reach the X server within microseconds, before the window
        // has polled the move, as a fast flick to a button and a click do.
        x.Xdo(["mousemove", .. _leftButton, "click", "1"]);
        Assert.True(x.WaitForLog("scene: left", _loadTimeout), $"the click landed where the pointer had been\n{x.Describe()}");
    }

    [Fact]
    public void The_error_screen_goes_back_to_the_main_menu_on_Escape_and_quits_on_its_button()
    {
        // A display each: with no window manager, a second window on a display does not get the focus.
        using (var first = LiveWindow.Start())
        {
            first.Launch("broken", WindowSession.FixtureContent);
            first.Xdo("key", "Escape");
            // Index 0 of the fixtures' build list stands in for the main menu.
            Assert.True(first.WaitForLog("scene: sides", _loadTimeout), $"Escape did not leave the error screen\n{first.Describe()}");
        }

        using var x = LiveWindow.Start();
        x.Launch("broken", WindowSession.FixtureContent);
        var quit = Sortie.Desktop.Rendering.ErrorScreen.Buttons(1280, 720, menuOffered: true).Quit;
        x.Xdo("mousemove", ((int)(quit.X + quit.Width / 2)).ToString(CultureInfo.InvariantCulture), ((int)(quit.Y + quit.Height / 2)).ToString(CultureInfo.InvariantCulture));
        x.WaitForFrames(PointerSettles);
        x.Xdo("click", "1");
        Assert.True(x.WaitForExit(TimeSpan.FromSeconds(20)), $"Quit on the error screen did not end the program\n{x.Describe()}");
    }

    [Fact]
    public void A_level_list_after_a_level_that_had_the_cursor_captured_takes_the_click_where_the_pointer_is()
    {
        using var x = LiveWindow.Start();
        x.Launch("finish", WindowSession.FixtureContent);
        Assert.True(x.WaitForLog("scene: list", _loadTimeout), x.Describe());
        x.WaitForFrames(PointerSettles);
        x.Xdo(["mousemove", .. _leftButton]);
        x.WaitForFrames(PointerSettles);
        x.Xdo("click", "1");
        Assert.True(x.WaitForLog("scene: ", _loadTimeout, times: 2) && x.Log.Contains("scene: left", StringComparison.Ordinal),
            $"the click did not press Left\n{x.Describe()}");
        Assert.DoesNotContain("scene: centre", x.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void Use_held_through_a_scene_load_does_nothing_in_the_new_scene_until_pressed_again()
    {
        using var x = LiveWindow.Start();
        x.Launch("hold1", WindowSession.FixtureContent);
        x.Xdo("keydown", "e");
        Assert.True(x.WaitForLog("scene: hold2", _loadTimeout), $"holding E in the first exit did not leave it\n{x.Describe()}");
        // Still held: the second exit, which the player also stands in, must not take it in 90 frames
        // (at least a second and a half of game time), though it would in a few if the press counted.
        x.WaitForFrames(90);
        Assert.DoesNotContain("scene: left", x.Log, StringComparison.Ordinal);
        x.Xdo("keyup", "e");
        x.WaitForFrames(PointerSettles);
        x.Xdo("keydown", "e");
        Assert.True(x.WaitForLog("scene: left", _loadTimeout), $"a fresh press of E did not use the second exit\n{x.Describe()}");
        x.Xdo("keyup", "e");
    }

    [Fact]
    public void With_the_cursor_free_the_pointer_moves_and_the_view_stays_still()
    {
        using var x = LiveWindow.Start();
        x.Launch("level1", WindowSession.ShippedContent());
        // Past the level's fade-in (a second of game time; a frame is at least a sixtieth).
        x.WaitForFrames(90);
        var captured = x.Screenshot();

        x.Xdo("key", "l");
        x.WaitForFrames(PointerSettles);
        var freed = x.Screenshot();
        foreach (var point in _wanderingPointer)
        {
            x.Xdo(["mousemove", .. point]);
            x.WaitForFrames(3);
        }
        var moved = x.Screenshot();
        Assert.True(Same(freed, moved), $"the view turned while the cursor was free\n{x.Describe()}");
        Assert.True(Same(captured, freed, ignorePads: true), "freeing the cursor moved the view");

        x.Xdo("key", "l");
        x.WaitForFrames(PointerSettles);
        var recaptured = x.Screenshot();
        Assert.True(Same(captured, recaptured), "capturing the cursor again made the view jump");

        // And a captured pointer does turn it: the comparison above can see a turn.
        x.Xdo("mousemove_relative", "--", "150", "0");
        x.WaitForFrames(PointerSettles);
        Assert.False(Same(recaptured, x.Screenshot()), "a captured pointer did not turn the view");
    }

    [Fact]
    public void Without_a_display_the_program_says_it_needs_one_and_exits_with_its_code()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "sortie.dll"));
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(WindowSession.FixtureContent);
        start.ArgumentList.Add("--scene");
        start.ArgumentList.Add("list");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var folder = Path.Combine(Path.GetTempPath(), "sortie-nodisplay-" + Guid.NewGuid().ToString("N"));
        start.Environment["XDG_STATE_HOME"] = folder;
        start.Environment["XDG_DATA_HOME"] = folder;
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Directory.Delete(folder, recursive: true);
        Assert.True(p.ExitCode == 3, $"exit code {p.ExitCode}\n{stderr}");
        Assert.Contains("The window needs a display", stderr, StringComparison.Ordinal);
        Assert.Contains("sortie simulate --scene", stderr, StringComparison.Ordinal);
    }

    /// <summary>The two frames show the same view: at most a few stray pixels differ (the on-screen pads may be left out).</summary>
    private static bool Same(PngImage a, PngImage b, bool ignorePads = false)
    {
        var (use, fire) = Sortie.Desktop.Input.OnScreenButtons.Layout(a.Width, a.Height);
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (ignorePads && x >= use.X - 4 && y >= use.Y - 4 && y <= fire.Y + fire.Height + 4)
                {
                    continue;
                }
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24)
                {
                    differing++;
                }
            }
        }
        return differing < a.Width * a.Height / 500;
    }
}
