using System;
using Platform;
using Platform.Rendering;

namespace WindowTesting;

/// <summary>Reads a captured frame in screen coordinates (origin bottom left, Y up, like the UI model).</summary>
public static class Pixels
{
    public static Color At(Texture2D shot, int x, int y) => shot.GetPixel(x, shot.Height - 1 - y);

    public static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>Mean brightness of a square of side 2r+1 around (x, y).</summary>
    public static float MeanLuma(Texture2D shot, int x, int y, int r = 3)
    {
        float sum = 0;
        int n = 0;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                int px = Math.Clamp(x + dx, 0, shot.Width - 1), py = Math.Clamp(y + dy, 0, shot.Height - 1);
                sum += Luma(At(shot, px, py));
                n++;
            }
        }
        return sum / n;
    }

    /// <summary>The horizontal extent of pixels matching <paramref name="match"/> inside a rectangle, or null.</summary>
    public static (int Min, int Max)? Extent(Texture2D shot, Rect rect, Func<Color, bool> match)
    {
        int min = int.MaxValue, max = int.MinValue;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                if (!match(At(shot, x, y))) continue;
                min = Math.Min(min, x);
                max = Math.Max(max, x);
            }
        }
        return min <= max ? (min, max) : null;
    }
}
