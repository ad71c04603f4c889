namespace Sortie.Desktop.Tests.Support;

/// <summary>A decoded screenshot: 8-bit RGBA rows, top row first, and the questions the window tests ask of it.</summary>
public sealed class PngImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>Mean brightness 0..255 (plain channel average) of a region, the whole picture by default.</summary>
    public double MeanBrightness(int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        (x1, y1) = (x1 < 0 ? Width : x1, y1 < 0 ? Height : y1);
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                sum += (r + g + b) / 3.0;
            }
        }
        return sum / Math.Max(1, (x1 - x0) * (y1 - y0));
    }

    /// <summary>How many different colours the picture has, counting every 4th pixel of every 4th row.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += 4)
        {
            for (var x = 0; x < Width; x += 4)
            {
                var (r, g, b) = this[x, y];
                seen.Add(r << 16 | g << 8 | b);
            }
        }
        return seen.Count;
    }

    /// <summary>Pixels in a region for which <paramref name="match"/> holds, and their mean position.</summary>
    public (int Count, double MeanX, double MeanY) Find(Func<byte, byte, byte, bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        (x1, y1) = (x1 < 0 ? Width : x1, y1 < 0 ? Height : y1);
        var count = 0;
        double sx = 0, sy = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (match(r, g, b))
                {
                    count++;
                    sx += x;
                    sy += y;
                }
            }
        }
        return count == 0 ? (0, double.NaN, double.NaN) : (count, sx / count, sy / count);
    }

    /// <summary>The smallest box (edges inclusive) around the pixels of a region for which <paramref name="match"/> holds; null when none do.</summary>
    public (int X0, int Y0, int X1, int Y1)? Bounds(Func<byte, byte, byte, bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        (x1, y1) = (x1 < 0 ? Width : x1, y1 < 0 ? Height : y1);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (match(r, g, b))
                {
                    (minX, minY) = (Math.Min(minX, x), Math.Min(minY, y));
                    (maxX, maxY) = (Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }
        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }
}
