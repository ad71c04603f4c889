/*
 * Seeds the preference database with a window size larger than the display in both directions,
 * starts the game, and checks through the log and a screenshot that the window opened at the
 * display's size instead.
 */
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>The window and the options screen on displays of other sizes than the one a setting was made on.</summary>
public sealed class ScreenSizeTests
{
    [Fact]
    public void A_stored_size_bigger_than_the_display_opens_at_one_that_fits_and_says_so()
    {
        using var run = new WindowSession();
        var data = run.PathOf("data");
        Directory.CreateDirectory(data);
        // The block closes the store before Play starts the game, so the settings are written by
        // the time it runs.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, "prefs.db"), new DebugLog()))
        {
            store.SetString("TavResolution", "1600x900");
            store.SetInt("policy", 1);
        }
        run.Play("level0", WindowSession.ShippedContent(), frames: 20, input: null, 15);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("window: the stored size 1600x900 does not fit the 1280x720 display; opening at 1280x720", run.Log);
        var shot = run.Screenshot(15);
        // The log line only reports the size; the screenshot's dimensions confirm it.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }
}
