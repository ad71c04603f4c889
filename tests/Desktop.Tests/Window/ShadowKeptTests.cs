using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The shadow map is kept from frame to frame while nothing that casts moves. The first level played twice with
/// its lamp's shadow, keeping the map and drawing it every frame (SORTIE_SHADOW_CACHE=0): the screens match while
/// the player stands, walks (the gun in the hand casts, so the map must follow it) and stands again.
/// </summary>
public sealed class ShadowKeptTests
{
    private const int Standing = 20;
    private const int Walking = 45;
    private const int StoodAgain = 90;
    private const string Walk = "1 move 0 0\n30 move 1 1\n35 look 5 0\n55 move 0 0\n56 look 0 0\n";

    [Fact]
    public void A_kept_shadow_map_shows_what_drawing_it_every_frame_shows()
    {
        using var kept = new WindowSession();
        kept.ExtraEnvironment["SORTIE_FRAME_STATS"] = "1";
        kept.Play("level1", WindowSession.ShippedContent(), StoodAgain, Walk, Standing, Walking, StoodAgain);
        Assert.True(kept.ExitCode == 0, kept.Describe());
        using var drawn = new WindowSession();
        drawn.ExtraEnvironment["SORTIE_FRAME_STATS"] = "1";
        drawn.ExtraEnvironment["SORTIE_SHADOW_CACHE"] = "0";
        drawn.Play("level1", WindowSession.ShippedContent(), StoodAgain, Walk, Standing, Walking, StoodAgain);
        Assert.True(drawn.ExitCode == 0, drawn.Describe());

        // The map was kept while the player stood at the start, and drawn in the 25 frames of the walk.
        var keptFrames = KeptFrames(kept.Stderr);
        Assert.True(keptFrames >= Standing - 5 && keptFrames <= StoodAgain - 25, $"kept in {keptFrames} of {StoodAgain} frames\n{kept.Stderr}");
        Assert.Equal(0, KeptFrames(drawn.Stderr));
        foreach (var frame in new[] { Standing, Walking, StoodAgain })
        {
            var (a, b) = (kept.Screenshot(frame), drawn.Screenshot(frame));
            var differing = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    differing += a[x, y] == b[x, y] ? 0 : 1;
                }
            }
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ");
        }
        // The view did move, so the frames that matched showed the walk.
        Assert.NotEqual(kept.Screenshot(Standing).MeanBrightness(), kept.Screenshot(StoodAgain).MeanBrightness());
    }

    private static int KeptFrames(string stderr)
    {
        var at = stderr.IndexOf("shadow map kept in ", StringComparison.Ordinal);
        Assert.True(at >= 0, stderr);
        var rest = stderr[(at + "shadow map kept in ".Length)..];
        return int.Parse(rest[..rest.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
    }
}
