using Sortie.Core.Primitives;

namespace Sortie.Core.Assets;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>How a GUI label, box or button looks: font size, colour, alignment, background.</summary>
public sealed class GuiStyle
{
    public string Name { get; set; } = "";
    public int FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    public bool Italic { get; set; }

    /// <summary>The font file of this style; null is the GUI's own font.</summary>
    public Font? Font { get; set; }
    public bool WordWrap { get; set; }

    /// <summary>Drawn behind the content; none when null and <see cref="BackgroundColor"/> is clear.</summary>
    public Texture? Background { get; set; }

    public Color BackgroundColor { get; set; } = Color.Clear;
    public Color HoverColor { get; set; } = Color.Clear;
    public Color ActiveColor { get; set; } = Color.Clear;
    public Color HoverTextColor { get; set; } = Color.Clear;

    /// <summary>Inner margin between the rectangle and the text, in pixels.</summary>
    public int Padding { get; set; }

    /// <summary>The engine's default look for labels, boxes and buttons.</summary>
    public static GuiStyle Label() => new() { Name = "label" };

    public static GuiStyle Box() => new()
    {
        Name = "box",
        Alignment = TextAnchor.UpperCenter,
        BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 0.75f),
        Padding = 4,
    };

    public static GuiStyle Button() => new()
    {
        Name = "button",
        Alignment = TextAnchor.MiddleCenter,
        BackgroundColor = new Color(0.22f, 0.24f, 0.28f, 0.9f),
        HoverColor = new Color(0.32f, 0.36f, 0.42f, 0.95f),
        ActiveColor = new Color(0.14f, 0.15f, 0.18f, 1f),
        Padding = 4,
    };
}
