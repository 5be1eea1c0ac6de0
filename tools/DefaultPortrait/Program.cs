using System;
using System.IO;
using System.IO.Compression;

namespace Tools.DefaultPortrait;

/// <summary>
/// Draws the conversation kit's default portrait, shown on character cards and chat bubbles until a
/// character's own portrait has arrived: a plain light head-and-shoulders silhouette on a muted blue
/// grey, 96 × 96 pixels, edges smoothed by 4 × 4 supersampling, written as an 8-bit RGB PNG.
/// Deterministic: the same run writes the same bytes.
/// Run by hand from the repository root: dotnet run --project tools/DefaultPortrait [output file]
/// </summary>
public static class Program
{
    private const int Size = 96;
    private const int Samples = 4;
    private static readonly (float R, float G, float B) Background = (0.30f, 0.33f, 0.40f);
    private static readonly (float R, float G, float B) Figure = (0.72f, 0.75f, 0.80f);

    public static int Main(string[] args)
    {
        string file = args.Length > 0 ? args[0] : Path.Combine("game", "content", "Portraits", "DefaultPortrait.png");
        var pixels = new byte[Size * Size * 3];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / Size;
                        float v = (y + (sy + 0.5f) / Samples) / Size;
                        if (InFigure(u, v)) inside++;
                    }
                }
                float cover = inside / (float)(Samples * Samples);
                int at = (y * Size + x) * 3;
                pixels[at] = Channel(Background.R, Figure.R, cover);
                pixels[at + 1] = Channel(Background.G, Figure.G, cover);
                pixels[at + 2] = Channel(Background.B, Figure.B, cover);
            }
        }
        var png = EncodePng(Size, Size, pixels);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, png);
        Console.WriteLine($"{file}: {Size} x {Size}, {png.Length} bytes");
        return 0;
    }

    // u to the right, v down, both 0..1: a round head above the rounded top of the shoulders.
    private static bool InFigure(float u, float v)
    {
        float hx = u - 0.5f, hy = v - 0.38f;
        if (hx * hx + hy * hy <= 0.17f * 0.17f) return true;
        float sx = (u - 0.5f) / 0.36f, sy = (v - 1.02f) / 0.42f;
        return v <= 1f && sx * sx + sy * sy <= 1f;
    }

    private static byte Channel(float from, float to, float t) => (byte)MathF.Round((from + (to - from) * t) * 255f);

    private static byte[] EncodePng(int width, int height, byte[] rgb)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter
                    zlib.Write(rgb, y * width * 3, width * 3);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        output.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(typed));
        output.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private static void WriteBigEndian(byte[] buffer, int at, uint value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }
}
