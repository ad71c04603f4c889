using System.Numerics;
using Raylib_cs;
using Sortie.Core.Assets;
using Sortie.Core.Gui;
using GameColor = Sortie.Core.Primitives.Color;
using GameRect = Sortie.Core.Primitives.Rect;

namespace Sortie.Desktop.Rendering;

/// <summary>Draws the paint pass of the retained UI and of the immediate GUI, in the order recorded.</summary>
internal sealed class GuiRenderer : IDisposable
{
    private static readonly GuiStyle _plain = GuiStyle.Label();
    private static readonly GameColor _track = new(0.12f, 0.13f, 0.16f, 0.9f);
    private static readonly GameColor _fill = new(0.35f, 0.62f, 0.95f, 1f);
    private static readonly GameColor _knob = new(0.86f, 0.88f, 0.92f, 1f);
    private static readonly GameColor _knobHover = new(1f, 1f, 1f, 1f);
    private static readonly GameColor _focusColor = new(1f, 0.82f, 0.2f, 1f);

    private readonly GameFont _font;
    private readonly TextureCache _textures;
    private readonly List<TextLine> _lines = [];
    private readonly Dictionary<(string Path, int Size), FontFile?> _fontFiles = [];
    private readonly Sortie.Core.Logging.DebugLog? _log;
    private readonly TextCache _texts = new();

    public GuiRenderer(GameFont font, TextureCache textures, Sortie.Core.Logging.DebugLog? log = null)
    {
        _font = font;
        _textures = textures;
        _log = log;
    }

    public GameFont Font => _font;

    /// <summary>The player's subtitle size: scales the text of styles named as subtitles ("... subtitle").</summary>
    public float SubtitleScale { get; set; } = 1f;

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            Draw(commands[i]);
        }
    }

    public void Draw(in GuiCommand c)
    {
        var style = c.Style ?? _plain;
        switch (c.Kind)
        {
            case GuiCommandKind.Label:
            case GuiCommandKind.Box:
                Background(c.Rect, style, ButtonLook.Normal, c.Tint);
                // A label with nothing behind it stands on the world, which may be as light as the text.
                var bare = c.Kind == GuiCommandKind.Label && style.Background is null && style.BackgroundColor.A <= 0f;
                Text(c.Text, c.Rect, style, GuiPalette.Text(style, ButtonLook.Normal, c.Tint), outline: bare);
                break;
            case GuiCommandKind.Button:
                Background(c.Rect, style, c.Look, c.Tint);
                if (c.Texture is not null && string.IsNullOrEmpty(c.Text))
                {
                    Picture(c.Texture, Inset(c.Rect, style.Padding), GuiPalette.BackgroundTexture(_plain, c.Look, c.Tint), fit: true);
                }
                else
                {
                    if (c.Texture is not null)
                    {
                        Picture(c.Texture, c.Rect, GuiPalette.BackgroundTexture(style, c.Look, c.Tint), fit: false);
                    }
                    Text(c.Text, c.Rect, style, GuiPalette.Text(style, c.Look, c.Tint));
                }
                break;
            case GuiCommandKind.Texture:
                Picture(c.Texture, c.Rect, c.Tint, fit: false);
                break;
            case GuiCommandKind.Image:
                if (c.Texture is null || !Picture(c.Texture, c.Rect, c.Tint, fit: false))
                {
                    Fill(c.Rect, c.Tint);
                }
                break;
            case GuiCommandKind.Slider:
                Slider(c.Rect, c.Value, c.Look, c.Tint);
                break;
        }
    }

    private const float ItalicSlant = 0.2f;

    /// <summary>Text laid out inside a rectangle in a style, in the given colour. A text that reads the same as in
    /// the last frame is drawn from its picture in <see cref="Texts"/>.</summary>
    public void Text(string? text, GameRect rect, GuiStyle style, GameColor color, bool outline = false)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
        {
            return;
        }
        var size = style.FontSize > 0 ? style.FontSize : 20;
        if (SubtitleScale != 1f && style.Name.EndsWith(" subtitle", StringComparison.Ordinal))
        {
            size = (int)MathF.Round(size * SubtitleScale);
        }
        var key = TextCache.KeyOf(text, rect, style, size, color, outline);
        if (_texts.TryDraw(key, rect, color.A))
        {
            return;
        }
        var file = style.Font is { } f ? FontFileOf(f, size) : null;
        var measure = file ?? (ITextMeasure)_font;
        TextLayout.Layout(text, rect, size, style.Alignment, style.WordWrap, style.Padding, measure, _lines);
        if (_texts.Steady(key))
        {
            // Baked at full strength; the picture fades as a whole.
            var solid = new GameColor(color.R, color.G, color.B, 1f);
            var bounds = Bounds(text, size, style, outline, measure);
            if (_texts.BeginBake(bounds, out var shift))
            {
                Glyphs(text, style, size, solid, outline, file, shift);
                _texts.EndBake(key, rect, color.A);
                return;
            }
        }
        Glyphs(text, style, size, color, outline, file, Vector2.Zero);
    }

    /// <summary>The texts kept as pictures from one frame to the next.</summary>
    internal TextCache Texts => _texts;

    /// <summary>After the frame's drawing: texts not drawn in it let go of their pictures.</summary>
    public void EndFrame() => _texts.EndFrame();

    private float Edge(int size) => MathF.Max(1f, MathF.Round(size / 16f));

    /// <summary>Where the laid-out lines' glyphs can reach, outline, bold offset and slant included.</summary>
    private GameRect Bounds(string text, int size, GuiStyle style, bool outline, ITextMeasure measure)
    {
        var reach = (outline ? Edge(size) : 0f) + (style.Bold ? MathF.Max(1f, MathF.Round(size / 24f)) : 0f);
        // The dark band behind outlined light text reaches further than the outline.
        reach = MathF.Max(reach, outline ? MathF.Round(size * 0.3f) + 1f : 0f);
        var lean = style.Italic ? size * ItalicSlant : 0f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var line in _lines)
        {
            var width = measure.Measure(text.AsSpan(line.Start, line.Length), size);
            x0 = MathF.Min(x0, line.X - reach);
            x1 = MathF.Max(x1, line.X + width + reach + lean + size * 0.25f);
            y0 = MathF.Min(y0, line.Y - reach - size * 0.25f);
            y1 = MathF.Max(y1, line.Y + size * TextLayout.LineAdvance + reach);
        }
        return x0 > x1 ? default : new GameRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The laid-out lines' glyphs, moved by <paramref name="shift"/>.</summary>
    private void Glyphs(string text, GuiStyle style, int size, GameColor color, bool outline, FontFile? file, Vector2 shift)
    {
        var tint = RaylibColors.ToRay(color);
        var bold = MathF.Max(1f, MathF.Round(size / 24f));
        var slant = style.Italic ? ItalicSlant : 0f;
        var edge = Edge(size);
        var light = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.45f;
        // The edge fades with the text, so a fading label takes its outline with it.
        var edgeTint = RaylibColors.ToRay(light ? new GameColor(0f, 0f, 0f, 0.9f * color.A) : new GameColor(1f, 1f, 1f, 0.6f * color.A));
        if (outline && light)
        {
            Backing(text, file ?? (ITextMeasure)_font, size, color.A, shift);
        }
        foreach (var line in _lines)
        {
            var span = text.AsSpan(line.Start, line.Length);
            var at = new Vector2(line.X, line.Y) + shift;
            if (outline)
            {
                var extra = style.Bold ? bold : 0f;
                Run(file, span, at + new Vector2(-edge, 0f), size, edgeTint, slant);
                Run(file, span, at + new Vector2(edge + extra, 0f), size, edgeTint, slant);
                Run(file, span, at + new Vector2(0f, -edge), size, edgeTint, slant);
                Run(file, span, at + new Vector2(0f, edge), size, edgeTint, slant);
                Run(file, span, at + new Vector2(edge, edge), size, edgeTint, slant);
            }
            Run(file, span, at, size, tint, slant);
            if (style.Bold)
            {
                Run(file, span, at + new Vector2(bold, 0f), size, tint, slant);
            }
        }
    }

    /// <summary>
    /// A dark band behind light text that stands on the world: a lamp, a sky or a white wall behind a goal line
    /// or a counter would otherwise swallow it. It covers the laid-out lines with a margin and fades with the text.
    /// </summary>
    private void Backing(string text, ITextMeasure measure, int size, float alpha, Vector2 shift)
    {
        if (_lines.Count == 0)
        {
            return;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var line in _lines)
        {
            var width = measure.Measure(text.AsSpan(line.Start, line.Length), size);
            x0 = MathF.Min(x0, line.X);
            y0 = MathF.Min(y0, line.Y);
            x1 = MathF.Max(x1, line.X + width);
            y1 = MathF.Max(y1, line.Y + size);
        }
        var pad = MathF.Round(size * 0.3f);
        Fill(new GameRect(x0 - pad + shift.X, y0 - pad * 0.5f + shift.Y, x1 - x0 + 2f * pad, y1 - y0 + pad), new GameColor(0f, 0f, 0f, 0.5f * alpha));
    }

    /// <summary>One run of glyphs in the style's font file, or in the GUI's own font leaned by <paramref name="slant"/>
    /// (a font file brings its own slant).</summary>
    private void Run(FontFile? file, ReadOnlySpan<char> span, Vector2 at, int size, Color tint, float slant)
    {
        if (file is not null)
        {
            file.Draw(span, at, size, tint);
        }
        else
        {
            _font.Draw(span, at, size, tint, slant);
        }
    }

    /// <summary>A style's font file at a size, loaded the first time it is drawn; one that does not load is
    /// logged once and the GUI's own font stands in.</summary>
    private FontFile? FontFileOf(Sortie.Core.Assets.Font font, int size)
    {
        var key = (font.FullPath, size);
        if (!_fontFiles.TryGetValue(key, out var file))
        {
            file = FontFile.Load(font.FullPath, size);
            _fontFiles[key] = file;
            if (file is null)
            {
                _log?.Write($"font: '{font.Path}' could not be loaded; its text is drawn in the game's own font");
            }
        }
        return file;
    }

    public void Dispose()
    {
        _texts.Dispose();
        foreach (var file in _fontFiles.Values)
        {
            file?.Dispose();
        }
        _fontFiles.Clear();
    }

    /// <summary>The keyboard and gamepad focus: a bright frame just outside the focused item.</summary>
    public void DrawFocus(GameRect rect)
    {
        var thickness = MathF.Max(3f, MathF.Round(MathF.Min(rect.Width, rect.Height) * 0.06f));
        var r = new Rectangle(rect.X - thickness, rect.Y - thickness, rect.Width + 2f * thickness, rect.Height + 2f * thickness);
        Raylib.DrawRectangleLinesEx(r, thickness, RaylibColors.ToRay(_focusColor));
    }

    public static void Fill(GameRect rect, GameColor color)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), RaylibColors.ToRay(color));
        }
    }

    private void Background(GameRect rect, GuiStyle style, ButtonLook look, GameColor tint)
    {
        if (style.Background is not null && Picture(style.Background, rect, GuiPalette.BackgroundTexture(style, look, tint), fit: false))
        {
            return;
        }
        Fill(rect, GuiPalette.Background(style, look, tint));
    }

    /// <summary>Draws a texture stretched over the rectangle, or fitted inside it keeping its shape;
    /// false when the texture is not there (the caller draws colour instead).</summary>
    private bool Picture(Texture? texture, GameRect rect, GameColor tint, bool fit)
    {
        if (_textures.Get(texture) is not { } tex)
        {
            return false;
        }
        if (tint.A <= 0f)
        {
            return true;
        }
        var dest = fit ? GuiGeometry.Fit(rect, tex.Width, tex.Height) : rect;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, RaylibColors.ToRay(tint));
        return true;
    }

    private static void Slider(GameRect rect, float value, ButtonLook look, GameColor tint)
    {
        var t = Math.Clamp(value, 0f, 1f);
        var fade = look == ButtonLook.Disabled ? 0.5f : 1f;
        var trackHeight = MathF.Max(4f, MathF.Round(rect.Height * 0.25f));
        var track = new GameRect(rect.X, rect.Y + (rect.Height - trackHeight) * 0.5f, rect.Width, trackHeight);
        Fill(track, Faded(_track * tint, fade));
        Fill(track with { Width = rect.Width * t }, Faded(_fill * tint, fade));
        var knobSize = MathF.Max(8f, rect.Height * 0.8f);
        var knob = new GameRect(rect.X + rect.Width * t - knobSize * 0.5f, rect.Y + (rect.Height - knobSize) * 0.5f, knobSize, knobSize);
        var knobColor = look is ButtonLook.Hover or ButtonLook.Pressed ? _knobHover : _knob;
        Fill(knob, Faded(knobColor * tint, fade));
    }

    private static GameColor Faded(GameColor c, float f) => c with { A = c.A * f };

    private static GameRect Inset(GameRect r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));
}
