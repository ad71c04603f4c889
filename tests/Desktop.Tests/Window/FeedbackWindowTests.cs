using System.Diagnostics;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// What a player sees when the game answers them, with real X input: the ring round the crosshair while a bomb is
/// being defused, and the red flash at the edge of the screen on the side a shot came from.
/// </summary>
public sealed class FeedbackWindowTests
{
    private static bool IsRingFill(byte r, byte g, byte b) => g > 200 && r < 140 && b < 170;

    // The ring's dark track round the crosshair, on the fixture's light wall.
    private static bool IsTrack(byte r, byte g, byte b) => r < 110 && g < 110 && b < 110;

    private static int RingPixels(PngImage shot, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = 310; y < 410; y++)
        {
            for (var x = 590; x < 690; x++)
            {
                var d = Math.Sqrt((x - 640) * (x - 640) + (y - 360) * (y - 360));
                var (r, g, b) = shot[x, y];
                if (d > 26 && d < 42 && match(r, g, b))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Fact]
    public void Holding_E_in_a_bomb_s_volume_draws_the_ring_round_the_crosshair()
    {
        using var x = LiveWindow.Start();
        // The bomb takes half a second of game time: a machine loaded by other runs may present the screenshot too
        // late for it, so the game starts again, up to three times, until a screenshot falls inside that half second.
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            x.Launch("use-bomb", WindowSession.FixtureContent);
            x.WaitForFrames(10);
            var before = x.Screenshot();
            Assert.True(RingPixels(before, IsTrack) == 0, "a ring before anything was used");

            x.Xdo("keydown", "e", "sleep", "0.1");
            var during = x.Screenshot();
            x.Xdo("keyup", "e");
            var track = RingPixels(during, IsTrack);
            if (track < 300 && attempt < 3)
            {
                continue;
            }
            Assert.True(track > 300, $"{track} pixels of the ring's track round the crosshair while the bomb was being defused\n{x.Describe()}");
            var fill = during.Find(IsRingFill, 590, 310, 690, 410);
            if (fill.Count > 0)
            {
                // The lit part starts at the top and runs clockwise.
                Assert.True(fill.MeanY < 360, $"the ring's lit part centres on ({fill.MeanX:0}, {fill.MeanY:0})");
            }

            // Once the bomb is gone, so is the ring.
            x.WaitForFrames(60);
            Assert.Equal(0, RingPixels(x.Screenshot(), IsTrack));
            return;
        }
    }

    [Fact]
    public void A_shot_from_the_left_flashes_the_left_edge_of_the_screen_red()
    {
        using var x = LiveWindow.Start();
        x.Launch("shot-left", WindowSession.FixtureContent);
        var clock = Stopwatch.StartNew();
        PngImage shot;
        double left, right;
        do
        {
            shot = x.Screenshot();
            left = Redness(shot, 0, 60);
            right = Redness(shot, shot.Width - 60, shot.Width);
        }
        while (left < right + 40 && clock.Elapsed < TimeSpan.FromSeconds(30));
        Assert.True(left > right + 40, $"the left edge {left:0} against the right {right:0}: no flash toward the shot\n{x.Describe()}");
        // The middle of the screen stays clear: a vignette, not a red screen.
        Assert.True(Redness(shot, 560, 720) < left / 2, $"the middle is red too: {Redness(shot, 560, 720):0}");
    }

    /// <summary>How much redder than grey the pixels of a column band are, on average.</summary>
    private static double Redness(PngImage shot, int x0, int x1)
    {
        double sum = 0;
        var n = 0;
        for (var y = 200; y < 520; y += 4)
        {
            for (var px = x0; px < x1; px += 4)
            {
                var (r, g, b) = shot[px, y];
                sum += r - (g + b) / 2.0;
                n++;
            }
        }
        return sum / n;
    }
}
