using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The shipped main menu in the window: on a first start the terms dialog over the menu, the background
/// cross-fading once it is closed, and Play going straight on (no advert in a first session's first minutes);
/// on the next start Play's advert, which offers Skip only after 5 s.
/// </summary>
public sealed class MainMenuTests
{
    private const int DialogShown = 10;
    private const int MenuShown = 30;
    private const int Faded = 200;
    private const int FirstPlay = 210;
    private const int AfterFirstPlay = 240;
    private const int AdvertStart = 130;
    private const int AdvertEarly = 140;
    private const int AdvertSkippable = AdvertStart + 5 * 60 + 10;

    private const string FirstStart = """
        20 consent close
        210 click 640 250
        """;

    private const string NextStart = """
        # the advert is loaded 1.5 s after start; Play after 2 s
        130 click 640 250
        """;

    [Fact]
    public void FirstStartShowsTheDialogThenTheFadingMenuWithoutAnAdvertAndTheNextStartsAdvertCanBeSkippedAfterFiveSeconds()
    {
        using var run = new WindowSession();
        run.Play("level0", WindowSession.ShippedContent(), frames: AfterFirstPlay, FirstStart, DialogShown, MenuShown, Faded, AfterFirstPlay);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Privacy Accepted", run.Log);
        Assert.Contains("ShowOrvanInter", run.Log);

        // The dialog's panel (dark slate) covers the middle of the menu, then is gone.
        Assert.True(IsPanel(run.Screenshot(DialogShown)[300, 170]), $"frame {DialogShown}: {run.Screenshot(DialogShown)[300, 170]} is not the dialog");
        Assert.False(IsPanel(run.Screenshot(MenuShown)[300, 170]), "the dialog is still up after it was closed");

        // The background pictures cross-fade: the sky at the left edge changes colour.
        var before = run.Screenshot(MenuShown).MeanBrightness(0, 200, 150, 400);
        var after = run.Screenshot(Faded).MeanBrightness(0, 200, 150, 400);
        Assert.True(Math.Abs(after - before) > 15, $"the background did not change: brightness {before:F0} then {after:F0}");

        // A new player's Play goes on to the campaigns with no advert card in the way.
        Assert.False(IsCard(run.Screenshot(AfterFirstPlay)[250, 150]), $"frame {AfterFirstPlay}: an advert card on a first start");

        // The next start (same save): the advert card (green) fills the middle; its Skip button appears only after 5 s.
        run.Play("level0", WindowSession.ShippedContent(), frames: AdvertSkippable, NextStart, AdvertEarly, AdvertSkippable);
        Assert.True(run.ExitCode == 0, run.Describe());
        var early = run.Screenshot(AdvertEarly);
        Assert.True(IsCard(early[250, 150]), $"frame {AdvertEarly}: {early[250, 150]} is not the advert card");
        var skipArea = (X0: 900, Y0: 580, X1: 1080, Y1: 625);
        var skipEarly = early.Find(IsButton, skipArea.X0, skipArea.Y0, skipArea.X1, skipArea.Y1).Count;
        var skipLater = run.Screenshot(AdvertSkippable).Find(IsButton, skipArea.X0, skipArea.Y0, skipArea.X1, skipArea.Y1).Count;
        Assert.True(skipEarly < 100 && skipLater > 3000, $"skip button pixels: {skipEarly} early, {skipLater} after 5 s");
    }

    private static bool Near((byte R, byte G, byte B) c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;

    private static bool IsPanel((byte R, byte G, byte B) c) => Near(c, 31, 33, 41);

    private static bool IsCard((byte R, byte G, byte B) c) => Near(c, 41, 61, 51);

    private static bool IsButton(byte r, byte g, byte b) => r is > 45 and < 110 && g is > 50 and < 120 && b is > 60 and < 135 && b > r;
}
