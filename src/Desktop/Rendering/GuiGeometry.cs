using Sortie.Core.Primitives;

namespace Sortie.Desktop.Rendering;

/// <summary>Rectangle sums of GUI drawing.</summary>
internal static class GuiGeometry
{
    /// <summary>The largest rectangle of the picture's shape that fits inside the area, centred in it.</summary>
    public static Rect Fit(Rect area, float pictureWidth, float pictureHeight)
    {
        if (pictureWidth <= 0f || pictureHeight <= 0f || area.Width <= 0f || area.Height <= 0f)
        {
            return area with { Width = MathF.Max(0f, area.Width), Height = MathF.Max(0f, area.Height) };
        }
        var scale = MathF.Min(area.Width / pictureWidth, area.Height / pictureHeight);
        var w = pictureWidth * scale;
        var h = pictureHeight * scale;
        return new Rect(area.X + (area.Width - w) * 0.5f, area.Y + (area.Height - h) * 0.5f, w, h);
    }
}
