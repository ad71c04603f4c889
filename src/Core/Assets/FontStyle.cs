namespace Sortie.Core.Assets;

/// <summary>Weight and slant of a style's text; the numbers are the ones designers' tables use.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
