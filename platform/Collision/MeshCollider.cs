using System;
using System.Numerics;
using Platform.Rendering;

namespace Platform.Collision;

/// <summary>
/// Collides with the triangles of a mesh (its own <see cref="SharedMesh"/>, or the mesh of the
/// <see cref="MeshFilter"/> on its object), both faces of each. Hits name the triangle; with
/// <see cref="Convex"/> the collider stands for the mesh's hull and hits name none.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private MeshFilter? _filter;
    private bool _convex;

    public Mesh? SharedMesh
    {
        get => _mesh ?? Filter()?.Mesh;
        set => SetShape(ref _mesh, value);
    }

    public bool Convex
    {
        get => _convex;
        set => SetShape(ref _convex, value);
    }

    // Looked up once: change checks run before every query.
    private MeshFilter? Filter()
    {
        if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
        return _filter;
    }

    /// <summary>The sub-mesh whose index range holds triangle <paramref name="triangleIndex"/>, or -1.</summary>
    public int GetSubMeshIndex(int triangleIndex)
    {
        var mesh = SharedMesh;
        if (mesh is null || triangleIndex < 0) return -1;
        long first = 3L * triangleIndex;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var s = mesh.GetSubMesh(i);
            if (first >= s.IndexStart && first + 3 <= s.IndexStart + s.IndexCount) return i;
        }
        return -1;
    }

    internal override Shape CreateShape() => new MeshShape();

    internal override bool TracksContent => true;

    internal override (object? Source, int Version) Content
    {
        get
        {
            var mesh = SharedMesh;
            return (mesh, mesh?.Version ?? -1);
        }
    }

    internal override void UpdateShape(Shape shape)
    {
        var mesh = SharedMesh;
        var meshShape = (MeshShape)shape;
        meshShape.HideTriangles = _convex;
        if (mesh is null) meshShape.Set(Array.Empty<Vector3>(), Array.Empty<int>(), Transform.LocalToWorldMatrix);
        else meshShape.Set(mesh.Vertices, mesh.Triangles, Transform.LocalToWorldMatrix);
    }
}
