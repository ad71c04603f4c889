using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Rendering;

/// <summary>What the window shows instead of a scene that failed to load: every error, as
/// `sortie check` words it, so the designer can read the fault off the screen.</summary>
internal sealed class ErrorScreen
{
    private const int Margin = 32;
    private static readonly Color _background = new(0.1f, 0.05f, 0.06f);
    private static readonly Color _titleColor = new(1f, 0.45f, 0.4f);
    private static readonly Color _textColor = new(0.95f, 0.93f, 0.9f);

    private readonly GuiRenderer _gui;
    private readonly GuiStyle _title = new() { Name = "error-title", FontSize = 32, Bold = true };
    private readonly GuiStyle _line = new() { Name = "error-line", FontSize = 20, WordWrap = true };
    private readonly List<TextLine> _scratch = [];
    private IReadOnlyList<ContentError>? _shown;
    private string[] _texts = [];
    private string _titleText = "";

    public ErrorScreen(GuiRenderer gui)
    {
        _gui = gui;
    }

    private readonly GuiStyle _button = new()
    {
        Name = "error-button",
        FontSize = 22,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Color(0.95f, 0.93f, 0.9f),
        BackgroundColor = new Color(0.3f, 0.16f, 0.17f),
        HoverColor = new Color(0.45f, 0.24f, 0.25f),
        ActiveColor = new Color(0.6f, 0.32f, 0.33f),
    };

    /// <summary>What the player picked on the error screen this frame.</summary>
    public enum Choice
    {
        None,
        MainMenu,
        Quit,
    }

    /// <summary>The two buttons along the bottom: back to the main menu (left) and quit (right). With the main
    /// menu itself broken there is only quit.</summary>
    public static (Rect Menu, Rect Quit) Buttons(int width, int height, bool menuOffered)
    {
        const float w = 220f, h = 48f, gap = 24f;
        var y = height - Margin - h;
        if (!menuOffered)
        {
            return (default, new Rect((width - w) * 0.5f, y, w, h));
        }
        var x = (width - 2 * w - gap) * 0.5f;
        return (new Rect(x, y, w, h), new Rect(x + w + gap, y, w, h));
    }

    /// <summary>Escape, Enter, the pad's B or a click on the button: back to the main menu; a click on Quit, or
    /// Escape when the main menu itself is what failed: quit.</summary>
    public static Choice Pick(Core.Input.InputState input, int width, int height, bool menuOffered)
    {
        var (menu, quit) = Buttons(width, height, menuOffered);
        foreach (var c in input.Clicks)
        {
            if (menuOffered && menu.Contains(c.X, c.Y))
            {
                return Choice.MainMenu;
            }
            if (quit.Contains(c.X, c.Y))
            {
                return Choice.Quit;
            }
        }
        if (input.GetKeyDown(Core.Input.Key.Escape) || input.GetKeyDown(Core.Input.Key.Enter) || input.GetKeyDown(Core.Input.Key.Back))
        {
            return menuOffered ? Choice.MainMenu : Choice.Quit;
        }
        return Choice.None;
    }

    public void Draw(string sceneName, IReadOnlyList<ContentError> errors, int width, int height, bool menuOffered, System.Numerics.Vector2 pointer)
    {
        if (!ReferenceEquals(errors, _shown))
        {
            _shown = errors;
            _titleText = $"The scene '{sceneName}' could not be loaded ({errors.Count} error{(errors.Count == 1 ? "" : "s")})";
            _texts = new string[errors.Count];
            for (var i = 0; i < errors.Count; i++)
            {
                _texts[i] = errors[i].ToString();
            }
        }
        GuiRenderer.Fill(new Rect(0, 0, width, height), _background);
        _gui.Text(_titleText, new Rect(Margin, Margin, width - 2 * Margin, 40), _title, _titleColor);
        var y = Margin + 64f;
        var bottom = height - 2 * Margin - 48f;
        var lineHeight = _line.FontSize * TextLayout.LineAdvance;
        for (var i = 0; i < _texts.Length; i++)
        {
            TextLayout.Layout(_texts[i], new Rect(Margin, y, width - 2 * Margin, 0), _line.FontSize, TextAnchor.UpperLeft, true, 0, _gui.Font, _scratch);
            var needed = _scratch.Count * lineHeight;
            if (y + needed > bottom - lineHeight && i < _texts.Length - 1)
            {
                _gui.Text($"... and {_texts.Length - i} more (see the log)", new Rect(Margin, y, width - 2 * Margin, lineHeight), _line, _titleColor);
                break;
            }
            _gui.Text(_texts[i], new Rect(Margin, y, width - 2 * Margin, needed), _line, _textColor);
            y += needed + _line.FontSize * 0.5f;
        }
        var (menu, quit) = Buttons(width, height, menuOffered);
        if (menuOffered)
        {
            DrawButton(menu, "Main menu (Esc)", pointer);
        }
        DrawButton(quit, menuOffered ? "Quit" : "Quit (Esc)", pointer);
    }

    private void DrawButton(Rect rect, string label, System.Numerics.Vector2 pointer)
    {
        var look = rect.Contains(pointer.X, pointer.Y) ? Core.Gui.ButtonLook.Hover : Core.Gui.ButtonLook.Normal;
        _gui.Draw(new Core.Gui.GuiCommand(Core.Gui.GuiCommandKind.Button, rect, label, null, _button, Color.White, look));
    }
}
