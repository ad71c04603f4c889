namespace Sortie.Core.Ui;

/// <summary>
/// How the retained UI meets windows of every size. Scenes lay their UI out against a 1280x720 reference
/// screen; a window of another size shows the reference scaled by <see cref="Factor"/>, matching its width
/// or its height, whichever keeps all of the reference on screen, so nothing placed inside 1280x720 is
/// ever cut off and the layout keeps its aspect. The spare room of a wider or taller window goes to the
/// anchors (a bottom-right button stays at the bottom right). Text is drawn at the scaled size.
/// </summary>
public static class CanvasScale
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    /// <summary>Screen pixels per reference pixel for a window of this size.</summary>
    public static float Factor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        return MathF.Min(screenWidth / (float)ReferenceWidth, screenHeight / (float)ReferenceHeight);
    }

    /// <summary>A font size of the reference screen at the window's scale, at least 1.</summary>
    public static int FontSize(int referenceSize, float factor) =>
        factor == 1f ? referenceSize : Math.Max(1, (int)MathF.Round(referenceSize * factor));
}
