namespace Sortie.Desktop.Rendering;

/// <summary>
/// The classic "scale2x" (EPX) doubling of a one-bit picture: every pixel becomes four, and a corner
/// takes its two neighbours' value where they agree, so stairs become diagonals instead of blocks.
/// The GUI font runs raylib's built-in pixel font through it three times before smoothing by the GPU.
/// </summary>
internal static class PixelScaler
{
    public static bool[] Scale2X(bool[] source, int width, int height)
    {
        if (source.Length != width * height)
        {
            throw new ArgumentException($"a {width}x{height} picture has {width * height} pixels, not {source.Length}", nameof(source));
        }
        var w2 = width * 2;
        var result = new bool[w2 * height * 2];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = source[y * width + x];
                var up = y > 0 ? source[(y - 1) * width + x] : p;
                var down = y < height - 1 ? source[(y + 1) * width + x] : p;
                var left = x > 0 ? source[y * width + x - 1] : p;
                var right = x < width - 1 ? source[y * width + x + 1] : p;
                var o = y * 2 * w2 + x * 2;
                if (up != down && left != right)
                {
                    result[o] = left == up ? up : p;
                    result[o + 1] = up == right ? right : p;
                    result[o + w2] = left == down ? left : p;
                    result[o + w2 + 1] = down == right ? right : p;
                }
                else
                {
                    result[o] = result[o + 1] = result[o + w2] = result[o + w2 + 1] = p;
                }
            }
        }
        return result;
    }
}
