using System.Globalization;
using Sortie.Core.Gui;
using Sortie.Core.Input;

namespace Sortie.Core.Headless;

/// <summary>
/// The extra lines of `sortie simulate --trace KINDS`, in the runner's own <c>FRAME WHAT ...</c> form, so a
/// level test can see what the player would: objects switched, made and gone, sounds, time scale and volume,
/// what the GUI and the retained UI draw, and the cursor. Drawing is printed as it changes from the frame
/// before: <c>FRAME gui + WHAT</c> for something now drawn, <c>FRAME gui - WHAT</c> for something no longer.
/// </summary>
public sealed class SimulationTrace
{
    private static readonly (string Name, TraceKinds Kind)[] _names =
    [
        ("active", TraceKinds.Active), ("sound", TraceKinds.Sound), ("time", TraceKinds.Time),
        ("gui", TraceKinds.Gui), ("ui", TraceKinds.Ui), ("cursor", TraceKinds.Cursor),
        ("ads", TraceKinds.Ads),
        ("quality", TraceKinds.Quality), ("browser", TraceKinds.Browser), ("consent", TraceKinds.Consent),
    ];

    // The quality settings a trace shows: every public setting of the game's quality settings, by its name in code.
    private static readonly System.Reflection.PropertyInfo[] _qualitySettings = typeof(Platform.QualitySettings)
        .GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
        .Where(static p => p.CanRead && (p.PropertyType == typeof(int) || p.PropertyType == typeof(float) || p.PropertyType == typeof(bool)))
        .OrderBy(static p => p.MetadataToken)
        .ToArray();

    private readonly Dictionary<string, string> _lastQuality = new(StringComparer.Ordinal);

    private readonly Engine _engine;
    private readonly TextWriter _output;
    private readonly Func<int> _frame;
    private readonly List<string> _lastGui = [];
    private readonly List<string> _lastUi = [];
    private readonly List<string> _scratch = [];
    private float _timeScale;
    private float _volume;
    private CursorLockMode _lock;
    private bool _cursorVisible;

    /// <param name="frame">The frame number the runner prints.</param>
    public SimulationTrace(Engine engine, TextWriter output, TraceKinds kinds, Func<int> frame)
    {
        _engine = engine;
        _output = output;
        _frame = frame;
        Kinds = kinds;
        _timeScale = engine.Time.TimeScale;
        _volume = engine.Audio.ListenerVolume;
        _lock = engine.Input.LockState;
        _cursorVisible = engine.Input.CursorVisible;
        if (Has(TraceKinds.Active))
        {
            engine.World.ObjectCreated += o => Line($"create {o.Transform.Path}");
            engine.World.ObjectDestroyed += o => Line($"destroy {o.Transform.Path}");
            engine.World.ActiveChanged += (o, on) => Line($"active {o.Transform.Path} {(on ? "on" : "off")}");
        }
        engine.Traced += (kind, line) =>
        {
            var found = Array.FindIndex(_names, n => n.Name == kind);
            if (found >= 0 && Has(_names[found].Kind))
            {
                Line(line);
            }
        };
        if (Has(TraceKinds.Sound))
        {
            engine.Audio.SoundPlayed += s => Line(s.Position is { } p
                ? $"sound {s.Clip.Path} at {F(p.X)} {F(p.Y)} {F(p.Z)} volume {F(s.Volume)}"
                : $"sound {s.Clip.Path} volume {F(s.Volume)}");
        }
        if (Has(TraceKinds.Quality))
        {
            engine.Platform.QualityApplied += Quality;
        }
        if (Has(TraceKinds.Browser))
        {
            engine.Platform.AddressOpened += (address, opened) => Line(opened ? $"browser {address}" : $"browser refused {address}");
        }
        if (Has(TraceKinds.Consent))
        {
            engine.TraceNoted += (kind, text) =>
            {
                if (kind == "consent")
                {
                    Line($"consent {text}");
                }
            };
        }
    }

    /// <summary>An apply prints each setting whose value differs from the apply before (all of them the first time).</summary>
    private void Quality(Platform.QualitySettings settings)
    {
        var any = false;
        foreach (var p in _qualitySettings)
        {
            var value = p.GetValue(settings) switch
            {
                float f => F(f),
                bool b => b ? "true" : "false",
                var v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
            };
            var name = char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            if (_lastQuality.TryGetValue(name, out var last) && last == value)
            {
                continue;
            }
            _lastQuality[name] = value;
            any = true;
            Line(name == "qualityLevel" && int.TryParse(value, out var level) && level < Platform.QualitySettings.Names.Length
                ? $"quality {name} {value} \"{Platform.QualitySettings.Names[level]}\""
                : $"quality {name} {value}");
        }
        if (!any)
        {
            Line("quality applied, nothing changed");
        }
    }

    public TraceKinds Kinds { get; }

    /// <summary>The kinds named in a comma-separated list ("active,sound"); an unknown name throws
    /// <see cref="FormatException"/> naming the kinds there are.</summary>
    public static TraceKinds ParseKinds(string list)
    {
        var kinds = TraceKinds.None;
        foreach (var part in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var found = Array.FindIndex(_names, n => n.Name == part);
            if (found < 0)
            {
                throw new FormatException($"--trace: unknown kind '{part}'; the kinds are {string.Join(", ", _names.Select(n => n.Name))}");
            }
            kinds |= _names[found].Kind;
        }
        return kinds;
    }

    /// <summary>After the frame's paint pass and before its end (a scene load there clears the drawing).</summary>
    public void AfterPaint()
    {
        if (Has(TraceKinds.Gui))
        {
            Drawing("gui", _engine.Gui.Commands, null, _lastGui);
        }
        if (Has(TraceKinds.Ui))
        {
            Drawing("ui", _engine.Ui.Commands, _engine.Ui.CommandSources, _lastUi);
        }
    }

    /// <summary>After the whole frame: the process-wide values and the cursor as the frame left them.</summary>
    public void AfterFrame()
    {
        if (Has(TraceKinds.Time))
        {
            var scale = _engine.Time.TimeScale;
            if (scale != _timeScale)
            {
                _timeScale = scale;
                Line($"timescale {F(scale)}");
            }
            var volume = _engine.Audio.ListenerVolume;
            if (volume != _volume)
            {
                _volume = volume;
                Line($"volume {F(volume)}");
            }
        }
        if (Has(TraceKinds.Cursor))
        {
            var input = _engine.Input;
            if (input.LockState != _lock || input.CursorVisible != _cursorVisible)
            {
                _lock = input.LockState;
                _cursorVisible = input.CursorVisible;
                Line($"cursor {(_lock == CursorLockMode.Locked ? "locked" : "free")} {(_cursorVisible ? "visible" : "hidden")}");
            }
        }
    }

    private bool Has(TraceKinds kind) => (Kinds & kind) != 0;

    // What the pass draws now against what it drew the frame before: removals first, then additions,
    // each in drawing order, so steady drawing costs no lines.
    // The retained UI's lines name the object that drew them first ("ui + Fade image ...").
    private void Drawing(string what, IReadOnlyList<GuiCommand> now, IReadOnlyList<Ui.UiElement>? sources, List<string> last)
    {
        _scratch.Clear();
        for (var i = 0; i < now.Count; i++)
        {
            var d = Describe(now[i]);
            _scratch.Add(sources is not null && i < sources.Count ? $"{sources[i].GameObject.Transform.Path} {d}" : d);
        }
        if (_scratch.SequenceEqual(last))
        {
            return;
        }
        var kept = new List<string>(last);
        foreach (var d in _scratch)
        {
            kept.Remove(d);
        }
        foreach (var gone in kept)
        {
            Line($"{what} - {gone}");
        }
        var before = new List<string>(last);
        foreach (var d in _scratch)
        {
            if (!before.Remove(d))
            {
                Line($"{what} + {d}");
            }
        }
        last.Clear();
        last.AddRange(_scratch);
    }

    private static string Describe(GuiCommand c)
    {
        var kind = c.Kind.ToString().ToLowerInvariant();
        var text = c.Text is { } t ? $" \"{t}\"" : "";
        var texture = c.Texture is { } tex ? " " + tex.Path : "";
        var r = c.Rect;
        var tint = c.Tint;
        var colour = c.Kind == GuiCommandKind.Image ? "color" : "tint";
        var extra = c.Kind == GuiCommandKind.Slider ? $" value {F(c.Value)}" : "";
        return $"{kind}{text}{texture} {F(r.X)} {F(r.Y)} {F(r.Width)} {F(r.Height)} {colour} {F(tint.R)} {F(tint.G)} {F(tint.B)} {F(tint.A)}{extra}";
    }

    private void Line(string text)
    {
        _output.WriteLine($"{_frame()} {text}");
    }

    private static string F(float v)
    {
        var rounded = MathF.Round(v, 3);
        return (rounded == 0f ? 0f : rounded).ToString("0.###", CultureInfo.InvariantCulture);
    }
}
