using Sortie.Core.Assets;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Places text inside a GUI rectangle: lines split at newlines (and at spaces when wrapping), the
/// block aligned one of nine ways inside the rectangle less its padding. The rectangle is used as
/// given even when it reaches off screen, so a label slid half out of view keeps its alignment.
/// </summary>
internal static class TextLayout
{
    /// <summary>Distance from one line's top to the next, as a share of the font size.</summary>
    public const float LineAdvance = 1.25f;

    public static void Layout(string text, Rect rect, float size, TextAnchor alignment, bool wrap, float padding, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        if (text.Length == 0 || size <= 0f)
        {
            return;
        }
        var maxWidth = rect.Width - 2f * padding;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            if (wrap && maxWidth > 0f)
            {
                Wrap(text, start, end, size, maxWidth, measure, lines);
            }
            else
            {
                lines.Add(new TextLine(start, TrimEnd(text, start, end) - start, 0f, 0f));
            }
            start = end + 1;
        }

        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var blockHeight = size + (lines.Count - 1) * size * LineAdvance;
        var top = row switch
        {
            0 => rect.Y + padding,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.YMax - padding - blockHeight,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var width = measure.Measure(text.AsSpan(l.Start, l.Length), size);
            var x = column switch
            {
                0 => rect.X + padding,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - padding - width,
            };
            // Whole pixels keep the glyphs sharp.
            lines[i] = l with { X = MathF.Round(x), Y = MathF.Round(top + i * size * LineAdvance) };
        }
    }

    /// <summary>Greedy word wrap of text[start..end); a word wider than the line gets a line of its own.</summary>
    private static void Wrap(string text, int start, int end, float size, float maxWidth, ITextMeasure measure, List<TextLine> lines)
    {
        var lineStart = start;
        var fitted = start;
        var pos = start;
        while (true)
        {
            var wordStart = pos;
            while (wordStart < end && text[wordStart] == ' ')
            {
                wordStart++;
            }
            if (wordStart >= end)
            {
                break;
            }
            var wordEnd = text.IndexOf(' ', wordStart, end - wordStart);
            if (wordEnd < 0)
            {
                wordEnd = end;
            }
            if (fitted == lineStart || measure.Measure(text.AsSpan(lineStart, wordEnd - lineStart), size) <= maxWidth)
            {
                if (fitted == lineStart)
                {
                    lineStart = wordStart;
                }
                fitted = wordEnd;
                pos = wordEnd;
                continue;
            }
            lines.Add(new TextLine(lineStart, fitted - lineStart, 0f, 0f));
            lineStart = wordStart;
            fitted = wordStart;
            pos = wordStart;
        }
        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, Math.Max(fitted, lineStart)) - lineStart, 0f, 0f));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r'))
        {
            end--;
        }
        return end;
    }
}
