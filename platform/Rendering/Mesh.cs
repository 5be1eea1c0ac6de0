using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangle mesh data: vertices with normals, uv and colours, one triangle index list (three indices
/// per triangle, clockwise seen from the front) split into sub-mesh ranges (one per material), and
/// bounds. The backend re-uploads when <see cref="Version"/> changes.
/// </summary>
public class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private readonly List<SubMesh> _subMeshes = new();

    public string Name { get; set; } = "";

    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            Changed();
        }
    }

    /// <summary>Texture coordinates; (0, 0) is the bottom left of the image (its last row), (1, 1) the top right.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            Changed();
        }
    }

    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<Color>();
            Changed();
        }
    }

    /// <summary>All triangle indices, sub-meshes one after another; setting it makes one sub-mesh of everything.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            CheckIndices(value);
            _triangles = value ?? Array.Empty<int>();
            _subMeshes.Clear();
            _subMeshes.Add(new SubMesh(0, _triangles.Length));
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount => _subMeshes.Count;

    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>A copy of the indices of sub-mesh <paramref name="index"/>.</summary>
    public int[] GetTriangles(int index)
    {
        var s = _subMeshes[index];
        return _triangles.AsSpan(s.IndexStart, s.IndexCount).ToArray();
    }

    /// <summary>Replaces the index list with one range per given list, in order.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> trianglesPerSubMesh)
    {
        var all = new List<int>();
        _subMeshes.Clear();
        foreach (var tris in trianglesPerSubMesh)
        {
            CheckIndices(tris);
            _subMeshes.Add(new SubMesh(all.Count, tris.Length));
            all.AddRange(tris);
        }
        _triangles = all.ToArray();
        Changed();
    }

    private void CheckIndices(int[]? indices)
    {
        if (indices is null) return;
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.");
        foreach (int i in indices)
        {
            if (i < 0 || i >= _vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.");
        }
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise front faces with Y up and +Z forward give this cross order.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vectors.Normalized(normals[i]);
        _normals = normals;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Marks the data as changed (call after editing the arrays in place).</summary>
    public void Changed() => Version++;
}
