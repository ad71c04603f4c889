using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    // At size 8 every character is 4 wide and lines are 10 apart, so the expected places are whole numbers.
    private const float Size = 8f;

    private readonly List<TextLine> _lines = [];

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 15f, 25f)]
    [InlineData(TextAnchor.UpperCenter, 56f, 25f)]
    [InlineData(TextAnchor.UpperRight, 97f, 25f)]
    [InlineData(TextAnchor.MiddleLeft, 15f, 41f)]
    [InlineData(TextAnchor.MiddleCenter, 56f, 41f)]
    [InlineData(TextAnchor.MiddleRight, 97f, 41f)]
    [InlineData(TextAnchor.LowerLeft, 15f, 57f)]
    [InlineData(TextAnchor.LowerCenter, 56f, 57f)]
    [InlineData(TextAnchor.LowerRight, 97f, 57f)]
    public void OneLineSitsWhereItsAlignmentSays(TextAnchor alignment, float x, float y)
    {
        // An 8-wide, 8-high word in 10..110 x 20..70, less 5 of padding on every side.
        Lay("ab", new Rect(10, 20, 100, 50), alignment, wrap: false, padding: 5);
        var line = Assert.Single(_lines);
        Assert.Equal((0, 2, x, y), (line.Start, line.Length, line.X, line.Y));
    }

    [Fact]
    public void BlockOfLinesIsCentredAsAWhole()
    {
        // Three lines take 8 + 2 * 10 = 28 of the 48 high rect: 10 above, 10 below; each line centred on its own width.
        Lay("a\nbbb\ncc", new Rect(0, 0, 40, 48), TextAnchor.MiddleCenter, wrap: false);
        Assert.Equal([("a", 18f, 10f), ("bbb", 14f, 20f), ("cc", 16f, 30f)], Placed("a\nbbb\ncc"));
    }

    [Theory]
    // "aa bb" is 20 wide and fits a 22-wide line; the next word does not.
    [InlineData("aa bb cc", 22f, new[] { "aa bb", "cc" })]
    [InlineData("aa bb cc", 19f, new[] { "aa", "bb", "cc" })]
    [InlineData("aa bb cc", 32f, new[] { "aa bb cc" })]
    // Runs of spaces where a line breaks are dropped, not carried to the next line.
    [InlineData("aa    bb", 12f, new[] { "aa", "bb" })]
    // A word wider than the line keeps a line of its own instead of being cut or lost.
    [InlineData("a longerword b", 16f, new[] { "a", "longerword", "b" })]
    // Newlines still break; an empty line keeps its place.
    [InlineData("aa bb\n\ncc", 40f, new[] { "aa bb", "", "cc" })]
    public void WrapBreaksAtSpacesGreedily(string text, float width, string[] expected)
    {
        Lay(text, new Rect(0, 0, width, 100), TextAnchor.UpperLeft, wrap: true);
        Assert.Equal(expected, _lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(Enumerable.Range(0, expected.Length).Select(i => i * 10f), _lines.Select(l => l.Y));
    }

    [Fact]
    public void WithoutWrapLongLinesStayWholeAndLoseTrailingSpace()
    {
        var text = "one long line  \r\nnext";
        Lay(text, new Rect(0, 0, 10, 100), TextAnchor.UpperRight, wrap: false);
        Assert.Equal(new[] { "one long line", "next" }, _lines.Select(l => text.Substring(l.Start, l.Length)));
        // Right-aligned text wider than its rect reaches out to the left rather than being moved.
        Assert.Equal(10f - 13 * 4f, _lines[0].X);
    }

    [Theory]
    [InlineData("", Size)]
    [InlineData("text", 0f)]
    public void NothingToDrawGivesNoLines(string text, float size)
    {
        _lines.Add(new TextLine(0, 1, 0, 0));
        TextLayout.Layout(text, new Rect(0, 0, 100, 100), size, TextAnchor.UpperLeft, true, 0, new FixedWidth(), _lines);
        Assert.Empty(_lines);
    }

    private void Lay(string text, Rect rect, TextAnchor alignment, bool wrap, float padding = 0) =>
        TextLayout.Layout(text, rect, Size, alignment, wrap, padding, new FixedWidth(), _lines);

    private List<(string, float, float)> Placed(string text) =>
        _lines.Select(l => (text.Substring(l.Start, l.Length), l.X, l.Y)).ToList();

    /// <summary>A monospaced font: half the size per character.</summary>
    private sealed class FixedWidth : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }
}
