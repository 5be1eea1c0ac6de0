using System;

namespace Platform.Rendering;

/// <summary>
/// An RGBA8 image in memory: <see cref="Width"/> x <see cref="Height"/> pixels, row 0 at the top, four
/// bytes per pixel. The desktop backend uploads it when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private byte[] _rgba;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _rgba = new byte[checked(width * height * 4)];
    }

    private Texture2D(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public string Name { get; set; } = "";

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bumped by every change, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, RGBA, rows top to bottom. Call <see cref="Apply"/> after writing into it.</summary>
    public byte[] Rgba => _rgba;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        _rgba[i] = r;
        _rgba[i + 1] = g;
        _rgba[i + 2] = b;
        _rgba[i + 3] = a;
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = r;
            _rgba[i + 1] = g;
            _rgba[i + 2] = b;
            _rgba[i + 3] = a;
        }
        Apply();
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG; false (texture unchanged) when the bytes are not a valid PNG.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!PngDecoder.TryDecode(data, out var width, out var height, out var rgba, out _)) return false;
        Width = width;
        Height = height;
        _rgba = rgba;
        Apply();
        return true;
    }

    /// <summary>Decodes a PNG into a new texture, or gives the reason it is not one.</summary>
    public static Texture2D? FromPng(byte[] data, out string? error)
    {
        if (!PngDecoder.TryDecode(data, out var width, out var height, out var rgba, out error)) return null;
        return new Texture2D(width, height, rgba);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }
}
