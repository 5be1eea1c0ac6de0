/*
 * Loads the small figure.glb fixture through GlbImporter and checks the resulting objects against
 * numbers known from that model. The first test covers names and structure; the next ones cover
 * winding, blend shapes and skinning, the last two by baking the skinned mesh before and after a
 * change and comparing vertex by vertex. The final theory writes damaged files to the temp folder
 * and expects an InvalidDataException that leaves the world's object count unchanged. Vertex
 * indices in the tests depend on the vertex order of the fixture.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Platform.Animation;
using Platform.Models;
using Platform.Rendering;
using Xunit;

namespace Platform.Desktop.Tests;

public sealed class ModelImportTests : IDisposable
{
    private static readonly string s_fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "figure.glb");
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own world and temp folder.
    /// </summary>
    private readonly World _world = new();
    private readonly string _temp = Directory.CreateTempSubdirectory("glb").FullName;

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_temp, true);
    }

    /// <summary>
    /// The path is relative to the model's root object. A renamed node or a missing renderer
    /// surfaces as a NullReferenceException here or in the caller, not as a failed assertion.
    /// </summary>
    private static SkinnedMeshRenderer Body(ImportedModel model) => model.Root.Transform.Find("Figure/Body")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Bakes the current pose and shape weights into a new mesh on each call, so an array taken
    /// before a change can be compared with one taken after it.
    /// </summary>
    private static Vector3[] Baked(SkinnedMeshRenderer renderer)
    {
        var mesh = new Mesh();
        renderer.BakeMesh(mesh);
        return mesh.Vertices;
    }

    [Fact]
    public void ImportsTheNodeTreeSkinShapesMaterialAndClipWithTheirNames()
    {
        var model = GlbImporter.Load(s_fixture);

        Assert.Equal("figure", model.Root.Name);
        Assert.NotNull(model.Root.Transform.Find("Figure/Hip/Spine"));
        Assert.Equal(new Vector3(0f, 1f, 0f), model.Root.Transform.Find("Figure/Hip/Spine")!.LocalPosition);
        var body = Body(model);
        Assert.Equal("Column", body.SharedMesh!.Name);
        Assert.Equal(12, body.SharedMesh.VertexCount);
        // Triangles holds three indices per triangle, so 16 triangles give 48 entries.
        Assert.Equal(16 * 3, body.SharedMesh.Triangles.Length);
        // The order matters as well as the names, since shapes are addressed by index.
        Assert.Equal(new[] { "Smile", "Blink" }, Enumerable.Range(0, body.BlendShapeCount).Select(body.GetBlendShapeName));
        Assert.Equal(new[] { "Hip", "Spine" }, body.Bones.Select(b => b.GameObject.Name));

        var material = Assert.Single(body.SharedMaterials);
        Assert.Equal("Skin", material.Name);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f), material.Color);
        Assert.NotNull(material.MainTexture);
        // The picture's top left is red, top right green (row 0 is the top).
        Assert.Equal(Color.Red, material.MainTexture!.GetPixel(0, 0));
        Assert.Equal(Color.Green, material.MainTexture.GetPixel(1, 0));

        var clip = Assert.Single(model.Clips);
        Assert.Equal("Wave", clip.Name);
        Assert.Equal(1f, clip.Length, 3);
        Assert.Contains(clip.Tracks, t => t is TransformTrack { Channel: TransformChannel.Rotation, Path: "Figure/Hip/Spine" });
        Assert.Equal(new[] { "Smile", "Blink" }, clip.Tracks.OfType<BlendShapeTrack>().Where(t => t.Path == "Figure/Body").Select(t => t.ShapeName));
    }

    [Fact]
    public void EveryImportedTriangleIsWoundToFaceAlongItsNormals()
    {
        var mesh = Body(GlbImporter.Load(s_fixture)).SharedMesh!;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The engine's fronts are clockwise seen from the front, which in its left-handed numbers is this cross order.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Only the sign of the dot product counts, so the three normals are summed without
            // dividing or normalising. A triangle with no area gives 0 and fails too.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"triangle {i / 3} of the column should face outwards, the way its normals point");
        }
    }

    /// <summary>
    /// The range runs from first up to but not including end: Smile moves vertices 8 to 11 by -0.5
    /// in X, and Blink moves 4 to 7 by 0.25 in Z. The remaining vertices are compared as well and
    /// must stay where they were.
    /// </summary>
    [Theory]
    [InlineData("Smile", 8, 12, -0.5f, 0f)]
    [InlineData("Blink", 4, 8, 0f, 0.25f)]
    public void SettingAShapeWeightMovesExactlyTheVerticesItsTargetMoves(string shape, int first, int end, float dx, float dz)
    {
        var body = Body(GlbImporter.Load(s_fixture));
        var before = Baked(body);

        // The index is looked up by name, so this test does not depend on the order of the shapes.
        // A weight of 1 applies the target's full offset.
        body.SetBlendShapeWeight(body.GetBlendShapeIndex(shape), 1f);
        var after = Baked(body);

        for (int i = 0; i < before.Length; i++)
        {
            // The file's +X is the model's left; the engine mirrors X.
            var expected = i >= first && i < end ? before[i] + new Vector3(dx, 0f, dz) : before[i];
            Assert.True(Vector3.Distance(expected, after[i]) < 1e-4f, $"vertex {i} of {shape} should be at {expected}, is at {after[i]}");
        }
    }

    [Fact]
    public void TurningABoneBendsOnlyTheVerticesBoundToIt()
    {
        var model = GlbImporter.Load(s_fixture);
        var body = Body(model);
        var before = Baked(body);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        model.Root.Transform.Find("Figure/Hip/Spine")!.LocalRotation = turn;
        var after = Baked(body);

        // The spine's joint, matching the local position checked in the first test. Subtracting
        // it, turning and adding it back rotates around the joint: a point at (0, 2, 0) has the
        // offset (0, 1, 0), which a quarter turn about Z makes (-1, 0, 0), so it lands at (-1, 1,
        // 0).
        var pivot = new Vector3(0f, 1f, 0f);
        // Vertices 0 to 3 must stay and 8 to 11 must turn fully; 4 to 7 are covered by neither
        // loop.
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f, $"bottom vertex {i} follows only the hip and should not move");
        for (int i = 8; i < 12; i++)
        {
            var expected = pivot + Vector3.Transform(before[i] - pivot, turn);
            Assert.True(Vector3.Distance(expected, after[i]) < 1e-4f, $"top vertex {i} follows the spine: expected {expected}, is at {after[i]}");
        }
    }

    /// <summary>
    /// Supplies the file name and bytes of each bad input: plain text, JSON glTF, a file cut off
    /// after 100 bytes, unreadable JSON inside an intact container, and an empty file.
    /// </summary>
    public static TheoryData<string, byte[]> NotGlb()
    {
        var real = File.ReadAllBytes(s_fixture);
        // Works on a copy, because the cut-off case below takes its first 100 bytes from the same
        // array and must keep its JSON intact. The text starts at byte 20 since a 12-byte file
        // header and an 8-byte chunk header come before it.
        var badJson = (byte[])real.Clone();
        // Break the JSON chunk's text (it starts at byte 20).
        for (int i = 20; i < 40; i++) badJson[i] = (byte)'#';
        return new TheoryData<string, byte[]>
        {
            { "text.glb", "just some text, not a model"u8.ToArray() },
            { "scene.gltf", "{\"asset\":{\"version\":\"2.0\"},\"buffers\":[{\"uri\":\"scene.bin\",\"byteLength\":4}]}"u8.ToArray() },
            { "short.glb", real.AsSpan(0, 100).ToArray() },
            { "broken.glb", badJson },
            { "empty.glb", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(NotGlb))]
    public void AFileThatIsNotAValidGlbIsAClearError(string fileName, byte[] content)
    {
        string path = Path.Combine(_temp, fileName);
        File.WriteAllBytes(path, content);
        // Counted before the load, so that objects left behind by a half-finished import would
        // show up as a difference afterwards.
        int objects = _world.Objects.Count;

        var error = Assert.Throws<InvalidDataException>(() => GlbImporter.Load(path));

        // The message has to name the file at least without its extension, such as "broken" for
        // broken.glb.
        Assert.Contains(Path.GetFileNameWithoutExtension(fileName), error.Message);
        Assert.Equal(objects, _world.Objects.Count);
    }
}
