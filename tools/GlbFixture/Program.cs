/*
 * Builds one small glTF model in memory through SharpGLTF and saves it as a single GLB that holds
 * skinning, morphing, texturing and animation together. Main makes the node tree first, then the
 * vertex lists, mesh, material, skin and animation, and later steps use the objects made by
 * earlier ones. Floats and Joints turn the lists into accessors over raw bytes, while Png2x2
 * assembles the texture with Chunk and Crc. Vertex order ties it together: number ring * 4 + c
 * means the same corner in the attributes, the indices and both morph targets.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Linq;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Tools.GlbFixture;

/// <summary>
/// Writes the GLB fixture of the model-import tests: a square column of three rings on a two-bone
/// skeleton ("Hip" at the bottom, "Spine" in the middle), two morph targets ("Smile" pushes the top
/// ring along +X, "Blink" the middle ring along +Z), a material with a 2 x 2 PNG texture, and the
/// animation "Wave" (Spine turns about Z and back; Smile goes on and off).
/// Run by hand: dotnet run --project tools/GlbFixture [output.glb]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine("tests", "Platform.Tests", "fixtures", "figure.glb");
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var figure = scene.CreateNode("Figure");
        var hip = figure.CreateNode("Hip");
        var spine = hip.CreateNode("Spine");
        // Puts Spine level with the middle ring. It must be set before BindJoints, which derives
        // the inverse bind matrices from where the joints stand at that moment.
        spine.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0f, 1f, 0f));
        var body = figure.CreateNode("Body");

        // Three rings of four corners at heights 0, 1, 2.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var joints = new List<Vector4>();
        var weights = new List<Vector4>();
        // The corners go round the square in order, so c and (c + 1) % 4 are the two ends of one
        // wall.
        var corners = new[] { new Vector2(-0.25f, -0.25f), new Vector2(0.25f, -0.25f), new Vector2(0.25f, 0.25f), new Vector2(-0.25f, 0.25f) };
        for (int ring = 0; ring < 3; ring++)
        {
            for (int c = 0; c < 4; c++)
            {
                positions.Add(new Vector3(corners[c].X, ring, corners[c].Y));
                // Two walls share each corner vertex, which can carry only one normal, so it
                // points out along the diagonal.
                normals.Add(Vector3.Normalize(new Vector3(corners[c].X, 0f, corners[c].Y)));
                // Round the column u is 0, 1/3, 2/3, 1. With no doubled seam vertices, the wall
                // from corner 3 to corner 0 runs back from 1 to 0.
                uvs.Add(new Vector2(c / 3f, ring / 2f));
                // Joint numbers are positions in the list given to BindJoints: 0 is hip, 1 is
                // spine. The weights of a vertex add up to 1, and the even split on the middle
                // ring makes the column bend there.
                joints.Add(new Vector4(0, 1, 0, 0));
                weights.Add(ring switch { 0 => new Vector4(1, 0, 0, 0), 1 => new Vector4(0.5f, 0.5f, 0, 0), _ => new Vector4(0, 1, 0, 0) });
            }
        }
        var indices = new List<ushort>();
        for (int ring = 0; ring < 2; ring++)
        {
            for (int c = 0; c < 4; c++)
            {
                // One wall has a and b below, d and e above. The modulo closes the column: ring 0
                // with c = 3 gives a = 3, b = 0, d = 7, e = 4.
                ushort a = (ushort)(ring * 4 + c), b = (ushort)(ring * 4 + (c + 1) % 4), d = (ushort)(a + 4), e = (ushort)(b + 4);
                // Counter-clockwise seen from outside, as glTF wants.
                indices.AddRange(new[] { a, e, b, a, d, e });
            }
        }
        // Morph targets hold offsets from the base positions, one per vertex. Vertices 8 to 11 are
        // the top ring, 4 to 7 the middle one.
        var smile = positions.Select((_, i) => i >= 8 ? new Vector3(0.5f, 0f, 0f) : Vector3.Zero).ToArray();
        var blink = positions.Select((_, i) => i >= 4 && i < 8 ? new Vector3(0f, 0f, 0.25f) : Vector3.Zero).ToArray();

        var mesh = model.CreateMesh("Column");
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Floats(model, positions.ToArray(), DimensionType.VEC3, bounds: true));
        prim.SetVertexAccessor("NORMAL", Floats(model, normals.ToArray(), DimensionType.VEC3));
        prim.SetVertexAccessor("TEXCOORD_0", Floats(model, uvs.ToArray(), DimensionType.VEC2));
        prim.SetVertexAccessor("JOINTS_0", Joints(model, joints));
        prim.SetVertexAccessor("WEIGHTS_0", Floats(model, weights.ToArray(), DimensionType.VEC4));
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor("indices");
        indexAccessor.SetIndexData(indexView, 0, indices.Count, IndexEncodingType.UNSIGNED_SHORT);
        prim.SetIndexAccessor(indexAccessor);
        // The target numbers fix the order for the rest weights, the target names and the animated
        // weights; all four places must agree.
        prim.SetMorphTargetAccessors(0, new Dictionary<string, Accessor> { ["POSITION"] = Floats(model, smile, DimensionType.VEC3, bounds: true) });
        prim.SetMorphTargetAccessors(1, new Dictionary<string, Accessor> { ["POSITION"] = Floats(model, blink, DimensionType.VEC3, bounds: true) });
        mesh.SetMorphWeights(new float[] { 0f, 0f });
        mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray("Smile", "Blink") };

        var material = model.CreateMaterial("Skin");
        material.InitializePBRMetallicRoughness();
        var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(Png2x2()));
        image.Name = "Checker";
        // The BaseColor channel is there only after the PBR setup above. Its colour multiplies the
        // texture, so a white texel gives (0.9, 0.8, 0.7).
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.SetTexture(0, image, null, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        baseColor.Color = new Vector4(0.9f, 0.8f, 0.7f, 1f);
        prim.Material = material;

        body.Mesh = mesh;
        var skin = model.CreateSkin("Rig");
        skin.BindJoints(Matrix4x4.Identity, hip, spine);
        body.Skin = skin;

        var wave = model.CreateAnimation("Wave");
        // At 0.5 s the turn is 30 degrees and Smile is full. Morphing comes before skinning, so
        // the top corner (0.25, 2, 0.25) first moves to x = 0.75, then turns about Spine to
        // roughly (0.15, 2.24, 0.25).
        wave.CreateRotationChannel(spine, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity,
            [0.5f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f),
            [1f] = Quaternion.Identity,
        });
        // The last argument is the number of weights per key and must equal the mesh's two morph
        // targets.
        wave.CreateMorphChannel(body, new Dictionary<float, SharpGLTF.Transforms.SparseWeight8>
        {
            [0f] = SharpGLTF.Transforms.SparseWeight8.Create(0f, 0f),
            [0.5f] = SharpGLTF.Transforms.SparseWeight8.Create(1f, 0f),
            [1f] = SharpGLTF.Transforms.SparseWeight8.Create(0f, 0f),
        }, 2);

        // GetFullPath gives a bare file name a directory too, so GetDirectoryName has something to
        // return.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        model.SaveGLB(output);
        Console.WriteLine($"wrote {output} ({new FileInfo(output).Length} bytes)");
        return 0;
    }

    /// <summary>
    /// Copies the values as tightly packed floats into a buffer view of their own. T must consist
    /// of floats only and match dimensions. glTF demands minimum and maximum for POSITION data,
    /// hence the bounds flag.
    /// </summary>
    private static Accessor Floats<T>(ModelRoot model, T[] values, DimensionType dimensions, bool bounds = false) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }

    /// <summary>
    /// glTF wants joint numbers as unsigned integers, so the floats are narrowed to ushort, 8 bytes
    /// per vertex.
    /// </summary>
    private static Accessor Joints(ModelRoot model, List<Vector4> joints)
    {
        var bytes = joints.SelectMany(j => new[] { (ushort)j.X, (ushort)j.Y, (ushort)j.Z, (ushort)j.W }).ToArray();
        var view = model.UseBufferView(MemoryMarshal.AsBytes(bytes.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, joints.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
        return accessor;
    }

    // A 2 x 2 RGBA picture: red, green / blue, white (top row first).
    private static byte[] Png2x2()
    {
        // Each row starts with a PNG filter byte, 0 for none, followed by 4 bytes per pixel: 2 *
        // (1 + 8) = 18 bytes.
        byte[] raw = { 0, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255, 255 };
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(png, "IHDR", new byte[] { 0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0 });
        using (var z = new MemoryStream())
        {
            // Disposing the compressor writes the end of the zlib stream, so it must happen before
            // ToArray.
            using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(raw);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. Both numbers are big-endian, hence the reversals.
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = BitConverter.GetBytes(data.Length);
        if (BitConverter.IsLittleEndian) Array.Reverse(length);
        s.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = BitConverter.GetBytes(Crc(typed));
        if (BitConverter.IsLittleEndian) Array.Reverse(crc);
        s.Write(crc);
    }

    /// <summary>
    /// The standard CRC-32 worked bit by bit, lowest bit first, as PNG requires.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
