/*
 * Checks the picture and mesh side of the engine: PNG decoding, primitive meshes, materials and
 * cameras. PNG files are encoded in memory by PngFixture and then decoded through Texture2D or,
 * away from the frame loop, TextureLoadOperation. Several tests also compare the bytes allocated
 * on the calling thread before and after, which bounds the memory a decode or a refusal may take.
 * Tests that create scene objects or need frames open their own TestWorld; the others work on
 * plain data.
 */
using System;
using System.IO;
using System.Numerics;
using System.Threading;
using Platform;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public class RenderingTests
{
    /// <summary>
    /// Colours are written as 0xRRGGBBAA. Formats without alpha come out opaque, grey is copied to
    /// all three channels, and a 16-bit sample keeps its high byte, so 0x8001 gives 0x80. In the
    /// 4-bit palette case the byte 0x01 holds index 0, then index 1: entry 0 takes alpha 0 from the
    /// one-byte tRNS, and entry 1, beyond its end, stays opaque. The interlaced data carries a
    /// filter byte of 0 before each row of a pass.
    /// </summary>
    public static TheoryData<string, byte[], int, int, uint, uint> Images() => new()
    {
        // name, file, width, height, first pixel RGBA, last pixel RGBA
        { "rgba8", PngFixture.Encode(2, 1, 6, 8, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }), 2, 1, 0xFF0000FF, 0x0000FF80 },
        { "rgba8 sub filter", PngFixture.Encode(2, 1, 6, 8, new byte[] { 10, 20, 30, 40, 50, 60, 70, 80 }, subFilter: true), 2, 1, 0x0A141E28, 0x323C4650 },
        { "rgb8", PngFixture.Encode(1, 2, 2, 8, new byte[] { 1, 2, 3, 4, 5, 6 }), 1, 2, 0x010203FF, 0x040506FF },
        { "grey16", PngFixture.Encode(1, 1, 0, 16, new byte[] { 0x80, 0x01 }), 1, 1, 0x808080FF, 0x808080FF },
        { "grey1", PngFixture.Encode(3, 1, 0, 1, new byte[] { 0b1010_0000 }), 3, 1, 0xFFFFFFFF, 0xFFFFFFFF },
        { "grey+alpha", PngFixture.Encode(1, 1, 4, 8, new byte[] { 200, 100 }), 1, 1, 0xC8C8C864, 0xC8C8C864 },
        // 2x2 interlaced: pass 1 holds (0,0), pass 6 holds (1,0), pass 7 holds the bottom row
        { "interlaced rgb8", PngFixture.Encode(2, 2, 2, 8, new byte[] { 0, 1, 1, 1, 0, 2, 2, 2, 0, 3, 3, 3, 4, 4, 4 }, interlace: 1), 2, 2, 0x010101FF, 0x040404FF },
        { "palette 4-bit with tRNS", PngFixture.Encode(2, 1, 3, 4, new byte[] { 0x01 }, palette: new byte[] { 9, 9, 9, 0, 255, 0 }, trns: new byte[] { 0 }), 2, 1, 0x09090900, 0x00FF00FF },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void PngFilesDecodeToRgbaTopRowFirst(string name, byte[] file, int width, int height, uint first, uint last)
    {
        var texture = Texture2D.FromPng(file, out var error);
        Assert.True(texture is not null, $"{name}: {error}");
        Assert.Equal((width, height), (texture!.Width, texture.Height));
        // The first and last pixels are opposite corners, so a picture flipped top to bottom fails
        // wherever the rows differ, as in the rgb8 case.
        Assert.Equal(first, Rgba(texture, 0, 0));
        Assert.Equal(last, Rgba(texture, width - 1, height - 1));
    }

    /// <summary>
    /// Packs one pixel with red in the highest byte, to compare with the table's constants. Rows
    /// are stored top first with 4 bytes a pixel, so (1, 0) starts at byte 4. A red of 128 or more
    /// makes the int negative; the cast keeps the bits.
    /// </summary>
    private static uint Rgba(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (uint)(t.Rgba[i] << 24 | t.Rgba[i + 1] << 16 | t.Rgba[i + 2] << 8 | t.Rgba[i + 3]);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // This file is the sound base for the damaged copies. A PNG has an 8-byte signature, then
        // the header chunk: length at 8, type at 12, 13 data bytes at 16 and checksum at 29 to 32.
        var good = PngFixture.Encode(2, 2, 6, 8, new byte[16]);
        var badCrc = (byte[])good.Clone();
        // Byte 30 lies inside the header's checksum, so the header fields themselves stay valid
        // and only the check can fail.
        badCrc[30] ^= 0xFF;
        var huge = PngFixture.Encode(1, 1, 6, 8, new byte[4]);
        // Byte 16 is the top byte of the big-endian width, which turns 1 into 0x7F000001.
        huge[16] = 0x7F; // width becomes enormous (checksum fixed below)
        // Without a matching checksum the file would be refused for that, and the size limit would
        // go untested.
        FixHeaderCrc(huge);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not a png", System.Text.Encoding.ASCII.GetBytes("GIF89a.....") },
            { "truncated", good.AsSpan(0, good.Length - 20).ToArray() },
            { "bad checksum", badCrc },
            { "oversized", huge },
            { "bad depth", PngFixture.Encode(1, 1, 6, 4, new byte[2]) },
            { "short data", PngFixture.Encode(4, 4, 6, 8, new byte[16]) },
        };
    }

    /// <summary>
    /// The checksum covers the chunk's type and data but not its length: 4 + 13 = 17 bytes from
    /// offset 12. It is stored big-endian right after them, at 29.
    /// </summary>
    private static void FixHeaderCrc(byte[] png)
    {
        var crc = Crc(png.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
    }

    /// <summary>
    /// CRC-32 as PNG uses it, one bit at a time: start from all ones, shift right, apply the
    /// reflected polynomial whenever a 1 drops out, and invert the result.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABrokenPngIsRefusedWithAReason(string name, byte[] file)
    {
        // A texture that already has a size shows that a failed load leaves that size alone.
        var texture = new Texture2D(1, 1);
        Assert.False(texture.LoadImage(file), name);
        Assert.Equal(1, texture.Width);
        Assert.Null(Texture2D.FromPng(file, out var error));
        Assert.False(string.IsNullOrEmpty(error), name);
    }

    [Theory]
    [InlineData(PngDecoder.MaxSide, 1, 8, true)]
    [InlineData(1, PngDecoder.MaxSide, 8, true)]
    [InlineData(PngDecoder.MaxSide + 1, 1, 8, false)]
    [InlineData(1, PngDecoder.MaxSide + 1, 8, false)]
    [InlineData(8192, 8192, 16, false)]
    public void AnImageIsDecodedOnlyUpToTheLargestTextureTheGameDraws(int width, int height, int depth, bool accepted)
    {
        // The rows are left empty: a refused size must be refused from its header, before any inflating.
        var file = PngFixture.Encode(width, height, 6, depth, accepted ? new byte[width * height * 4] : Array.Empty<byte>());

        // The counter covers only this thread and is read after the file is encoded, so the
        // encoder's buffers are not charged to the decoder.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = Texture2D.FromPng(file, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(accepted, texture is not null);
        if (!accepted) Assert.Contains($"{width}x{height}", error);
        // The allowance is the finished RGBA picture plus 1 MiB. For a refused strip one pixel
        // wide that is little more than the 1 MiB.
        Assert.True(allocated < 4L * width * height + (1 << 20), $"{width}x{height} took {allocated} bytes to {(accepted ? "decode" : "refuse")}");
    }

    [Fact]
    public void DecodingAWideImageCostsAboutItsPictureAndNoMore()
    {
        // 16 bits a channel: the inflated rows are twice the size of the picture they give.
        const int side = 1024;
        // Four channels of 2 bytes make 8 bytes a pixel: 8 MiB of rows for a 4 MiB picture. With a
        // limit of 5 MiB, a decoder that held all the inflated rows at once would fail.
        var rows = new byte[side * side * 8];
        for (int i = 0; i < rows.Length; i++) rows[i] = (byte)(i * 7);
        var file = PngFixture.Encode(side, side, 6, 16, rows);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = Texture2D.FromPng(file, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(texture is not null, error);
        // Pixel 1 begins at byte 8 of the rows and at byte 4 of the picture. Its red is the high
        // byte, 8 x 7 = 56; the low byte after it is 63, so taking the wrong one would show.
        Assert.Equal(rows[8], texture!.Rgba[4]);
        long picture = 4L * side * side;
        Assert.True(allocated < picture + (1 << 20), $"a {picture}-byte picture from a {file.Length}-byte file took {allocated} bytes to decode");
    }

    [Theory]
    [InlineData(2048, 2048, 8, true)]
    [InlineData(8192, 8192, 16, false)]
    public void APngFileIsDecodedOffTheFrameLoopAndHandedBackOnTheMainThread(int width, int height, int depth, bool accepted)
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(t.UserData);
        var file = Path.Combine(t.UserData, "portrait.png");
        File.WriteAllBytes(file, PngFixture.Encode(width, height, 6, depth, accepted ? new byte[width * height * 4] : Array.Empty<byte>()));
        // The -1 matches no thread id in use, so a Completed event that was not raised fails the
        // comparison below.
        int main = Environment.CurrentManagedThreadId, completedOn = -1;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var load = TextureLoadOperation.FromPngFile(file);
        load.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // The main thread has to keep stepping the world for the result to be handed back on it.
        // The short sleep leaves time to the decoding, and the deadline turns a hang into a
        // failure.
        while (!load.IsDone && DateTime.UtcNow < deadline)
        {
            t.Step();
            Thread.Sleep(2);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(load.IsDone, "the decode should end within 15 s");
        Assert.Equal(main, completedOn);
        Assert.Equal(accepted, load.Texture is not null);
        if (!accepted) Assert.Contains($"{width}x{height}", load.Error);
        // The accepted picture alone is 2048 x 2048 x 4 = 16 MiB, so staying under 1 MiB on this
        // thread means it was allocated on another.
        Assert.True(allocated < 1 << 20, $"the frame loop should not pay for the decode, it allocated {allocated} bytes");
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f)]
    public void PrimitiveMeshesHaveTheirSizeAndFaceOutwards(PrimitiveType type, float width, float height)
    {
        var mesh = Primitives.CreateMesh(type);
        Assert.Equal(width, mesh.Bounds.Size.X, 3);
        Assert.Equal(height, mesh.Bounds.Size.Y, 3);
        var t = mesh.Triangles;
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            // The cross product gives the side the triangle's winding faces. The three vertex
            // normals are summed because they differ on curved shapes. A triangle without area
            // gives a zero product and fails as well.
            var face = Vector3.Cross(mesh.Vertices[t[i + 1]] - a, mesh.Vertices[t[i + 2]] - a);
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type}: triangle {i / 3} is wound against its normals");
        }
    }

    [Fact]
    public void SubMeshesSplitTheIndexListInOrder()
    {
        // Only the number of vertices matters here, as the limit for valid indices; their
        // positions all stay at zero.
        var mesh = new Mesh { Vertices = new Vector3[4] };
        mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } });
        Assert.Equal(2, mesh.SubMeshCount);
        // The first part takes indices 0 to 2, so the second starts at 3 and is 3 long.
        Assert.Equal(new SubMesh(3, 3), mesh.GetSubMesh(1));
        Assert.Equal(new[] { 0, 2, 3 }, mesh.GetTriangles(1));
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new[] { new[] { 0, 1, 9 } }));
    }

    [Fact]
    public void ARendererCopiesItsMaterialOnFirstUseSoOthersKeepTheirs()
    {
        using var t = new TestWorld();
        var shared = new Material { Color = Color.White };
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer a copy of its own, whereas SharedMaterial hands out
        // the common one. The colour set here must therefore reach neither b nor the shared
        // material.
        a.Material!.EmissionColor = Color.Red;
        Assert.Equal(Color.Black, b.SharedMaterial!.EmissionColor);
        Assert.Equal(Color.Black, shared.EmissionColor);
    }

    [Fact]
    public void TheMainCameraIsTheEnabledOneTaggedMainCameraAndProjectsPoints()
    {
        using var t = new TestWorld();
        // The untagged camera is created first, so it is the tag and not the order of creation
        // that decides while both are enabled.
        var other = new GameObject("other").AddComponent<Camera>();
        var main = new GameObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);

        var p = other.WorldToScreenPoint(new Vector3(0, 0, 10));
        // A point straight ahead lands in the middle of a 1280 x 720 screen, and the third
        // component is its distance in front of the camera. The ray below goes the opposite way,
        // from that middle back along +z.
        Assert.Equal(new Vector3(640, 360, 10), p);
        var ray = other.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f);
    }
}
