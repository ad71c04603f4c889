using System.Globalization;
using Sortie.Core.Assets;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Platform;
using Sortie.Core.Scene;
using Sortie.Core.Ui;
using Sortie.Packages.Ads;

namespace Sortie.Packages.Menu;

/// <summary>
/// The menu kit's options screen, ours. It builds its own rows of retained UI under its object (so the menu focus,
/// mouse, keyboard and gamepad all work on it) and writes each change to the store at once, under the option keys
/// the game's appliers read ("TavQuality" and the rest, with their types and values) and under keys of our own
/// for the player's settings; what can change live takes effect at once. <see cref="Open"/> and
/// <see cref="Close"/> are bound to menu buttons; while it shows, <see cref="menuPanel"/> is switched off.
/// </summary>
public sealed class OptionsScreen : Component
{
    public GameObject? menuPanel;
    public int fontSize = 20;

    private const float RowHeight = 50f;
    private const float ColumnWidth = 480f;

    private static readonly string[] _antiAliasing = ["Off", "2x", "4x", "8x"];
    private static readonly string[] _anisotropic = ["Off", "On", "Forced on"];
    private static readonly string[] _vSync = ["Off", "Every frame", "Every 2nd"];
    private static readonly string[] _boneWeights = ["1 bone", "2 bones", "4 bones"];
    private static readonly string[] _onOff = ["Off", "On"];

    private readonly List<Action> _refreshers = [];
    private UiText? _note;
    private ControlsScreen? _controls;
    private bool _built;

    protected override void Awake() => Build();

    public void Open()
    {
        menuPanel?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Escape leaves the screen as its Back button does (the pad's B presses that button); on the
    /// Controls page it is the page's.</summary>
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && _controls?.HandleEscape() != true)
        {
            Close();
        }
    }

    public void Close()
    {
        GameObject.SetActive(false);
        menuPanel?.SetActive(true);
    }

    private void Build()
    {
        if (_built)
        {
            return;
        }
        _built = true;
        var prefs = Engine.Prefs;
        var panel = Add<UiImage>("Panel");
        panel.Anchor = UiAnchor.Stretch;
        panel.Rect = new Rect(0, 0, 0, 0);
        panel.Color = new Color(0.06f, 0.07f, 0.09f, 0.96f);
        var title = Add<UiText>("Title");
        title.Anchor = UiAnchor.Top;
        title.Rect = new Rect(0, 30, 600, 60);
        title.FontSize = 48;
        title.Text = "Options";

        // Left column: the picture. Right column: sound and play.
        var y = 0;
        Choice(0, y++, "Quality", QualitySettings.Names, () => Engine.Platform.Quality.QualityLevel, i => Graphics("TavQuality", i));
        Choice(0, y++, "Anti-aliasing", _antiAliasing, () => Clamp(prefs.GetInt("TavAntiAliasing"), 3), i =>
        {
            Graphics("TavAntiAliasing", i);
            Note("Anti-aliasing changes take effect the next time the game starts.");
        });
        Choice(0, y++, "Texture filtering", _anisotropic, () => Clamp(prefs.GetInt("TavAnisoStropic"), 2), i => Graphics("TavAnisoStropic", i));
        Choice(0, y++, "Vertical sync", _vSync, () => Clamp(prefs.GetInt("TavVSync"), 2), i => Graphics("TavVSync", i));
        Choice(0, y++, "Bone weights", _boneWeights, () => Clamp(prefs.GetInt("TavBlendWeight"), 2), i => Graphics("TavBlendWeight", i));
        // The sizes on offer follow the monitor, which is known only once the window is open (after this
        // screen is built), and the window's own size; so they are worked out at every use.
        Choice(0, y++, "Resolution", ResolutionTexts, CurrentResolution, i =>
        {
            prefs.SetString(PlayerOptions.ResolutionKey, ResolutionTexts()[i]);
            Display();
        });
        Choice(0, y, "Fullscreen", _onOff, () => PlayerOptions.StoredFullscreen(prefs) == true ? 1 : 0, i =>
        {
            prefs.SetInt(PlayerOptions.FullScreenKey, i);
            Display();
        });

        y = 0;
        Slider(1, y++, "Volume", 0f, 1f, () => PlayerOptions.Volume(prefs, Engine.Audio.ListenerVolume), v =>
        {
            PlayerOptions.StoreVolume(prefs, v);
            Engine.Audio.ListenerVolume = v;
        }, v => Percent(v));
        Slider(1, y++, "Mouse sensitivity", PlayerOptions.MinSensitivity, PlayerOptions.MaxSensitivity,
            () => PlayerOptions.MouseSensitivity(prefs), v => prefs.SetFloat(PlayerOptions.MouseSensitivityKey, v),
            v => v.ToString("0.0", CultureInfo.InvariantCulture) + "x");
        Choice(1, y++, "Invert look", _onOff, () => PlayerOptions.InvertLook(prefs) ? 1 : 0, i => prefs.SetInt(PlayerOptions.InvertLookKey, i));
        Slider(1, y++, "Field of view", PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView,
            () => PlayerOptions.FieldOfView(prefs, Engine.MainCamera?.FieldOfView ?? 70f), v => prefs.SetFloat(PlayerOptions.FieldOfViewKey, MathF.Round(v)),
            v => MathF.Round(v).ToString(CultureInfo.InvariantCulture) + "°");
        Choice(1, y++, "Subtitle size", PlayerOptions.SubtitleSizes, () => PlayerOptions.SubtitleSize(prefs), i => prefs.SetInt(PlayerOptions.SubtitleSizeKey, i));
        Choice(1, y++, "Background pause", _onOff, () => PlayerOptions.PauseOnFocusLoss(prefs) ? 1 : 0, i => prefs.SetInt(PlayerOptions.PauseOnFocusLossKey, i));
        Choice(1, y, "Adverts", _onOff, () => AdsSettings.AdvertsEnabled(Engine) ? 1 : 0, i => prefs.SetInt(AdsSettings.EnabledKey, i));

        _note = Add<UiText>("Note");
        _note.Anchor = UiAnchor.Bottom;
        // Note and Back keep above the bottom band, where a paused level's subtitles still show.
        _note.Rect = new Rect(0, -165, 900, 30);
        _note.FontSize = 20;
        _note.Color = new Color(0.95f, 0.8f, 0.4f);
        var back = Add<UiButton>("Back");
        back.Anchor = UiAnchor.Bottom;
        back.Rect = new Rect(0, -100, 240, 52);
        back.FontSize = 26;
        back.Text = "Back";
        back.Back = true;
        back.OnClick.AddListener(Close);
        _controls = ControlsScreen.AddTo(this, fontSize);
        Refresh();
    }

    private void Refresh()
    {
        foreach (var r in _refreshers)
        {
            r();
        }
    }

    /// <summary>A row that steps through a list: label, "&lt;", the value, "&gt;".</summary>
    private void Choice(int column, int row, string label, string[] values, Func<int> current, Action<int> choose) =>
        Choice(column, row, label, () => values, current, choose);

    private void Choice(int column, int row, string label, Func<string[]> listed, Func<int> current, Action<int> choose)
    {
        var (x, y) = RowOrigin(column, row);
        Label(label, x, y);
        var value = Add<UiText>(label + " value");
        value.Anchor = UiAnchor.Center;
        value.Rect = new Rect(x + 331, y, 150, 40);
        value.FontSize = fontSize;
        var minus = StepButton(label + " <", "<", x + 232, y);
        var plus = StepButton(label + " >", ">", x + 430, y);
        void Show()
        {
            var values = listed();
            value.Text = values[Math.Clamp(current(), 0, values.Length - 1)];
        }
        void Step(int by)
        {
            var n = listed().Length;
            var i = ((current() + by) % n + n) % n;
            choose(i);
            Show();
        }
        minus.OnClick.AddListener(() => Step(-1));
        plus.OnClick.AddListener(() => Step(1));
        _refreshers.Add(Show);
    }

    private void Slider(int column, int row, string label, float min, float max, Func<float> current, Action<float> set, Func<float, string> format)
    {
        var (x, y) = RowOrigin(column, row);
        Label(label, x, y);
        var slider = Add<UiSlider>(label + " slider");
        slider.Anchor = UiAnchor.Center;
        slider.Rect = new Rect(x + 318, y, 200, 28);
        slider.MinValue = min;
        slider.MaxValue = max;
        var value = Add<UiText>(label + " value");
        value.Anchor = UiAnchor.Center;
        value.Rect = new Rect(x + 455, y, 64, 40);
        value.FontSize = fontSize;
        slider.OnValueChanged.AddListener(v =>
        {
            set(v);
            value.Text = format(v);
        });
        _refreshers.Add(() =>
        {
            var v = current();
            slider.SetValueWithoutNotify(v);
            value.Text = format(slider.Value);
        });
    }

    private void Label(string text, float x, float y)
    {
        var label = Add<UiText>(text);
        label.Anchor = UiAnchor.Center;
        label.Rect = new Rect(x + 100, y, 200, 40);
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Text = text;
    }

    private UiButton StepButton(string name, string text, float x, float y)
    {
        var b = Add<UiButton>(name);
        b.Anchor = UiAnchor.Center;
        b.Rect = new Rect(x, y, 44, 40);
        b.FontSize = fontSize;
        b.Text = text;
        return b;
    }

    /// <summary>The left edge and centre line of a row, from the screen's centre; both columns fit in 1024 pixels.</summary>
    private static (float X, float Y) RowOrigin(int column, int row) => (column == 0 ? -ColumnWidth - 20f : 20f, -160f + row * RowHeight);

    private T Add<T>(string name) where T : Component, new()
    {
        var o = Engine.World.CreateObject(name, Transform);
        return o.AddComponent<T>();
    }

    private void Graphics(string key, int value)
    {
        Engine.Prefs.SetInt(key, value);
        StoredOptions.ApplyStored(Engine);
    }

    private void Display()
    {
        var q = Engine.Platform.Quality;
        q.Fullscreen = PlayerOptions.StoredFullscreen(Engine.Prefs) == true;
        if (PlayerOptions.StoredResolution(Engine.Prefs) is { } size)
        {
            (q.WindowWidth, q.WindowHeight) = size;
        }
        Engine.Platform.ApplyQuality();
    }

    private List<(int Width, int Height)> OfferedResolutions() =>
        PlayerOptions.OfferedResolutions(Engine.Platform.DisplaySize, (Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight));

    private string[] ResolutionTexts() => [.. OfferedResolutions().Select(PlayerOptions.ResolutionText)];

    /// <summary>The stored size when it is on offer, else the window's own size.</summary>
    private int CurrentResolution()
    {
        var offered = OfferedResolutions();
        if (PlayerOptions.StoredResolution(Engine.Prefs) is { } stored && offered.IndexOf(stored) is var i and >= 0)
        {
            return i;
        }
        var own = offered.IndexOf((Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight));
        return own >= 0 ? own : 0;
    }

    private void Note(string text)
    {
        if (_note is not null)
        {
            _note.Text = text;
        }
    }

    private static int Clamp(int v, int max) => Math.Clamp(v, 0, max);

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}
