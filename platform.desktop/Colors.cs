/*
 * Converts engine colours for drawing, with the alpha overload delegating to the plain one.
 */
using System;

namespace Platform.Desktop;

/// <summary>Engine colours (0..1 floats) as window colours (bytes).</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToWindow(this Platform.Color c)
    {
        // Clamping precedes the cast, so 1.2 (306) gives 255 instead of wrapping to 50.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public static Raylib_cs.Color ToWindow(this Platform.Color c, float alpha) => (c with { A = c.A * alpha }).ToWindow();
}
