/*
 * Tests the GLB importer in two ways: a known figure must arrive with the right tree, skin,
 * shapes, material and clip, and damaged input must end in InvalidDataException at a bounded cost.
 * The good cases bake the skinned mesh before and after a change and compare vertices. The damaged
 * cases take the small triangle model from GlbWriter, change its JSON or binary data, pack it and
 * import it, then look at the message, the bytes allocated and the world's object count. A last
 * test changes random bytes of the figure itself.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json.Nodes;
using Platform.Animation;
using Platform.Models;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public sealed class ModelImportTests : IDisposable
{
    private static readonly string s_fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "figure.glb");
    /// <summary>
    /// Imports put their objects into this world, so it must exist before a load; its object list
    /// shows what a refused import left behind.
    /// </summary>
    private readonly World _world = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// directory and world.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("glb").FullName;

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_temp, true);
    }

    /// <summary>
    /// A missing node or component ends in a null reference here, which fails the calling test.
    /// </summary>
    private static SkinnedMeshRenderer Body(ImportedModel model) => model.Root.Transform.Find("Figure/Body")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Gives the vertices as the current shape weights and bone poses place them. Each call bakes
    /// into a new mesh, so a result taken before a change is not overwritten by a later one.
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
        // 16 triangles of three indices each.
        Assert.Equal(16 * 3, body.SharedMesh.Triangles.Length);
        // The order counts too: the names are read by index, and weights are set by that same
        // index.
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
            // Summing the three corner normals gives one direction for the whole triangle. The
            // test is strict, so a triangle without area fails as well: its cross product is zero.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"triangle {i / 3} of the column should face outwards, the way its normals point");
        }
    }

    /// <summary>
    /// The range runs from first up to but not including end: Smile moves vertices 8 to 11 by -0.5
    /// in X, Blink moves 4 to 7 by 0.25 in Z.
    /// </summary>
    [Theory]
    [InlineData("Smile", 8, 12, -0.5f, 0f)]
    [InlineData("Blink", 4, 8, 0f, 0.25f)]
    public void SettingAShapeWeightMovesExactlyTheVerticesItsTargetMoves(string shape, int first, int end, float dx, float dz)
    {
        var body = Body(GlbImporter.Load(s_fixture));
        var before = Baked(body);

        body.SetBlendShapeWeight(body.GetBlendShapeIndex(shape), 1f);
        var after = Baked(body);

        // Goes through all vertices, so one that moves without belonging to the shape fails as
        // surely as one that stays behind.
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
        // Only the local rotation changes, so the spine turns about its own position and the hip
        // above it in the tree stays put.
        model.Root.Transform.Find("Figure/Hip/Spine")!.LocalRotation = turn;
        var after = Baked(body);

        // The spine's position in the unturned model. A quarter turn about Z maps an offset (x, y)
        // to (-y, x): a point at (0.5, 2, 0) has the offset (0.5, 1, 0) and lands at (-1, 1.5, 0).
        // Vertices 4 to 7, between the two checked rings, are left out.
        var pivot = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f, $"bottom vertex {i} follows only the hip and should not move");
        for (int i = 8; i < 12; i++)
        {
            var expected = pivot + Vector3.Transform(before[i] - pivot, turn);
            Assert.True(Vector3.Distance(expected, after[i]) < 1e-4f, $"top vertex {i} follows the spine: expected {expected}, is at {after[i]}");
        }
    }

    public static TheoryData<string, byte[]> NotGlb()
    {
        // The broken JSON is made in a clone because short.glb is cut from the same bytes, and its
        // first 100 include the ones overwritten.
        var real = File.ReadAllBytes(s_fixture);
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
        // Counted before the load, so that the last assertion shows the failed import added
        // nothing to the world.
        int objects = _world.Objects.Count;

        var error = Assert.Throws<InvalidDataException>(() => GlbImporter.Load(path));

        // The message must name the model, so that a user can tell which of many files is bad.
        Assert.Contains(Path.GetFileNameWithoutExtension(fileName), error.Message);
        Assert.Equal(objects, _world.Objects.Count);
    }

    // Small files whose import, taken at their word, would exhaust memory, the stack or the time, or
    // that the glTF library would answer with some other exception than the importer's one kind.
    private static readonly Dictionary<string, Action<JsonObject, byte[]>> s_damage = new()
    {
        ["positions without data, 30 million of them"] = (j, _) =>
        {
            // glTF lets an accessor have no buffer view and then defines its elements as zeros, so
            // the file stays tiny while 30 million positions of 12 bytes each ask for 360 MB.
            var positions = j["accessors"]![0]!.AsObject();
            positions.Remove("bufferView");
            positions["count"] = 30_000_000;
        },
        ["an element type that glTF does not have"] = (j, _) => j["accessors"]![0]!["type"] = "VEC",
        ["texture coordinates of three numbers"] = (j, _) => j["meshes"]![0]!["primitives"]![0]!["attributes"]!["TEXCOORD_0"] = 0,
        ["rotation keys of the wrong type"] = (j, _) => j["accessors"]![2]!["type"] = "SCALAR",
        ["an animated target without a path"] = (j, _) => j["animations"]![0]!["channels"]![0]!["target"]!.AsObject().Remove("path"),
        ["20,000 nested nodes"] = (j, _) => j["nodes"] = Chain(20_000),
        ["200 nested nodes"] = (j, _) => j["nodes"] = Chain(200),
        ["two nodes that are each other's child"] = (j, _) => j["nodes"] = new JsonArray(new JsonObject { ["children"] = new JsonArray(1) }, new JsonObject { ["children"] = new JsonArray(0) }),
        ["20,000 morph targets on one accessor"] = (j, _) => j["meshes"]![0]!["primitives"]![0]!["targets"] = Copies(20_000, () => new JsonObject { ["POSITION"] = 0 }),
        ["20,000 copies of one primitive"] = (j, _) => j["meshes"]![0]!["primitives"] = Copies(20_000, () => new JsonObject { ["attributes"] = new JsonObject { ["POSITION"] = 0 } }),
        ["100,000 materials that nothing uses"] = (j, _) => j["materials"] = Copies(100_000, () => new JsonObject()),
        ["an accessor longer than its buffer view"] = (j, _) => j["accessors"]![0]!["count"] = 4,
        ["key times that run backwards"] = (_, bin) =>
        {
            // Sets the first key time to 1 and the next, four bytes on, to 0, so time falls from
            // one key to the next.
            BitConverter.GetBytes(1f).CopyTo(bin, 36);
            BitConverter.GetBytes(0f).CopyTo(bin, 40);
        },
    };

    /// <summary>
    /// Passes only the names; the test looks up the change by its name, which also makes the
    /// failing case readable in the results.
    /// </summary>
    public static TheoryData<string> DamagedModels() => new(s_damage.Keys);

    /// <summary>
    /// Each node has the next one as its only child and the last carries the mesh: Chain(3) gives 0
    /// -&gt; 1 -&gt; 2 with the mesh on 2. A reader that recurses would go one call deeper for each
    /// node.
    /// </summary>
    private static JsonArray Chain(int length)
    {
        var nodes = new JsonArray();
        for (int i = 0; i < length; i++) nodes.Add(i + 1 < length ? new JsonObject { ["children"] = new JsonArray(i + 1) } : new JsonObject { ["mesh"] = 0 });
        return nodes;
    }

    /// <summary>
    /// Takes a factory and not a node, because a JsonNode can have only one parent and adding the
    /// same one twice throws.
    /// </summary>
    private static JsonArray Copies(int count, Func<JsonObject> make)
    {
        var list = new JsonArray();
        for (int i = 0; i < count; i++) list.Add(make());
        return list;
    }

    [Theory]
    [MemberData(nameof(DamagedModels))]
    public void ADamagedModelIsRefusedCheaplyAndLeavesNothingBehind(string damage)
    {
        // Built anew for each case, since the damage is done in place, and before Write packs both
        // into one file.
        var json = GlbWriter.Triangle();
        var bin = GlbWriter.TriangleData();
        s_damage[damage](json, bin);
        var glb = GlbWriter.Write(json, bin);
        string path = Path.Combine(_temp, "damaged.glb");
        File.WriteAllBytes(path, glb);
        int objects = Live();

        // Both ways in must behave alike. The name expected in the message comes from the argument
        // in the first and from the file name in the second.
        foreach (var load in new Func<ImportedModel>[] { () => GlbImporter.Load(glb, "damaged"), () => GlbImporter.Load(path) })
        {
            // This counter adds up what the current thread has allocated, including memory already
            // collected, so even short-lived buffers count against the limit.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var error = Assert.Throws<InvalidDataException>(load);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Contains("damaged", error.Message);
            // The limit grows with the file, 32 bytes for each of its bytes, plus a fixed 8 MiB so
            // that small files have room for the reader's own needs.
            Assert.True(allocated < 32L * glb.Length + (8 << 20), $"refusing a {glb.Length}-byte file with {damage} should cost little memory, took {allocated} bytes ({error.Message})");
            Assert.True(objects == Live(), $"a refused model should leave no object behind ({damage})");
        }
    }

    private int Live() => _world.Objects.Count(o => o != null);

    [Fact]
    public void TheResourceLoaderLogsADamagedModelAndGivesNone()
    {
        var json = GlbWriter.Triangle();
        var bin = GlbWriter.TriangleData();
        // This damage points TEXCOORD_0 at accessor 0, which holds the three-number positions; the
        // log line is expected to name that attribute.
        s_damage["texture coordinates of three numbers"](json, bin);
        File.WriteAllBytes(Path.Combine(_temp, "bad.glb"), GlbWriter.Write(json, bin));
        var errors = new List<string>();
        void Record(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        // The event is static, so the handler is removed in the finally; otherwise it would go on
        // recording lines from later tests.
        Log.Logged += Record;
        try
        {
            // The loader takes the name without its extension and answers null where the importer
            // throws.
            Assert.Null(new ResourceLoader(_temp).LoadModel("bad"));
        }
        finally
        {
            Log.Logged -= Record;
        }
        // One line must hold both the model's name and the reason, so neither has to be pieced
        // together from other lines.
        Assert.Contains(errors, e => e.Contains("'bad'", StringComparison.Ordinal) && e.Contains("TEXCOORD_0", StringComparison.Ordinal));
    }

    [Fact]
    public void ManyTexturesOfOneLargePictureStopAtTheModelsTextureBudget()
    {
        // Twenty images share one 4096 x 4096 picture: decoded each, they would take 1.25 GiB.
        var png = PngFixture.Encode(4096, 4096, 6, 8, new byte[4096 * 4096 * 4]);
        var triangle = GlbWriter.TriangleData();
        // The picture goes behind the triangle's data in the same buffer. The buffer's length must
        // grow with it, and the added view, number 3, covers just the picture.
        var bin = new byte[triangle.Length + png.Length];
        triangle.CopyTo(bin, 0);
        png.CopyTo(bin, triangle.Length);
        var json = GlbWriter.Triangle();
        json["buffers"]![0]!["byteLength"] = bin.Length;
        json["bufferViews"]!.AsArray().Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = triangle.Length, ["byteLength"] = png.Length });
        const int count = 20;
        json["images"] = Copies(count, () => new JsonObject { ["bufferView"] = 3, ["mimeType"] = "image/png" });
        var textures = new JsonArray();
        var materials = new JsonArray();
        var primitives = new JsonArray();
        // Texture, material and primitive i all belong to image i, so each of the twenty images is
        // really used by the mesh and none can be skipped as unused.
        for (int i = 0; i < count; i++)
        {
            textures.Add(new JsonObject { ["source"] = i });
            materials.Add(new JsonObject { ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = i } } });
            primitives.Add(new JsonObject { ["attributes"] = new JsonObject { ["POSITION"] = 0 }, ["material"] = i });
        }
        json["textures"] = textures;
        json["materials"] = materials;
        json["meshes"]![0]!["primitives"] = primitives;
        var glb = GlbWriter.Write(json, bin);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var model = GlbImporter.Load(glb, "textured");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(count, model.Materials.Count);
        // One decoded picture takes 4096 x 4096 x 4 bytes, or 64 MiB, so the division gives how
        // many fit the budget whole. Materials past that point still exist, only without a
        // texture.
        Assert.Equal(GlbImporter.MaxTextureBytes / (4096 * 4096 * 4), model.Materials.Count(m => m.MainTexture is not null));
        // Beyond the budget itself, each image may cost two file lengths, and 16 MiB are left for
        // everything else.
        Assert.True(allocated < GlbImporter.MaxTextureBytes + count * 2L * glb.Length + (16 << 20), $"the textures took {allocated} bytes");
    }

    [Fact]
    public void AZeroRotationKeyIsNoTurnRatherThanNotANumber()
    {
        var model = GlbImporter.Load(GlbWriter.Write(GlbWriter.Triangle(), GlbWriter.TriangleData()), "zero");

        var track = Assert.IsType<TransformTrack>(Assert.Single(Assert.Single(model.Clips).Tracks));
        // Scaling a quaternion of length zero to unit length would divide by zero and give NaN;
        // the identity (0, 0, 0, 1) is expected instead.
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), track.Sample(0.5f));
    }

    [Fact]
    public void DamagingTheFixtureAnywhereGivesAModelOrTheImportersOneError()
    {
        var real = File.ReadAllBytes(s_fixture);
        // The fixed seed repeats the same 400 rounds, so the round number in a failure message is
        // enough to find the input again.
        var random = new Random(20261230);
        for (int round = 0; round < 400; round++)
        {
            var glb = (byte[])real.Clone();
            string what;
            // One round in eight cuts the file short, 50 of the 400; the others change one to
            // three bytes.
            if (round % 8 == 7)
            {
                // At least 20 bytes stay, the file header and the first chunk's header, and at
                // least one is lost. The total length stands at byte 8 of the header, which is
                // where the mended value goes.
                int keep = random.Next(20, real.Length);
                glb = glb.AsSpan(0, keep).ToArray();
                // Half the cuts also mend the header, so that the cut reaches the readers behind it.
                if (round % 16 == 7) BitConverter.GetBytes((uint)keep).CopyTo(glb, 8);
                what = $"cut to {keep} bytes";
            }
            else
            {
                int flips = 1 + random.Next(3);
                var at = new int[flips];
                for (int f = 0; f < flips; f++)
                {
                    // Most flips land in the JSON, where a digit or a name changes the meaning.
                    at[f] = round % 2 == 0 ? 20 + random.Next(3116) : 12 + random.Next(real.Length - 12);
                    // The two choices together give four kinds by round % 4: any byte in the JSON
                    // (0), any byte anywhere after the header (1), one of the 15 listed characters
                    // in the JSON (2), or one of them anywhere after the header (3).
                    glb[at[f]] = round % 4 < 2 ? (byte)random.Next(256) : (byte)"0123456789-.e\\\""[random.Next(15)];
                }
                what = "bytes changed at " + string.Join(", ", at);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // Some changes do no harm and the import succeeds; its objects are then destroyed
                // so that they don't pile up over the rounds.
                EngineObject.Destroy(GlbImporter.Load(glb, "mutant").Root);
            }
            catch (InvalidDataException)
            {
            }
            catch (Exception e)
            {
                // InvalidDataException is the one accepted failure; any other type ends the test
                // with the round and the change that caused it.
                Assert.Fail($"round {round} ({what}) threw {e.GetType().Name}: {e.Message}");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // 64 MiB for each round, checked whether the model was loaded or refused.
            Assert.True(allocated < 64L << 20, $"round {round} ({what}) took {allocated} bytes");
        }
    }
}
