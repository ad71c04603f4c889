using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Ui;

namespace Sortie.Packages.Ads;

/// <summary>
/// The full-screen advert both advert stand-ins play: a card for another mission of the game with a countdown,
/// a skip button after a few seconds and a close button at the end. One per engine; it also gives the advert
/// systems their per-frame tick. Its buttons take the menu focus (Enter or the pad's A presses them); Escape and
/// the pad's B skip or close as well. A scripted session sends "ad finish", "ad skip" or "ad fail".
/// </summary>
public sealed class AdvertPlayer : IOverlay
{
    private static readonly (string Title, string Line)[] _cards =
    [
        ("NIGHT HARBOUR", "Board the freighter before dawn and bring the crew home."),
        ("COLD STORAGE", "Three bombs, one warehouse, ninety seconds."),
        ("HIGH RISE", "The briefcase is on the top floor. So are the guards."),
    ];

    private readonly Engine _engine;
    private readonly GuiStyle _backdrop = new() { BackgroundColor = new Color(0.05f, 0.06f, 0.08f, 1f) };
    private readonly GuiStyle _card = new() { BackgroundColor = new Color(0.16f, 0.24f, 0.2f, 1f) };
    private readonly GuiStyle _title = new() { FontSize = 64, Bold = true, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(0.95f, 0.85f, 0.4f) };
    private readonly GuiStyle _text = new() { FontSize = 26, Alignment = TextAnchor.MiddleCenter, WordWrap = true };
    private readonly GuiStyle _small = new() { FontSize = 20, Alignment = TextAnchor.MiddleLeft, TextColor = new Color(0.8f, 0.8f, 0.8f) };
    private readonly GuiStyle _button = GuiStyle.Button();
    private readonly GuiStyle _tag = new() { FontSize = 22, Bold = true, Alignment = TextAnchor.MiddleCenter, BackgroundColor = new Color(0.8f, 0.2f, 0.15f, 1f), TextColor = Color.White };
    private readonly string[] _countdown = new string[100];
    private Action<ShowResult>? _onEnd;
    private int _cardIndex;
    private bool _testAdvert;
    private string _note = "";

    private AdvertPlayer(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Runs once per frame before the scene's updates; the advert systems time their loading on it.</summary>
    public event Action<float>? Ticked;

    public bool IsOpen => _onEnd is not null;

    /// <summary>Seconds the current advert has played.</summary>
    public float Elapsed { get; private set; }

    public bool CanSkip => IsOpen && Elapsed >= Settings.SkipAfter;
    public bool CanClose => IsOpen && Elapsed >= Settings.AdvertLength;
    public bool ShowsTestAdvert => IsOpen && _testAdvert;

    private AdsSettings Settings => AdsSettings.Of(_engine);

    public static AdvertPlayer Of(Engine engine) => engine.Service(static e =>
    {
        var player = new AdvertPlayer(e);
        e.AddOverlay(player);
        return player;
    });

    /// <summary>Starts an advert; false when one is already playing. <paramref name="onEnd"/> is called once with
    /// how it ended, on the main thread.</summary>
    public bool Play(bool testAdvert, string note, Action<ShowResult> onEnd)
    {
        if (IsOpen)
        {
            return false;
        }
        _onEnd = onEnd;
        _testAdvert = testAdvert;
        _note = note;
        Elapsed = 0f;
        _cardIndex = (_cardIndex + 1) % _cards.Length;
        return true;
    }

    public void Tick(float unscaledDelta)
    {
        if (IsOpen)
        {
            Elapsed += unscaledDelta;
            var events = _engine.Input.PackageEvents;
            for (var i = 0; i < events.Count && IsOpen; i++)
            {
                switch (events[i])
                {
                    case "ad finish": End(ShowResult.Finished); break;
                    case "ad skip": End(ShowResult.Skipped); break;
                    case "ad fail": End(ShowResult.Failed); break;
                }
            }
            var input = _engine.Input;
            if (IsOpen && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back)))
            {
                Dismiss();
            }
        }
        Ticked?.Invoke(unscaledDelta);
    }

    public void OnGui(ImmediateGui gui)
    {
        if (!IsOpen)
        {
            return;
        }
        var w = (float)_engine.Platform.ScreenWidth;
        var h = (float)_engine.Platform.ScreenHeight;
        var (title, line) = _cards[_cardIndex];
        gui.Box(new Rect(0, 0, w, h), "", _backdrop);
        // The card fills its share of the window; texts and fixed sizes follow the scene UI's scale.
        var s = CanvasScale.Factor((int)w, (int)h);
        _title.FontSize = CanvasScale.FontSize(64, s);
        _text.FontSize = CanvasScale.FontSize(26, s);
        _small.FontSize = CanvasScale.FontSize(20, s);
        _tag.FontSize = CanvasScale.FontSize(22, s);
        _button.FontSize = CanvasScale.FontSize(20, s);
        var card = new Rect(w * 0.15f, h * 0.15f, w * 0.7f, h * 0.6f);
        gui.Box(card, "", _card);
        gui.Label(new Rect(card.X, card.Y + card.Height * 0.12f, card.Width, 60 * s), "NEW MISSION FOR SORTIE", _text);
        gui.Label(new Rect(card.X, card.Y + card.Height * 0.3f, card.Width, 90 * s), title, _title);
        gui.Label(new Rect(card.X + 40 * s, card.Y + card.Height * 0.55f, card.Width - 80 * s, 80 * s), line, _text);
        if (_testAdvert)
        {
            gui.Box(new Rect(card.X + 16 * s, card.Y + 16 * s, 180 * s, 34 * s), "TEST ADVERT", _tag);
        }
        gui.Label(new Rect(w * 0.15f, h * 0.8f, w * 0.4f, 40 * s), Countdown(), _small);
        if (_note.Length > 0)
        {
            gui.Label(new Rect(w * 0.15f, h * 0.86f, w * 0.5f, 30 * s), _note, _small);
        }
        var button = new Rect(w * 0.85f - 200 * s, h * 0.8f, 200 * s, 52 * s);
        if (CanClose)
        {
            if (gui.Button(button, "Close", _button))
            {
                End(ShowResult.Finished);
            }
        }
        else if (CanSkip && gui.Button(button, "Skip", _button))
        {
            End(ShowResult.Skipped);
        }
    }

    /// <summary>The player's Escape: close when it has run, skip once that is allowed, else nothing.</summary>
    private void Dismiss()
    {
        if (CanClose)
        {
            End(ShowResult.Finished);
        }
        else if (CanSkip)
        {
            End(ShowResult.Skipped);
        }
    }

    private string Countdown()
    {
        var left = (int)MathF.Ceiling(Settings.AdvertLength - Elapsed);
        if (left <= 0)
        {
            return "Advert finished";
        }
        var slot = Math.Min(left, _countdown.Length - 1);
        // Built once per second shown, not once per frame.
        return _countdown[slot] ??= $"Advert ends in {left} s";
    }

    private void End(ShowResult result)
    {
        var done = _onEnd;
        _onEnd = null;
        _engine.Trace("ads", $"ad end {result.ToString().ToLowerInvariant()}");
        done?.Invoke(result);
    }
}
