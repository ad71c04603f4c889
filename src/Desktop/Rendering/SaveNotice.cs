using Sortie.Core.Assets;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// A strip across the top of the window that tells the player their progress is not being saved (read-only or full
/// disk, another copy running). Each reason shows once, for a few seconds; the log has it too.
/// </summary>
internal sealed class SaveNotice
{
    public const float ShowSeconds = 8f;
    private static readonly Color _background = new(0.35f, 0.08f, 0.06f, 0.85f);
    private static readonly Color _textColor = new(1f, 0.95f, 0.9f);

    private readonly GuiRenderer _gui;
    private readonly GuiStyle _style = new() { Name = "save-notice", FontSize = 18, WordWrap = true, Alignment = TextAnchor.MiddleCenter };
    private string? _shown;
    private float _left;

    public SaveNotice(GuiRenderer gui) => _gui = gui;

    /// <summary>Called every frame with the store's current problem (null when all is saved).</summary>
    public void Update(string? problem, float dt)
    {
        if (problem is not null && !ReferenceEquals(problem, _shown) && problem != _shown)
        {
            _shown = problem;
            _left = ShowSeconds;
        }
        else if (_left > 0)
        {
            _left -= dt;
        }
    }

    public void Draw(int width, int height)
    {
        if (_left <= 0 || _shown is null)
        {
            return;
        }
        // The band and its text follow the scene UI's scale.
        var s = Sortie.Core.Ui.CanvasScale.Factor(width, height);
        _style.FontSize = Sortie.Core.Ui.CanvasScale.FontSize(18, s);
        var rect = new Rect(0, 0, width, 56 * s);
        GuiRenderer.Fill(rect, _background);
        _gui.Text(_shown, new Rect(16 * s, 4 * s, width - 32 * s, 48 * s), _style, _textColor);
    }
}
