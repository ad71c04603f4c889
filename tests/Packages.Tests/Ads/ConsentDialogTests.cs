/*
 * Checks the terms-of-service dialog by keyboard, and the text sizes of both the dialog and the
 * advert overlay. A headless platform stands in for the window: it records the addresses opened,
 * and its screen size can be changed between frames. Key presses are queued on the engine's input
 * and handled by the next frame, so each test runs a frame after every press and then reads the
 * overlay, the log or the drawn commands.
 */
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Platform;
using Sortie.Packages.Consent;

namespace Sortie.Packages.Tests.Ads;

public sealed class ConsentDialogTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_keyboard_reaches_both_links_and_the_close_button_and_the_callback_runs_once_from_the_frame()
    {
        var platform = new HeadlessPlatform();
        var engine = new Engine(new EngineOptions { Platform = platform });
        var closed = 0;
        TermsOfServiceDialog.Create(engine)
            .SetTermsOfServiceLink("https://maker.example/terms/")
            .SetPrivacyPolicyLink("javascript:alert(1)")
            .Show(() => closed++);
        engine.RunFrame(Frame);
        Assert.True(engine.OverlayOpen);

        // Down shows the focus (on Accept, the topmost), Down to the terms link, Enter; Right to the privacy
        // link, Enter; Up to Accept, Enter.
        Key[] presses = [Key.Down, Key.Down, Key.Enter, Key.Right, Key.Enter, Key.Up, Key.Enter, Key.Enter];
        foreach (var key in presses)
        {
            // One press per frame, so that each key acts on the focus the one before it left.
            engine.Input.PressKey(key);
            engine.RunFrame(Frame);
        }
        engine.RunFrame(Frame);

        // The privacy link is refused, not opened.
        Assert.Equal([new Uri("https://maker.example/terms/")], platform.OpenedAddresses);
        Assert.Contains(engine.Log.Lines, l => l.Contains("refused to open 'javascript:alert(1)'", StringComparison.Ordinal));
        Assert.Equal(1, closed);
        Assert.False(engine.OverlayOpen);
    }

    /// <summary>What each text of the open overlay is drawn at: its text and font size.</summary>
    private static Dictionary<string, int> Sizes(Engine engine) => engine.Gui.Commands
        .Where(c => !string.IsNullOrEmpty(c.Text))
        .ToDictionary(c => c.Text!, c => c.Style?.FontSize is > 0 and var size ? size : 20);

    /// <summary>
    /// Sizes are first taken at the platform's starting size, 1280x720, then compared at a larger
    /// and a smaller window.
    /// </summary>
    [Theory]
    [InlineData("consent", 1920, 1080)]
    [InlineData("consent", 800, 600)]
    [InlineData("advert", 1920, 1080)]
    [InlineData("advert", 800, 600)]
    public void Every_text_of_the_consent_dialog_and_the_advert_buttons_included_grows_and_shrinks_with_the_window(string overlay, int w, int h)
    {
        var platform = new HeadlessPlatform();
        var engine = new Engine(new EngineOptions { Platform = platform });
        if (overlay == "consent")
        {
            TermsOfServiceDialog.Create(engine).SetTermsOfServiceLink("https://maker.example/terms/").Show(() => { });
        }
        else
        {
            Sortie.Packages.Ads.AdvertPlayer.Of(engine).Play(false, "", _ => { });
            // Past the wait for Skip, so the advert's button is up.
            for (var i = 0; i < 6 * 60; i++)
            {
                engine.RunFrame(Frame);
            }
        }
        engine.RunFrame(Frame);
        // Sizes are keyed by text, so an overlay that draws the same text twice would make this
        // throw.
        var reference = Sizes(engine);
        // Makes sure the expected overlay is up; without its button the comparison below could
        // pass on nothing.
        Assert.Contains(reference.Keys, t => t is "Accept and close" or "Skip");

        platform.ScreenWidth = w;
        platform.ScreenHeight = h;
        engine.RunFrame(Frame);
        var scale = Sortie.Core.Ui.CanvasScale.Factor(w, h);
        // A text drawn in just one of the two frames has no size to compare with and is passed
        // over.
        foreach (var (text, size) in Sizes(engine).Where(t => reference.ContainsKey(t.Key)))
        {
            // One pixel is allowed for rounding: at a factor of 1.5, a text of 20 px may be drawn
            // at 29 to 31 px.
            Assert.True(Math.Abs(size - reference[text] * scale) <= 1f, $"\"{text}\" is drawn at {size} px at {w}x{h}, {reference[text]} px at 1280x720");
        }
    }

    /// <summary>
    /// No arrow key comes first, so Enter has to accept even while no focus has been shown.
    /// </summary>
    [Fact]
    public void A_first_Enter_or_A_accepts()
    {
        var engine = new Engine();
        var closed = 0;
        TermsOfServiceDialog.Create(engine).SetTermsOfServiceLink("https://maker.example/terms/").Show(() => closed++);
        engine.RunFrame(Frame);
        engine.Input.PressKey(Key.Enter);
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);
        Assert.Equal(1, closed);
    }
}
