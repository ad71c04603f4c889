using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// Texts that read the same from frame to frame are drawn from a picture made of their glyphs. The keycard level
/// played twice, with the pictures and with every glyph drawn every frame (SORTIE_TEXT_CACHE=0): the screens match
/// in a steady frame, and on the frame the count goes from 1/3 to 2/3, so a kept picture never shows an old number.
/// </summary>
public sealed class TextPictureTests
{
    // From the keycard level's input: the second keycard is taken in frame 113 and its count shows at once.
    private const int BeforeSecondCard = 112;
    private const int SecondCard = 113;
    private const int Steady = 150;

    [Fact]
    public void Texts_from_pictures_look_as_their_glyphs_and_change_on_the_frame_they_change()
    {
        var input = File.ReadAllText(Path.Combine(Path.GetDirectoryName(WindowSession.ShippedContent())!, "tests", "Game.Tests", "Objectives", "Playthroughs", "level3.input"));
        using var pictures = new WindowSession();
        pictures.Play("level3", WindowSession.ShippedContent(), Steady, input, BeforeSecondCard, SecondCard, Steady);
        Assert.True(pictures.ExitCode == 0, pictures.Describe());
        using var glyphs = new WindowSession();
        glyphs.ExtraEnvironment["SORTIE_TEXT_CACHE"] = "0";
        glyphs.Play("level3", WindowSession.ShippedContent(), Steady, input, BeforeSecondCard, SecondCard, Steady);
        Assert.True(glyphs.ExitCode == 0, glyphs.Describe());

        foreach (var frame in new[] { BeforeSecondCard, SecondCard, Steady })
        {
            var a = pictures.Screenshot(frame);
            var b = glyphs.Screenshot(frame);
            var (worst, x, y) = (0, 0, 0);
            for (var py = 0; py < a.Height; py++)
            {
                for (var px = 0; px < a.Width; px++)
                {
                    var (r1, g1, b1) = a[px, py];
                    var (r2, g2, b2) = b[px, py];
                    var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                    if (d > worst)
                    {
                        (worst, x, y) = (d, px, py);
                    }
                }
            }
            // A picture holds colour times coverage in 8 bits: a step or two of rounding at the glyphs' edges.
            Assert.True(worst <= 3, $"frame {frame}: the screens differ by {worst} at ({x}, {y})");
        }
        // The count did change between the two frames (so the frame that matched showed the new number).
        Assert.True(pictures.Screenshot(BeforeSecondCard).MeanBrightness(440, 405, 840, 455) != pictures.Screenshot(SecondCard).MeanBrightness(440, 405, 840, 455));
    }
}
