namespace Sortie.Desktop.Rendering;

/// <summary>One laid-out line: a slice of the text and the pixel position of its top left corner.</summary>
internal readonly record struct TextLine(int Start, int Length, float X, float Y);
