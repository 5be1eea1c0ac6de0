/*
 * Checks deformed meshes: blend shape weights, the baking of shapes and bones into a separate
 * mesh, and a clip that drives a weight. The shape tests share one small quad whose shapes each
 * lift a different vertex by a different amount, so a wrong index or weight shows up in the Z
 * values. The bone test builds its own two-bone chain and bakes it at rest and then bent. Baking
 * reads the shared mesh, the skin and the bones, and writes only to the mesh passed in.
 */
using System;
using System.Linq;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public class SkinnedMeshTests
{
    /// <summary>
    /// The order matters: a position in this array is the shape's index on the renderer, and the
    /// tests use those indexes directly, for example 2 for "viseme_FF".
    /// </summary>
    private static readonly string[] s_faceShapes = { "viseme_sil", "viseme_PP", "viseme_FF" };

    // A quad in the XY plane; each shape lifts one vertex by (index + 1) along Z.
    private static SkinnedMeshRenderer Face(string name = "face")
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
        };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        // The skin is made for four vertices, and each shape's delta array must have that same
        // length or AddBlendShape throws.
        var skin = new MeshSkin(4);
        for (int s = 0; s < s_faceShapes.Length; s++)
        {
            var delta = new Vector3[4];
            // Shape 0 lifts vertex 0 by 1, shape 1 lifts vertex 1 by 2 and shape 2 lifts vertex 2
            // by 3. Vertex 3 is moved by none of them.
            delta[s] = new Vector3(0, 0, s + 1);
            skin.AddBlendShape(s_faceShapes[s], delta);
        }
        var renderer = new GameObject(name).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Skin = skin;
        return renderer;
    }

    [Fact]
    public void BlendShapesAreCountedNamedByIndexAndWeightedPerRenderer()
    {
        using var t = new TestWorld();
        var face = Face();

        Assert.Equal(3, face.BlendShapeCount);
        Assert.Equal(s_faceShapes, Enumerable.Range(0, face.BlendShapeCount).Select(face.GetBlendShapeName));
        Assert.Equal(1, face.GetBlendShapeIndex("viseme_PP"));
        Assert.Equal(-1, face.GetBlendShapeIndex("viseme_aa"));
        Assert.Equal(0f, face.GetBlendShapeWeight(2));
        face.SetBlendShapeWeight(2, 0.7f);
        Assert.Equal(0.7f, face.GetBlendShapeWeight(2));

        // Weights belong to the renderer and not to the shared skin, so changing the clone must
        // leave the source at 0.7.
        var copy = EngineObject.Instantiate(face.GameObject).GetComponent<SkinnedMeshRenderer>()!;
        copy.SetBlendShapeWeight(2, 0.1f);
        Assert.Equal(0.7f, face.GetBlendShapeWeight(2));
        Assert.Equal(0.1f, copy.GetBlendShapeWeight(2));
    }

    [Fact]
    public void WeightsOutsideTheShapesAreIgnoredWithOneWarningAndNamesOutsideThrow()
    {
        using var t = new TestWorld();
        var face = Face();

        // Valid indexes are 0 to 2. Two writes outside that range and one read at -1 together log
        // a single warning, so a driver that runs every frame does not flood the log.
        face.SetBlendShapeWeight(3, 1f);    // a lip sync driving 15 shapes on a mesh with fewer
        face.SetBlendShapeWeight(14, 1f);
        Assert.Equal(0f, face.GetBlendShapeWeight(-1));

        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning);
        Assert.Throws<ArgumentOutOfRangeException>(() => face.GetBlendShapeName(3));
        // Shape names must be unique within a skin, since GetBlendShapeIndex looks them up by
        // name. The next call fails for its length, 3 deltas for 4 vertices.
        Assert.Throws<ArgumentException>(() => face.Skin!.AddBlendShape("viseme_sil", new Vector3[4]));
        Assert.Throws<ArgumentException>(() => face.Skin!.AddBlendShape("short", new Vector3[3]));
    }

    [Fact]
    public void BakeMeshAddsEachShapeByItsWeight()
    {
        using var t = new TestWorld();
        var face = Face();
        face.SetBlendShapeWeight(0, 1f);
        face.SetBlendShapeWeight(1, 0.5f);
        var baked = new Mesh();

        face.BakeMesh(baked);

        // Each lift is weight times delta: 1 * 1 = 1 for vertex 0 and 0.5 * 2 = 1 for vertex 1.
        // Shape 2 still has weight 0, so vertex 2 stays at 0.
        Assert.Equal(new[] { 1f, 1f, 0f, 0f }, baked.Vertices.Select(v => v.Z));
        Assert.Equal(face.SharedMesh!.Triangles, baked.Triangles);
        Assert.Equal(0f, face.SharedMesh.Vertices[0].Z);   // the shared mesh is left alone
        int version = baked.Version;
        face.BakeMesh(baked);
        Assert.True(baked.Version > version, "a second bake marks the mesh changed so the backend uploads it");
    }

    [Fact]
    public void BakeMeshMovesVerticesWithTheirBones()
    {
        using var t = new TestWorld();
        var body = new GameObject("body");
        var upper = new GameObject("upper", body.Transform).Transform;
        var lower = new GameObject("lower", upper).Transform;
        // The joint between the bones sits at height 1. The second bind pose moves mesh points
        // down by 1 to match, so at rest bind pose and bone cancel out.
        lower.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh { Vertices = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 2, 0), new Vector3(0, 1, 0) } };
        mesh.Triangles = new[] { 0, 1, 2 };
        var skin = new MeshSkin(3)
        {
            // Bind poses take mesh space into each bone's space at rest.
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) },
            BoneWeights = new[]
            {
                BoneWeight.Single(0),
                BoneWeight.Single(1),
                new BoneWeight { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f },
            },
        };
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Skin = skin;
        // Bone indexes in the weights refer to this array, and BindPoses follows the same order: 0
        // is upper, 1 is lower.
        renderer.Bones = new[] { upper, lower };
        var baked = new Mesh();

        renderer.BakeMesh(baked);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), baked.Vertices[1]) < 1e-5f, "at rest the mesh keeps its shape");

        lower.LocalEulerAngles = new Vector3(0, 0, -90);   // bend the lower bone; its tip swings sideways
        body.Transform.Position = new Vector3(10, 0, 0);   // moving the whole object leaves its own space unchanged
        renderer.BakeMesh(baked);

        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), baked.Vertices[0]) < 1e-5f, $"the upper vertex stays, got {baked.Vertices[0]}");
        // The vertex at (0, 2, 0) is (0, 1, 0) in the lower bone's space. It is rotated there,
        // then moved back up by the joint's height of 1.
        var tip = Vector3.Transform(new Vector3(0, 1, 0), Rotations.Euler(0, 0, -90)) + new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(tip, baked.Vertices[1]) < 1e-5f, $"the lower vertex follows its bone to {tip}, got {baked.Vertices[1]}");
        // Both bones map the joint's point to (0, 1, 0), the lower one because it turns about that
        // very point, so the half-and-half blend gives the same place.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), baked.Vertices[2]) < 1e-5f, "a vertex at the joint stays at the joint");
    }

    [Fact]
    public void AClipTrackDrivesABlendShapeWeight()
    {
        using var t = new TestWorld();
        // The object's name has to match the "Face" given to the track, which finds its target
        // below the object that holds the Animator.
        var face = Face("Face");
        var head = new GameObject("head");
        face.Transform.SetParent(head.Transform, false);
        var c = new AnimatorController();
        c.AddState("Smile", new AnimationClip("smile").AddTrack(new BlendShapeTrack("Face", "viseme_FF").Key(0f, 0f).Key(1f, 1f)));
        var animator = head.AddComponent<Animator>();
        animator.Controller = c;

        animator.Advance(0.25f);
        Assert.Equal(0.25f, face.GetBlendShapeWeight(2), 4);
        // The time is now 5.25, far past the last key at 1, and the weight holds that key's value.
        animator.Advance(5f);
        Assert.Equal(1f, face.GetBlendShapeWeight(2), 4);
    }
}
