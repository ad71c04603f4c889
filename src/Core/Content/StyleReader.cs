/*
 * Turns one JSON style file into a GuiStyle, or into null and an error that starts with the
 * style's path. Read walks the object's fields in file order, and Values converts each one,
 * reporting trouble through a by-ref text. The first bad field ends the read, so a half-filled
 * style is not returned. Fields missing from the file keep what GuiStyle starts with.
 */
using System.Text.Json;
using Sortie.Core.Assets;

namespace Sortie.Core.Content;

/// <summary>Reads a GUI style file (styles/*.json): fontSize, textColor, alignment, bold, wordWrap,
/// background (texture path), backgroundColor, hoverColor, activeColor, hoverTextColor, padding.</summary>
internal static class StyleReader
{
    public static GuiStyle? Read(ContentLibrary library, string path, string fullPath, out string? error)
    {
        var node = library.ReadJson(fullPath, out error);
        if (node is not { ValueKind: JsonValueKind.Object } obj)
        {
            // An error already set by ReadJson is kept; this text serves only when there is none.
            error ??= "a style is a JSON object";
            error = $"{path}: {error}";
            return null;
        }
        var style = new GuiStyle { Name = path };
        foreach (var field in obj.EnumerateObject())
        {
            var (key, value) = (field.Name, field.Value);
            // Skipped before the switch, whose default case would refuse it as unknown.
            if (key == ContentLibrary.SchemaKey)
            {
                continue;
            }
            // Starts at null for each field, since Values.Enum gives the default without looking
            // up the name when an error is already set.
            string? e = null;
            switch (key)
            {
                case "fontSize": style.FontSize = Values.Int(value, ref e); break;
                case "textColor": style.TextColor = Values.Color(value, ref e); break;
                case "alignment": style.Alignment = Values.Enum<TextAnchor>(value, ref e); break;
                case "bold": style.Bold = Values.Bool(value, ref e); break;
                case "wordWrap": style.WordWrap = Values.Bool(value, ref e); break;
                case "backgroundColor": style.BackgroundColor = Values.Color(value, ref e); break;
                case "hoverColor": style.HoverColor = Values.Color(value, ref e); break;
                case "activeColor": style.ActiveColor = Values.Color(value, ref e); break;
                case "hoverTextColor": style.HoverTextColor = Values.Color(value, ref e); break;
                case "padding": style.Padding = Values.Int(value, ref e); break;
                case "background":
                    // The asset is requested even when the value is no text, with an empty path;
                    // the ??= below then keeps the type error over the asset's.
                    style.Background = library.Asset(Values.String(value, ref e), static (p, f) => new Texture(p, f), out var te);
                    e ??= te;
                    break;
                default: e = "unknown field"; break;
            }
            if (e is not null)
            {
                error = $"{path}, field '{key}': {e}";
                return null;
            }
        }
        return style;
    }
}
