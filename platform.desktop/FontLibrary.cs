using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// One TrueType face rasterised on demand per pixel size (drawing stays sharp at every size) and a
/// large master size for measuring, so layout widths scale linearly with the font size. Also the
/// world's text measurer: labels are wrapped with the same glyph advances that are drawn.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private const int MeasureSize = 64;
    private const float LineFactor = 1.2f;
    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly string? _path;
    private readonly Dictionary<int, Font> _sizes = new();
    private Font _master;

    /// <summary>Loads <paramref name="ttfPath"/>; a missing or broken file falls back to the window's built-in font (logged).</summary>
    public FontLibrary(string ttfPath)
    {
        if (File.Exists(ttfPath)) _path = ttfPath;
        else Log.Warning($"Font file not found: {ttfPath}; using the built-in font.");
        _master = Load(MeasureSize);
    }

    public float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0f;
        return Raylib.MeasureTextEx(_master, text, fontSize, 0f).X;
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/> (window pixels, Y down).</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        var font = ForSize(pixelSize);
        // Centre the glyph box in the taller line box that layout reserved.
        float pad = pixelSize * (LineFactor - 1f) * 0.5f;
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + pad)), pixelSize, 0f, color);
    }

    private Font ForSize(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (!_sizes.TryGetValue(size, out var font))
        {
            font = Load(size);
            _sizes[size] = font;
        }
        return font;
    }

    private Font Load(int size)
    {
        if (_path is not null)
        {
            var font = Raylib.LoadFontEx(_path, size, s_codepoints, s_codepoints.Length);
            if (font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            Log.Warning($"Font file could not be read: {_path}; using the built-in font.");
        }
        return Raylib.GetFontDefault();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.Add(0x20AC);
        list.Add(0x2122);
        return list.ToArray();
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _sizes.Values)
        {
            if (font.Texture.Id != defaultId) Raylib.UnloadFont(font);
        }
        _sizes.Clear();
        if (_master.Texture.Id != defaultId) Raylib.UnloadFont(_master);
    }
}
