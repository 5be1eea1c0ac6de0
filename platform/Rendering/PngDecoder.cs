/*
 * Turns the bytes of a PNG file into a flat RGBA8 array, or into a reason why it cannot. TryDecode
 * wraps Decode, which first walks all chunks up to the end marker, noting header, palette,
 * transparency and the places of the image data, and only then inflates. Unfilter pulls the
 * inflated rows through ChunkStream, undoes each row's filter and hands the pixels to WritePixel,
 * which converts them with Sample and To8. A Context carries the format and the shared output
 * array through these calls. TryReadSize stands apart and looks only at the first bytes.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Platform.Rendering;

/// <summary>
/// Decodes PNG files into RGBA8 (rows top to bottom): grey, grey+alpha, RGB, RGBA and palette images
/// at every bit depth the format allows, interlaced or not, with tRNS transparency. Chunk checksums
/// are verified; a damaged or oversized file is refused with a reason, never an exception. Rows are
/// inflated one at a time into the picture, so decoding needs the picture's own bytes and little more.
/// </summary>
public static class PngDecoder
{
    /// <summary>Widest and tallest image accepted: the largest texture the game draws.</summary>
    public const int MaxSide = 4096;

    /// <summary>Largest accepted image, in pixels.</summary>
    public const long MaxPixels = (long)MaxSide * MaxSide;

    /// <summary>Most bytes a decoded picture takes (four per pixel).</summary>
    public const long MaxDecodedBytes = MaxPixels * 4;

    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Refusals arrive in two ways: Decode returns a reason, or the inflating and row reading
    /// throw, which is turned into a reason here. The error is null exactly when the result is
    /// true.
    /// </summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba, out string? error)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        try
        {
            error = Decode(data, out width, out height, out rgba);
        }
        catch (InvalidDataException e)
        {
            error = "corrupt image data: " + e.Message;
        }
        catch (EndOfStreamException)
        {
            error = "image data ends early";
        }
        if (error is not null)
        {
            // Decode writes straight into these out variables, so a failure after the header would
            // otherwise leave a size and a half-filled picture behind.
            width = height = 0;
            rgba = Array.Empty<byte>();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Returns null on success, else the reason. Damage inside the compressed data surfaces as an
    /// exception that TryDecode catches.
    /// </summary>
    private static string? Decode(byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (data is null || data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature)) return "not a PNG file";

        int pos = 8;
        int bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new ChunkStream(data);
        bool seenHeader = false, seenEnd = false;
        // A chunk takes at least 12 bytes: length, type and checksum, four each, around a body
        // that may be empty. Fewer bytes left over end the walk without an error.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The length is read as signed, so a value with the top bit set shows up negative. The
            // 12L makes the sum a long: with pos 8 and length 2147483647 an int sum would wrap and
            // pass the test.
            if (length < 0 || pos + 12L + length > data.Length) return "chunk runs past the end of the file";
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The checksum covers the type and the body but not the length field. It is verified
            // for chunk types the switch ignores too.
            if (Crc32(data.AsSpan(pos + 4, 4 + length)) != crc) return "chunk checksum mismatch";
            string name = System.Text.Encoding.ASCII.GetString(type);
            switch (name)
            {
                case "IHDR":
                    if (length != 13) return "bad header";
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    if (body[10] != 0 || body[11] != 0 || interlace > 1) return "unsupported compression, filter or interlace method";
                    // Checked before the output is allocated. At the limit, 4096 x 4096 x 4 is
                    // 67108864 bytes, so the int products used for sizes and offsets below do not
                    // overflow.
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return $"image size {width}x{height} is not accepted (at most {MaxSide}x{MaxSide})";
                    if (!ValidDepth(colorType, bitDepth)) return $"colour type {colorType} with bit depth {bitDepth} is not valid";
                    seenHeader = true;
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // Only the place is noted. Inflating waits until the walk is over, when
                    // header, palette and transparency are all known.
                    idat.Add(pos + 8, length);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }
            pos += 12 + length;
            if (seenEnd) break;
        }
        if (!seenHeader) return "missing header";
        if (idat.Length == 0) return "missing image data";
        if (colorType == 3 && (palette is null || palette.Length % 3 != 0)) return "missing palette";

        // Samples stored per pixel; a palette image stores one, the index. The default is not
        // reached, as ValidDepth has refused other colour types.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        int bitsPerPixel = channels * bitDepth;
        // The distance in bytes to the matching byte of the pixel on the left, which the filters
        // need. Pixels smaller than a byte use 1: 1-bit grey gives 1 / 8 = 0, raised to 1, while
        // 16-bit RGBA gives 8.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);

        rgba = new byte[width * height * 4];
        var ctx = new Context(width, bitDepth, colorType, palette, transparency, rgba);
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        if (interlace == 0)
        {
            Unfilter(z, width, height, bitsPerPixel, bytesPerPixel, 0, 1, 0, 1, ctx);
        }
        else
        {
            // First column and row, then column and row step, of the seven interlace passes. The
            // passes follow one another in the same inflated stream, so they must be read in this
            // order.
            int[] sx = { 0, 4, 0, 2, 0, 1, 0 }, sy = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
            for (int pass = 0; pass < 7; pass++)
            {
                // Rounds up the number of columns the pass touches. For the second pass (start 4,
                // step 8), width 5 gives 8 / 8 = 1 and width 4 gives 7 / 8 = 0.
                int pw = (width - sx[pass] + dx[pass] - 1) / dx[pass];
                int ph = (height - sy[pass] + dy[pass] - 1) / dy[pass];
                // An empty pass has no bytes in the stream, not even filter bytes; reading rows
                // for it would shift everything after it.
                if (pw <= 0 || ph <= 0) continue;
                Unfilter(z, pw, ph, bitsPerPixel, bytesPerPixel, sx[pass], dx[pass], sy[pass], dy[pass], ctx);
            }
        }
        // All expected rows have been read, so a single further byte proves the data does not
        // match the header.
        Span<byte> extra = stackalloc byte[1];
        if (z.Read(extra) > 0) return "more image data than the size says";
        return null;
    }

    /// <summary>The size a PNG's header announces (checksums unchecked), for budgeting before a decode.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        // 24 bytes are the signature (8), chunk length (4), chunk type (4), width and height (4
        // each). The header must be the first chunk. MaxSide is not applied, so a size reported
        // here may still be refused by TryDecode.
        if (data is null || data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(s_signature) || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16));
        height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20));
        return width > 0 && height > 0;
    }

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Palette and Transparency are the raw chunk bodies; what the transparency bytes mean depends
    /// on ColorType. Rgba is the one output array that all passes fill.
    /// </summary>
    private sealed record Context(int Width, int BitDepth, int ColorType, byte[]? Palette, byte[]? Transparency, byte[] Rgba);

    // One pass of rows: row y of the pass lands on picture row y0 + y * dy, its pixel x on column x0 + x * dx.
    private static void Unfilter(Stream z, int w, int h, int bitsPerPixel, int bpp, int x0, int dx, int y0, int dy, Context ctx)
    {
        // Rows start on a whole byte, so bits are rounded up: 10 pixels of 1 bit take (10 + 7) / 8
        // = 2 bytes.
        int stride = (w * bitsPerPixel + 7) / 8;
        // Starts as zeros, which is what the filters expect above the first row, and is made anew
        // for each pass because a pass must not refer to the last row of another.
        var previous = new byte[stride];
        var line = new byte[stride + 1];
        var current = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            // One filter byte, then the row. Running out of data throws EndOfStreamException,
            // reported as data that ends early.
            z.ReadExactly(line);
            byte filter = line[0];
            // One loop per filter: the filter is the row's, not the byte's.
            switch (filter)
            {
                case 0:
                    Buffer.BlockCopy(line, 1, current, 0, stride);
                    break;
                case 1:
                    // Adds the already restored byte on the left, so the loop must run left to
                    // right. The cast wraps modulo 256, as the filters require: 200 + 100 gives
                    // 44.
                    for (int i = 0; i < stride; i++) current[i] = (byte)(line[i + 1] + (i >= bpp ? current[i - bpp] : 0));
                    break;
                case 2:
                    for (int i = 0; i < stride; i++) current[i] = (byte)(line[i + 1] + previous[i]);
                    break;
                case 3:
                    // The sum is taken as int before halving, so 255 + 255 gives 255 and loses no
                    // carry.
                    for (int i = 0; i < stride; i++) current[i] = (byte)(line[i + 1] + (((i >= bpp ? current[i - bpp] : 0) + previous[i]) >> 1));
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? current[i - bpp] : 0, c = i >= bpp ? previous[i - bpp] : 0;
                        current[i] = (byte)(line[i + 1] + Paeth(a, previous[i], c));
                    }
                    break;
                default:
                    throw new InvalidDataException($"unknown row filter {filter}");
            }
            int row = (y0 + y * dy) * ctx.Width;
            // A step of 1 also occurs in the last interlace pass, which starts at column 0 and
            // spans the full width, so copying the whole row is right there too.
            if (dx == 1 && ctx.ColorType == 6 && ctx.BitDepth == 8)
            {
                // The common case is already RGBA8.
                Buffer.BlockCopy(current, 0, ctx.Rgba, row * 4, stride);
            }
            else
            {
                // With start 2 and step 4, pixel 1 of the pass lands on column 6.
                for (int x = 0; x < w; x++) WritePixel(current, x, ctx, (row + x0 + x * dx) * 4);
            }
            (previous, current) = (current, previous);
        }
    }

    // The image data chunks read as one stream, straight from the file's bytes.
    private sealed class ChunkStream : Stream
    {
        private readonly byte[] _data;
        private readonly System.Collections.Generic.List<(int Offset, int Length)> _parts = new();
        /// <summary>
        /// The reading place: the current part, and how many of its bytes are already taken.
        /// </summary>
        private int _part;
        private int _at;

        public ChunkStream(byte[] data) => _data = data;

        private long _length;

        /// <summary>
        /// The total of all parts added; it does not shrink as bytes are read. Decode uses it to
        /// tell whether there was any image data.
        /// </summary>
        public override long Length => _length;

        public void Add(int offset, int length)
        {
            // Stored parts hold at least one byte, so each turn of the loop in Read makes
            // progress.
            if (length == 0) return;
            _parts.Add((offset, length));
            _length += length;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        /// <summary>
        /// Fills the buffer across part borders and returns less than asked only when the parts run
        /// out, then 0. With parts of 5 and 3 bytes, a read of 6 takes 5 and 1 and leaves _part and
        /// _at both at 1.
        /// </summary>
        public override int Read(Span<byte> buffer)
        {
            int done = 0;
            while (done < buffer.Length && _part < _parts.Count)
            {
                var (start, length) = _parts[_part];
                int n = Math.Min(buffer.Length - done, length - _at);
                _data.AsSpan(start + _at, n).CopyTo(buffer[done..]);
                done += n;
                _at += n;
                if (_at == length)
                {
                    _part++;
                    _at = 0;
                }
            }
            return done;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c. For 10,
    /// 20 and 15 the estimate is 15, so c wins. Ties go to a, then b; another order would restore
    /// wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// The raw value of one sample, not scaled to 8 bits. The index counts samples, so callers
    /// multiply the pixel by its channels.
    /// </summary>
    private static int Sample(byte[] line, int index, int depth)
    {
        switch (depth)
        {
            case 8: return line[index];
            case 16: return (line[index * 2] << 8) | line[index * 2 + 1];
            default:
                // Small samples are packed from the high bits down. Depth 2, index 5: bit 10 is in
                // byte 1, the shift is 8 - 2 - 2 = 4 and the mask is 3.
                int bit = index * depth;
                int shift = 8 - depth - (bit & 7);
                return (line[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Keeps the high byte of 16 bits and stretches small depths to the full range: 2-bit 2 becomes
    /// 2 * 255 / 3 = 170. Palette indices must not pass through here.
    /// </summary>
    private static byte To8(int value, int depth) => depth switch
    {
        16 => (byte)(value >> 8),
        8 => (byte)value,
        _ => (byte)(value * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// Here x is the pixel within the unfiltered row, while o is the byte offset of its target in
    /// the picture; the two differ in interlaced images.
    /// </summary>
    private static void WritePixel(byte[] line, int x, Context ctx, int o)
    {
        int d = ctx.BitDepth;
        var rgba = ctx.Rgba;
        var trns = ctx.Transparency;
        switch (ctx.ColorType)
        {
            case 0:
            {
                int v = Sample(line, x, d);
                byte g = To8(v, d);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                // The transparent grey is compared at full depth, before To8. 16-bit values 0x1234
                // and 0x1235 both become 0x12, yet only the one named is see-through.
                rgba[o + 3] = trns is { Length: >= 2 } && v == ((trns[0] << 8) | trns[1]) ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(line, x * 3, d), g = Sample(line, x * 3 + 1, d), b = Sample(line, x * 3 + 2, d);
                rgba[o] = To8(r, d);
                rgba[o + 1] = To8(g, d);
                rgba[o + 2] = To8(b, d);
                bool keyed = trns is { Length: >= 6 } && r == ((trns[0] << 8) | trns[1]) && g == ((trns[2] << 8) | trns[3]) && b == ((trns[4] << 8) | trns[5]);
                rgba[o + 3] = keyed ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(line, x, d);
                var pal = ctx.Palette!;
                // An index past the palette leaves the colour bytes at their initial zero, giving
                // black. A palette of 9 bytes has entries 0 to 2: index 2 passes (8 < 9), index 3
                // does not.
                if (i * 3 + 2 < pal.Length)
                {
                    rgba[o] = pal[i * 3];
                    rgba[o + 1] = pal[i * 3 + 1];
                    rgba[o + 2] = pal[i * 3 + 2];
                }
                // The transparency list may be shorter than the palette; entries beyond it are
                // opaque.
                rgba[o + 3] = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                break;
            }
            case 4:
            {
                byte g = To8(Sample(line, x * 2, d), d);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                rgba[o + 3] = To8(Sample(line, x * 2 + 1, d), d);
                break;
            }
            case 6:
                for (int c = 0; c < 4; c++) rgba[o + c] = To8(Sample(line, x * 4 + c, d), d);
                break;
        }
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps fold one byte value into the CRC-32 remainder, lowest bit first,
            // so Crc32 needs a single lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Starts from all ones and inverts at the end, as CRC-32 in PNG does; empty input gives 0.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
