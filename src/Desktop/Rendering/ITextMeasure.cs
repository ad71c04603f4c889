namespace Sortie.Desktop.Rendering;

/// <summary>Width in pixels of a run of text at a font size; the layout asks this of the font.</summary>
internal interface ITextMeasure
{
    float Measure(ReadOnlySpan<char> text, float size);
}
