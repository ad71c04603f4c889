namespace Sortie.Desktop.Rendering;

/// <summary>
/// The mipmap levels of a coverage picture, built on the CPU: each level is the 2x2 box average of the
/// one above, as the GPU's own mipmap generation does. Software GL took most of a second of start-up
/// to make the font atlas's levels; this takes a few milliseconds.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels from <paramref name="width"/> x <paramref name="height"/> down to 1 x 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            n++;
        }
        return n;
    }

    /// <summary>Every level's values one after another, level 0 (<paramref name="level0"/> itself) first. An odd
    /// edge's last row or column folds into the texel before it, so no coverage is lost.</summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height)
    {
        if (level0.Length != width * height)
        {
            throw new ArgumentException($"a {width}x{height} picture has {width * height} values, not {level0.Length}", nameof(level0));
        }
        var total = 0;
        for (int w = width, h = height, i = 0; i < LevelCount(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
        }
        var chain = new byte[total];
        level0.CopyTo(chain);
        int at = 0, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            var next = at + sw * sh;
            for (var y = 0; y < dh; y++)
            {
                var y0 = y * 2;
                var y1 = y == dh - 1 ? sh - 1 : Math.Min(sh - 1, y0 + 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = x * 2;
                    var x1 = x == dw - 1 ? sw - 1 : Math.Min(sw - 1, x0 + 1);
                    int sum = 0, count = 0;
                    for (var yy = y0; yy <= y1; yy++)
                    {
                        for (var xx = x0; xx <= x1; xx++)
                        {
                            sum += chain[at + yy * sw + xx];
                            count++;
                        }
                    }
                    chain[next + y * dw + x] = (byte)((sum + count / 2) / count);
                }
            }
            at = next;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }
}
