using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;
using Sortie.Core.Ui;

namespace Sortie.Packages.Consent;

/// <summary>
/// Draws the open terms-of-service dialog above the scene: the text, the two links (opened in the browser) and
/// the close button, which take the menu focus like any menu's buttons. Escape does not close it, since closing
/// means accepting. A scripted session sends "consent close".
/// </summary>
public sealed class ConsentOverlay : IOverlay
{
    private const string Body =
        "Sortie shows adverts to keep the game free. To play, please read and accept our terms of service and our privacy policy.";

    private readonly Engine _engine;
    private readonly GuiStyle _shade = new() { BackgroundColor = new Color(0, 0, 0, 0.7f) };
    private readonly GuiStyle _panel = new() { BackgroundColor = new Color(0.12f, 0.13f, 0.16f, 1f) };
    private readonly GuiStyle _heading = new() { FontSize = 34, Bold = true, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _body = new() { FontSize = 22, Alignment = TextAnchor.UpperCenter, WordWrap = true };
    // The game's own button look, its label scaled with the dialog like every other text of it.
    private readonly GuiStyle _accept = GuiStyle.Button();
    private readonly GuiStyle _link = new()
    {
        FontSize = 22, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(0.45f, 0.7f, 1f),
        HoverTextColor = new Color(0.7f, 0.85f, 1f), HoverColor = new Color(1, 1, 1, 0.08f),
    };
    private TermsOfServiceDialog? _dialog;
    private Action? _onClosed;
    private bool _closeRequested;

    private ConsentOverlay(Engine engine)
    {
        _engine = engine;
    }

    public bool IsOpen => _dialog is not null;

    public static ConsentOverlay Of(Engine engine) => engine.Service(static e =>
    {
        var overlay = new ConsentOverlay(e);
        e.AddOverlay(overlay);
        return overlay;
    });

    internal void Open(TermsOfServiceDialog dialog, Action onClosed)
    {
        if (IsOpen)
        {
            _engine.Log.Write("consent dialog: already open; the second dialog is not shown");
            return;
        }
        _dialog = dialog;
        _onClosed = onClosed;
        _closeRequested = false;
        _engine.TraceNote("consent", "show");
    }

    public void Tick(float unscaledDelta)
    {
        if (!IsOpen)
        {
            return;
        }
        foreach (var e in _engine.Input.PackageEvents)
        {
            if (e == "consent close")
            {
                _closeRequested = true;
            }
        }
        if (_closeRequested)
        {
            Close();
        }
    }

    public void OnGui(ImmediateGui gui)
    {
        if (_dialog is null)
        {
            return;
        }
        var w = (float)_engine.Platform.ScreenWidth;
        var h = (float)_engine.Platform.ScreenHeight;
        gui.Box(new Rect(0, 0, w, h), "", _shade);
        // Laid out on the 1280x720 reference and scaled to the window, as the scene's UI is.
        var s = CanvasScale.Factor((int)w, (int)h);
        _heading.FontSize = CanvasScale.FontSize(34, s);
        _body.FontSize = CanvasScale.FontSize(22, s);
        _link.FontSize = CanvasScale.FontSize(22, s);
        _accept.FontSize = CanvasScale.FontSize(20, s);
        var pw = 720 * s;
        var ph = 420 * s;
        var p = new Rect((w - pw) / 2, (h - ph) / 2, pw, ph);
        gui.Box(p, "", _panel);
        gui.Label(new Rect(p.X, p.Y + 20 * s, p.Width, 50 * s), "Terms and privacy", _heading);
        gui.Label(new Rect(p.X + 40 * s, p.Y + 90 * s, p.Width - 80 * s, 100 * s), Body, _body);
        // Accept sits above the links: the menu focus starts on the topmost button, so a first Enter (or A) accepts
        // rather than leaving for the browser.
        if (gui.Button(new Rect(p.X + p.Width / 2 - 130 * s, p.Y + 220 * s, 260 * s, 56 * s), "Accept and close", _accept))
        {
            _closeRequested = true;
        }
        if (gui.Button(new Rect(p.X + p.Width / 2 - 290 * s, p.Y + ph - 80 * s, 270 * s, 40 * s), "Terms of service", _link))
        {
            OpenLink(_dialog.TermsOfServiceLink);
        }
        if (gui.Button(new Rect(p.X + p.Width / 2 + 20 * s, p.Y + ph - 80 * s, 270 * s, 40 * s), "Privacy policy", _link))
        {
            OpenLink(_dialog.PrivacyPolicyLink);
        }
    }

    private void OpenLink(string address)
    {
        if (address.Length == 0)
        {
            _engine.Log.WriteOnce("consent:nolink", "consent dialog: a link was pressed that the game never set");
            return;
        }
        _engine.Platform.OpenUrl(address);
    }

    /// <summary>The closed callback runs from the frame's tick, once, whatever pressed the button.</summary>
    private void Close()
    {
        var done = _onClosed;
        _dialog = null;
        _onClosed = null;
        _closeRequested = false;
        _engine.TraceNote("consent", "close");
        done?.Invoke();
    }
}
