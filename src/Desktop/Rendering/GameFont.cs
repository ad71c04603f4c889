using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The GUI's one font, made from raylib's built-in pixel font so the game ships no font file: the
/// atlas is blown up eight times with <see cref="PixelScaler"/> and drawn with mipmapped filtering (levels from <see cref="MipChain"/>),
/// which reads cleanly from small labels to titles. Glyphs are drawn one by one, so no text is
/// marshalled to native strings each frame.
/// </summary>
internal sealed unsafe class GameFont : IDisposable, ITextMeasure
{
    private const int Upscale = 8;
    private readonly Texture2D _atlas;
    private readonly Rectangle[] _source;
    private readonly float[] _advance;
    private readonly Vector2[] _offset;
    private readonly float[] _height;
    private readonly int[] _indexOf;
    private readonly int _fallback;
    private readonly float _baseSize;

    private GameFont(Texture2D atlas, Rectangle[] source, float[] advance, Vector2[] offset, float[] height, int[] indexOf, int fallback, float baseSize)
    {
        _atlas = atlas;
        _source = source;
        _advance = advance;
        _offset = offset;
        _height = height;
        _indexOf = indexOf;
        _fallback = fallback;
        _baseSize = baseSize;
    }

    /// <summary>Builds the font; call once the window (and so raylib's default font) exists.</summary>
    public static GameFont FromDefault()
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var colors = Raylib.LoadImageColors(image);
        var mask = new bool[w * h];
        for (var i = 0; i < mask.Length; i++)
        {
            mask[i] = colors[i].A > 127;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        for (var s = 1; s < Upscale; s *= 2)
        {
            mask = PixelScaler.Scale2X(mask, w * s, h * s);
        }
        int bw = w * Upscale, bh = h * Upscale;
        var coverage = new byte[mask.Length];
        for (var i = 0; i < mask.Length; i++)
        {
            coverage[i] = mask[i] ? (byte)255 : (byte)0;
        }
        // White everywhere, coverage in alpha; the levels are made here and uploaded with the picture. Grey and
        // alpha, two bytes a texel: the sampler reads the grey as all three colours, so the glyphs draw as white
        // as from four bytes, at half the memory (with its levels the atlas is 1024x1024 and some 2.7 MB).
        var chain = MipChain.Build(coverage, bw, bh);
        var pixels = (byte*)Raylib.MemAlloc((uint)(chain.Length * 2));
        for (var i = 0; i < chain.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = chain[i];
        }
        var big = new Image { Data = pixels, Width = bw, Height = bh, Mipmaps = MipChain.LevelCount(bw, bh), Format = PixelFormat.UncompressedGrayAlpha };
        var atlas = Raylib.LoadTextureFromImage(big);
        Raylib.UnloadImage(big);
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);

        var count = font.GlyphCount;
        var source = new Rectangle[count];
        var advance = new float[count];
        var offset = new Vector2[count];
        var height = new float[count];
        var indexOf = new int[256];
        Array.Fill(indexOf, -1);
        for (var i = 0; i < count; i++)
        {
            var r = font.Recs[i];
            var g = font.Glyphs[i];
            source[i] = new Rectangle(r.X * Upscale, r.Y * Upscale, r.Width * Upscale, r.Height * Upscale);
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            offset[i] = new Vector2(g.OffsetX, g.OffsetY);
            height[i] = r.Height;
            if (g.Value is >= 0 and < 256)
            {
                indexOf[g.Value] = i;
            }
        }
        var fallback = indexOf['?'] >= 0 ? indexOf['?'] : 0;
        return new GameFont(atlas, source, advance, offset, height, indexOf, fallback, font.BaseSize > 0 ? font.BaseSize : 10);
    }

    public static float Spacing(float size) => size / 10f;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }
        var scale = size / _baseSize;
        var width = 0f;
        foreach (var c in text)
        {
            width += _advance[Index(c)] * scale;
        }
        return width + Spacing(size) * (text.Length - 1);
    }

    /// <summary>Draws a line of text; a <paramref name="slant"/> above 0 leans the glyphs right by that share of
    /// their height (italic styles use about a fifth).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color tint, float slant = 0f)
    {
        if (slant > 0f)
        {
            DrawSlanted(text, position, size, tint, slant);
            return;
        }
        var scale = size / _baseSize;
        var x = position.X;
        var spacing = Spacing(size);
        foreach (var c in text)
        {
            var i = Index(c);
            if (c != ' ')
            {
                var s = _source[i];
                var dest = new Rectangle(x + _offset[i].X * scale, position.Y + _offset[i].Y * scale, s.Width / Upscale * scale, _height[i] * scale);
                Raylib.DrawTexturePro(_atlas, s, dest, Vector2.Zero, 0f, tint);
            }
            x += _advance[i] * scale + spacing;
        }
    }

    /// <summary>Each glyph as a sheared quad: the top edge moves right, the bottom edge stays on the line.</summary>
    private void DrawSlanted(ReadOnlySpan<char> text, Vector2 position, float size, Color tint, float slant)
    {
        var scale = size / _baseSize;
        var x = position.X;
        var spacing = Spacing(size);
        float tw = _atlas.Width, th = _atlas.Height;
        Rlgl.SetTexture(_atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var c in text)
        {
            var i = Index(c);
            if (c != ' ')
            {
                var s = _source[i];
                var left = x + _offset[i].X * scale;
                var top = position.Y + _offset[i].Y * scale;
                var w = s.Width / Upscale * scale;
                var h = _height[i] * scale;
                var lean = h * slant;
                float u0 = s.X / tw, v0 = s.Y / th, u1 = (s.X + s.Width) / tw, v1 = (s.Y + s.Height) / th;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left + lean, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left, top + h);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(left + w, top + h);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(left + w + lean, top);
            }
            x += _advance[i] * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private int Index(char c)
    {
        var i = c < 256 ? _indexOf[c] : -1;
        return i >= 0 ? i : _fallback;
    }

    public void Dispose() => Raylib.UnloadTexture(_atlas);
}
