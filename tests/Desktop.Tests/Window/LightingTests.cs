using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The lights as the window draws them, read off screenshots of the fixtures "lamp" (a lamp over a floor seen
/// from straight above) and "torch" (a flashlight on the view in a dark room). Brightness is compared between
/// regions of one picture, or one region between pictures, with wide margins for a driver's own rounding.
/// </summary>
public sealed class LightingTests
{
    private const int Ultra = 5;
    private const int VeryLow = 0;

    [Fact]
    public void A_lamp_lights_the_floor_under_it_more_than_the_floor_six_metres_away()
    {
        using var run = new WindowSession();
        run.SetPref("TavQuality", Ultra);
        run.Play("lamp", WindowSession.FixtureContent, frames: 4, "# still\n", 3);
        Assert.True(run.ExitCode == 0, run.Describe());
        var shot = run.Screenshot(3);
        // 12 m up with a 70 degree lens: about 43 pixels a metre; the lamp hangs over x = -3, the far floor is x = +3.
        var under = shot.MeanBrightness(492, 340, 532, 380);
        var away = shot.MeanBrightness(748, 340, 788, 380);
        Assert.True(under > away + 40, $"floor under the lamp {under:F0}, 6 m away {away:F0}");
        // The light fades with distance all round, not only along x.
        var north = shot.MeanBrightness(492, 84, 532, 124);
        Assert.True(under > north + 40, $"floor under the lamp {under:F0}, 6 m north of it {north:F0}");
    }

    [Fact]
    public void The_lowest_and_highest_quality_give_different_pictures_of_the_same_view()
    {
        using var low = new WindowSession();
        low.SetPref("TavQuality", VeryLow);
        low.Play("lamp", WindowSession.FixtureContent, frames: 4, "# still\n", 3);
        Assert.True(low.ExitCode == 0, low.Describe());
        using var high = new WindowSession();
        high.SetPref("TavQuality", Ultra);
        high.Play("lamp", WindowSession.FixtureContent, frames: 4, "# still\n", 3);
        Assert.True(high.ExitCode == 0, high.Describe());
        var (a, b) = (low.Screenshot(3), high.Screenshot(3));
        // The lowest level draws no lamp per pixel: the pool of light under it is the upper levels' alone.
        var poolLow = a.MeanBrightness(492, 340, 532, 380) - a.MeanBrightness(748, 340, 788, 380);
        var poolHigh = b.MeanBrightness(492, 340, 532, 380) - b.MeanBrightness(748, 340, 788, 380);
        Assert.True(poolHigh > poolLow + 30, $"light pool (under minus away): lowest quality {poolLow:F0}, highest {poolHigh:F0}");
    }

    [Fact]
    public void The_flashlight_cone_moves_with_the_view()
    {
        using var run = new WindowSession();
        run.SetPref("TavQuality", Ultra);
        // Still, then the view turns right a little and stops.
        run.Play("torch", WindowSession.FixtureContent, frames: 70, "1 look 0 0\n30 look 9 0\n40 look 0 0\n", 25, 69);
        Assert.True(run.ExitCode == 0, run.Describe());
        var before = run.Screenshot(25);
        var after = run.Screenshot(69);
        static bool IsMark(byte r, byte g, byte b) => g > 180 && r < 90 && b < 90;
        var markBefore = before.Find(IsMark);
        var markAfter = after.Find(IsMark);
        Assert.True(markBefore.Count > 200 && Math.Abs(markBefore.MeanX - 640) < 40, $"the mark straight ahead: {markBefore}");
        Assert.True(markAfter.Count > 200 && markAfter.MeanX < 640 - 120, $"the view turned right, so the mark went left: {markAfter}");

        // The lit circle stays in the middle of the screen...
        var centreBefore = before.MeanBrightness(560, 300, 600, 340);
        var centreAfter = after.MeanBrightness(560, 300, 600, 340);
        var dark = before.MeanBrightness(40, 300, 80, 340);
        Assert.True(centreBefore > dark + 60 && centreAfter > dark + 60, $"centre lit {centreBefore:F0} then {centreAfter:F0}, edge {dark:F0}");
        // ...and has left the wall beside the mark, where it shone before.
        var x = (int)markAfter.MeanX;
        var byMark = after.MeanBrightness(x + 30, 300, x + 60, 340);
        var byMarkBefore = before.MeanBrightness(670, 300, 700, 340);
        Assert.True(byMarkBefore > byMark + 60, $"wall beside the mark: lit {byMarkBefore:F0} before the turn, {byMark:F0} after");
    }
}
