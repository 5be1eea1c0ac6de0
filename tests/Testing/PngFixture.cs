/*
 * Builds a PNG in memory: signature, header, optional palette and transparency, one data chunk and
 * the end marker. Encode drives the order, Compress or Deflate prepares the pixel data, and Chunk
 * frames each part with its length and checksum. Arguments are not checked against one another, so
 * callers must pass rows that suit the size and colour type.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Testing;

/// <summary>Writes small PNG files for the decoder tests (filter 0 per row, or Sub on every row).</summary>
public static class PngFixture
{
    public static byte[] Encode(int width, int height, int colorType, int bitDepth, byte[] scanlinesWithoutFilter, byte[]? palette = null, byte[]? trns = null, bool subFilter = false, int interlace = 0)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 and 11 stay 0, the only compression and filter methods PNG defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)interlace;
        Chunk(ms, "IHDR", ihdr);
        // PNG requires the palette before tRNS, and both before the image data.
        if (palette is not null) Chunk(ms, "PLTE", palette);
        if (trns is not null) Chunk(ms, "tRNS", trns);
        // With interlacing, subFilter has no effect.
        Chunk(ms, "IDAT", interlace == 0 ? Compress(scanlinesWithoutFilter, height, subFilter) : Deflate(scanlinesWithoutFilter));
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    // Rows must already be in filter-free form of equal length; prepends the filter byte.
    private static byte[] Compress(byte[] rows, int height, bool sub)
    {
        // 16 bytes at height 2 give a stride of 8; height 0 throws.
        int stride = rows.Length / height;
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            var row = rows.AsSpan(y * stride, stride).ToArray();
            if (sub)
            {
                raw.WriteByte(1);
                // byte-wise Sub with a distance of 4 (RGBA8 only)
                var filtered = new byte[stride];
                // Differences wrap to a byte: 3 after 5 is stored as 254.
                for (int i = 0; i < stride; i++) filtered[i] = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
                raw.Write(filtered);
            }
            else
            {
                raw.WriteByte(0);
                raw.Write(row);
            }
        }
        using var output = new MemoryStream();
        // The zlib stream must be closed before output is read, or its final bytes would be
        // missing.
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        return output.ToArray();
    }

    // Interlaced data is passed whole, filter bytes included.
    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        body.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32, lowest bit first, as PNG requires.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
