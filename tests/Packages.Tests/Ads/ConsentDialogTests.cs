using Sortie.Core;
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
