using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Math;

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

    public void Draw(string sceneName, IReadOnlyList<ContentError> errors, int width, int height)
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
        var lineHeight = _line.FontSize * TextLayout.LineAdvance;
        for (var i = 0; i < _texts.Length; i++)
        {
            TextLayout.Layout(_texts[i], new Rect(Margin, y, width - 2 * Margin, 0), _line.FontSize, TextAnchor.UpperLeft, true, 0, _gui.Font, _scratch);
            var needed = _scratch.Count * lineHeight;
            if (y + needed > height - Margin - lineHeight && i < _texts.Length - 1)
            {
                _gui.Text($"... and {_texts.Length - i} more (see the log)", new Rect(Margin, y, width - 2 * Margin, lineHeight), _line, _titleColor);
                return;
            }
            _gui.Text(_texts[i], new Rect(Margin, y, width - 2 * Margin, needed), _line, _textColor);
            y += needed + _line.FontSize * 0.5f;
        }
    }
}
