using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What a <see cref="Mesh"/> needs to be deformed, shared like the mesh itself: the bind pose of each
/// bone (mesh space to the bone's space at rest), each vertex's bone weights, and the blend shapes in
/// their order. Built by a model importer or by hand for tests.
/// </summary>
public sealed class MeshSkin
{
    private readonly List<BlendShape> _shapes = new();
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();

    /// <param name="vertexCount">The vertex count of the mesh this skin belongs to.</param>
    public MeshSkin(int vertexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        VertexCount = vertexCount;
    }

    public int VertexCount { get; }

    /// <summary>One matrix per bone, in the order of <see cref="SkinnedMeshRenderer.Bones"/>.</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set => _bindPoses = value ?? Array.Empty<Matrix4x4>();
    }

    /// <summary>One entry per vertex (or none: the mesh is not skinned, only shaped).</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set
        {
            value ??= Array.Empty<BoneWeight>();
            if (value.Length != 0 && value.Length != VertexCount) throw new ArgumentException($"{value.Length} bone weights for {VertexCount} vertices.", nameof(value));
            _boneWeights = value;
        }
    }

    public IReadOnlyList<BlendShape> BlendShapes => _shapes;

    public int BlendShapeCount => _shapes.Count;

    /// <summary>Appends a shape; names are unique and the offsets cover every vertex.</summary>
    public MeshSkin AddBlendShape(BlendShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.DeltaVertices.Length != VertexCount) throw new ArgumentException($"Blend shape '{shape.Name}' has {shape.DeltaVertices.Length} offsets for {VertexCount} vertices.", nameof(shape));
        if (GetBlendShapeIndex(shape.Name) >= 0) throw new ArgumentException($"A blend shape '{shape.Name}' exists already.", nameof(shape));
        _shapes.Add(shape);
        return this;
    }

    public MeshSkin AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null) => AddBlendShape(new BlendShape(name, deltaVertices, deltaNormals));

    /// <summary>The index of the shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].Name == name) return i;
        }
        return -1;
    }
}
