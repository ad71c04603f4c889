using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// A font file of the content folder (a style's font) loaded at one pixel size with the printable ASCII
/// and Latin-1 code points. Glyphs are drawn one by one, so no text is marshalled each frame.
/// </summary>
internal sealed unsafe class FontFile : ITextMeasure, IDisposable
{
    private readonly Font _font;

    private FontFile(Font font)
    {
        _font = font;
    }

    /// <summary>Loads the file; null when raylib could not read it (it would silently hand back its own font).</summary>
    public static FontFile? Load(string path, int size)
    {
        var codepoints = new int[95 + 96];
        for (var i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }
        for (var i = 0; i < 96; i++)
        {
            codepoints[95 + i] = 160 + i;
        }
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount < codepoints.Length / 2 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.Texture.Id == 0)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFile(font);
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        foreach (var c in text)
        {
            width += Advance(c) * scale;
        }
        return width;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color tint)
    {
        var scale = size / _font.BaseSize;
        var x = position.X;
        foreach (var c in text)
        {
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(_font, c, new Vector2(x, position.Y), size, tint);
            }
            x += Advance(c) * scale;
        }
    }

    private float Advance(char c)
    {
        var i = Raylib.GetGlyphIndex(_font, c);
        var advance = _font.Glyphs[i].AdvanceX;
        return advance != 0 ? advance : _font.Recs[i].Width;
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}
