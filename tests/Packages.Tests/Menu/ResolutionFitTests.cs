/*
 * Pins down how PlayerOptions picks window sizes: which ones it offers for a display, and which
 * one a stored size opens at. Cases are "WIDTHxHEIGHT" text that Size parses into tuples, and
 * ResolutionText turns the results back for comparison.
 */
using Sortie.Packages.Menu;

namespace Sortie.Packages.Tests.Menu;

public sealed class ResolutionFitTests
{
    /// <summary>
    /// Both dimensions must fit: 2560x1080 drops 2560x1440 on height alone. An unlisted current
    /// size such as 960x540 joins the list if it fits, while 1600x900 on a 1280x720 display does
    /// not. A 0x0 display rules nothing out.
    /// </summary>
    [Theory]
    // display, the window's size now, what the options screen offers
    [InlineData("1280x720", "1280x720", "1024x576 1280x720")]
    [InlineData("1920x1080", "1280x720", "1024x576 1280x720 1600x900 1920x1080")]
    [InlineData("1280x720", "960x540", "960x540 1024x576 1280x720")]
    [InlineData("2560x1080", "1280x720", "1024x576 1280x720 1600x900 1920x1080")]
    [InlineData("800x600", "800x600", "800x600")]
    [InlineData("800x600", "640x360", "640x360")]
    [InlineData("0x0", "1280x720", "1024x576 1280x720 1600x900 1920x1080 2560x1440")]
    [InlineData("1280x720", "1600x900", "1024x576 1280x720")]
    public void Only_sizes_that_fit_the_display_are_offered_with_the_window_s_own(string display, string current, string offered)
    {
        var list = PlayerOptions.OfferedResolutions(Size(display), Size(current));
        // Joining into one string makes order and duplicates count too.
        Assert.Equal(offered, string.Join(' ', list.Select(PlayerOptions.ResolutionText)));
    }

    /// <summary>
    /// A fitting size stays even when unlisted, as 1000x700 does; on 800x600, below the smallest
    /// listed size, the display's own size is used.
    /// </summary>
    [Theory]
    [InlineData("1600x900", "1280x720", "1280x720")]
    [InlineData("2560x1440", "1920x1200", "1920x1080")]
    [InlineData("1920x1080", "800x600", "800x600")]
    [InlineData("1280x720", "1280x720", "1280x720")]
    [InlineData("1000x700", "1280x720", "1000x700")]
    [InlineData("1600x900", "0x0", "1600x900")]
    public void A_stored_size_too_big_for_the_display_opens_at_the_largest_that_fits(string stored, string display, string opened) =>
        Assert.Equal(opened, PlayerOptions.ResolutionText(PlayerOptions.FitToDisplay(Size(stored), Size(display))));

    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
