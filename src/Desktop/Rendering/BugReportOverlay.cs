using Sortie.Core.Assets;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The window's own notes over the game: a red "REC" while the player's recording runs, a line for a
/// few seconds when a recording or a crash folder has been saved, and the crash screen that replaces
/// the game when its logic has stopped on an unhandled fault. Drawn after the game, before the frame
/// is presented, so screenshots show it.
/// </summary>
internal sealed class BugReportOverlay
{
    private const double ShowSeconds = 8;
    private static readonly Color _band = new(0f, 0f, 0f, 0.7f);
    private static readonly Color _text = new(1f, 0.93f, 0.75f);
    private static readonly Color _rec = new(0.95f, 0.15f, 0.12f);

    private readonly GuiRenderer _gui;
    private readonly GuiStyle _line = new() { Name = "bug-report", FontSize = 18, WordWrap = true, Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _title = new() { Name = "crash-title", FontSize = 30, Bold = true, WordWrap = true };
    private string? _message;
    private double _shownAt = double.NaN;
    private string? _crashText;

    public BugReportOverlay(GuiRenderer gui)
    {
        _gui = gui;
    }

    /// <summary>The player's recording is running.</summary>
    public bool Recording { get; set; }

    /// <summary>The line shown at the moment, if any (tests of the window read the log instead).</summary>
    public string? Message => _message;

    public void Show(string message)
    {
        _message = message;
        _shownAt = double.NaN;
    }

    public void Crashed(string? folder) =>
        _crashText = folder is null
            ? "Sortie stopped on a fault. No crash folder could be written; the log has the details."
            : $"Sortie stopped on a fault.\n\nA crash report was saved in\n{folder}\n\nSend that folder with your bug report. Close the window to quit.";

    public void Draw(int width, int height, double now)
    {
        // Sizes of the 1280x720 reference, scaled as the scene's UI is.
        var s = Sortie.Core.Ui.CanvasScale.Factor(width, height);
        _title.FontSize = Sortie.Core.Ui.CanvasScale.FontSize(30, s);
        _line.FontSize = Sortie.Core.Ui.CanvasScale.FontSize(18, s);
        if (_crashText is not null)
        {
            _gui.Text(_crashText, new Rect(40 * s, 40 * s, width - 80 * s, height - 80 * s), _title, _text);
            return;
        }
        if (Recording)
        {
            GuiRenderer.Fill(new Rect(width - 92 * s, 12 * s, 80 * s, 32 * s), _band);
            _gui.Text("REC", new Rect(width - 84 * s, 12 * s, 70 * s, 32 * s), _line, _rec);
        }
        if (_message is null)
        {
            return;
        }
        if (double.IsNaN(_shownAt))
        {
            _shownAt = now;
        }
        if (now - _shownAt > ShowSeconds)
        {
            _message = null;
            return;
        }
        var band = new Rect(0, height - 64 * s, width, 64 * s);
        GuiRenderer.Fill(band, _band);
        _gui.Text(_message, new Rect(16 * s, band.Y, width - 32 * s, band.Height), _line, _text);
    }
}
