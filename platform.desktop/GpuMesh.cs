/*
 * Turns an engine mesh into window meshes, one Part for each sub-mesh. Build gathers the vertices
 * a sub-mesh uses into Source, fills native arrays through the Write helpers and uploads them.
 * Refresh compares the mesh with the shape remembered by Build: if it matches, the arrays are
 * rewritten through Source and re-sent, otherwise everything is disposed and built again.
 * UpdateVertices can also be called alone with deformed positions and normals, in engine vertex
 * order. The native memory belongs to this object until Dispose.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The GPU copy of an engine mesh: one window mesh per sub-mesh holding only the vertices that
/// sub-mesh uses. The engine's clockwise front faces are wound the other way and its texture rows
/// flipped here, once, so the shader sees what the window's conventions expect.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxIndexed = ushort.MaxValue;

    private readonly List<Part> _parts = new();
    /// <summary>
    /// Kept to compare by reference in Refresh: a new array means a rebuild, while edits inside the
    /// same array go unnoticed.
    /// </summary>
    private int[]? _triangles;
    private int _vertexCount;
    private bool _hasColors;
    private int _subMeshCount;

    public GpuMesh(Platform.Rendering.Mesh mesh) => Build(mesh);

    private sealed class Part
    {
        /// <summary>
        /// A field, not a property, so UploadMesh can take it by reference and store the GPU ids in
        /// it.
        /// </summary>
        public Raylib_cs.Mesh Mesh;

        /// <summary>Engine vertex index of each uploaded vertex.</summary>
        public required int[] Source;
    }

    public int PartCount => _parts.Count;

    /// <summary>
    /// Returns a copy of the struct; its pointers and GPU ids stay valid only until the next
    /// rebuild or Dispose.
    /// </summary>
    public Raylib_cs.Mesh this[int subMesh] => _parts[subMesh].Mesh;

    /// <summary>Brings the copy up to date after the mesh changed: in place when only vertex data changed.</summary>
    public void Refresh(Platform.Rendering.Mesh mesh)
    {
        bool sameShape = ReferenceEquals(mesh.Triangles, _triangles) && mesh.VertexCount == _vertexCount
            && mesh.SubMeshCount == _subMeshCount && (mesh.Colors.Length == mesh.VertexCount) == _hasColors;
        if (!sameShape)
        {
            Dispose();
            Build(mesh);
            return;
        }
        UpdateVertices(mesh.Vertices, mesh.Normals);
        foreach (var part in _parts)
        {
            WriteUv(part, mesh.Uv);
            // Buffer 1 holds texture coordinates, two floats or 8 bytes a vertex; buffer 3 holds
            // colours, 4 bytes a vertex.
            Raylib.UpdateMeshBuffer(part.Mesh, 1, part.Mesh.TexCoords, part.Source.Length * 8, 0);
            if (_hasColors)
            {
                WriteColors(part, mesh.Colors);
                Raylib.UpdateMeshBuffer(part.Mesh, 3, part.Mesh.Colors, part.Source.Length * 4, 0);
            }
        }
    }

    /// <summary>Uploads new positions and normals (deformed on the CPU) for the same vertices.</summary>
    public void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        foreach (var part in _parts)
        {
            WriteVectors(part.Source, positions, part.Mesh.Vertices);
            Raylib.UpdateMeshBuffer(part.Mesh, 0, part.Mesh.Vertices, part.Source.Length * 12, 0);
            // Without one normal per engine vertex, the normals sent earlier stay in use.
            if (normals.Length == _vertexCount)
            {
                WriteVectors(part.Source, normals, part.Mesh.Normals);
                Raylib.UpdateMeshBuffer(part.Mesh, 2, part.Mesh.Normals, part.Source.Length * 12, 0);
            }
        }
    }

    private void Build(Platform.Rendering.Mesh mesh)
    {
        _triangles = mesh.Triangles;
        _vertexCount = mesh.VertexCount;
        _subMeshCount = mesh.SubMeshCount;
        _hasColors = mesh.Colors.Length == mesh.VertexCount && mesh.VertexCount > 0;
        var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : null;
        // Maps an engine vertex index to its place in the current sub-mesh; cleared for each one
        // because places restart at 0.
        var local = new Dictionary<int, int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var range = mesh.GetSubMesh(s);
            var tris = mesh.Triangles.AsSpan(range.IndexStart, range.IndexCount);
            local.Clear();
            var source = new List<int>();
            foreach (int i in tris)
            {
                // The count before adding is the new vertex's place: indices 7, 9, 7, 4 give
                // source 7, 9, 4 and places 0, 1, 0, 2.
                if (local.TryAdd(i, source.Count)) source.Add(i);
            }
            bool indexed = source.Count <= MaxIndexed;
            if (!indexed)
            {
                // Too many vertices for 16-bit indices: one vertex per corner instead.
                source.Clear();
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    source.Add(tris[t]);
                    // Third corner before second reverses the winding, as in the indexed branch
                    // below. Source may now repeat an engine vertex, which the Write helpers
                    // handle alike.
                    source.Add(tris[t + 2]);
                    source.Add(tris[t + 1]);
                }
            }
            var part = new Part { Source = source.ToArray() };
            int n = part.Source.Length;
            var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = tris.Length / 3 };
            // Sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour. An empty
            // sub-mesh still asks for one byte.
            m.Vertices = (float*)Raylib.MemAlloc((uint)Math.Max(1, n * 12));
            m.Normals = (float*)Raylib.MemAlloc((uint)Math.Max(1, n * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)Math.Max(1, n * 8));
            if (_hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)Math.Max(1, n * 4));
            if (indexed)
            {
                // Left null in the unindexed case, where the vertices are drawn in order, three to
                // a triangle.
                m.Indices = (ushort*)Raylib.MemAlloc((uint)Math.Max(1, tris.Length * 2));
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    // With places 0, 1, 2 for corners 7, 9, 4, the triangle is stored as 0, 2, 1.
                    // The cast cannot overflow, since at most 65535 places exist here.
                    m.Indices[t] = (ushort)local[tris[t]];
                    m.Indices[t + 1] = (ushort)local[tris[t + 2]];
                    m.Indices[t + 2] = (ushort)local[tris[t + 1]];
                }
            }
            // Mesh is a struct, so it must be stored once its pointers are set and before WriteUv,
            // WriteColors and UploadMesh, which work on the part's copy.
            part.Mesh = m;
            WriteVectors(part.Source, mesh.Vertices, m.Vertices);
            if (normals is not null) WriteVectors(part.Source, normals, m.Normals);
            WriteUv(part, mesh.Uv);
            if (_hasColors) WriteColors(part, mesh.Colors);
            // Uploaded as dynamic because Refresh and UpdateVertices rewrite the buffers. An empty
            // part is not uploaded and keeps VaoId 0, which Dispose checks.
            if (n > 0) Raylib.UploadMesh(ref part.Mesh, true);
            // Empty parts are added too, so that a part's position equals its sub-mesh number.
            _parts.Add(part);
        }
    }

    private static void WriteVectors(int[] source, ReadOnlySpan<Vector3> from, float* to)
    {
        for (int i = 0; i < source.Length; i++)
        {
            // The span checks the engine index and throws when it is out of range; writes through
            // the pointer are unchecked and rely on room for three floats per source entry.
            var v = from[source[i]];
            to[i * 3] = v.X;
            to[i * 3 + 1] = v.Y;
            to[i * 3 + 2] = v.Z;
        }
    }

    private static void WriteUv(Part part, Vector2[] uv)
    {
        var to = part.Mesh.TexCoords;
        bool has = uv.Length > 0;
        for (int i = 0; i < part.Source.Length; i++)
        {
            int s = part.Source[i];
            var t = has && s < uv.Length ? uv[s] : Vector2.Zero;
            to[i * 2] = t.X;
            // Flips the rows: 0.25 becomes 0.75. A vertex without a coordinate gets (0, 1).
            to[i * 2 + 1] = 1f - t.Y;
        }
    }

    private static void WriteColors(Part part, Platform.Color[] colors)
    {
        var to = part.Mesh.Colors;
        for (int i = 0; i < part.Source.Length; i++)
        {
            var (r, g, b, a) = colors[part.Source[i]].ToBytes();
            to[i * 4] = r;
            to[i * 4 + 1] = g;
            to[i * 4 + 2] = b;
            to[i * 4 + 3] = a;
        }
    }

    public void Dispose()
    {
        foreach (var part in _parts)
        {
            // UnloadMesh frees the native arrays along with the GPU buffers, so only parts that
            // were not uploaded free theirs by hand. Colors and Indices may be null there, which
            // freeing accepts.
            if (part.Mesh.VaoId != 0) Raylib.UnloadMesh(part.Mesh);
            else
            {
                Raylib.MemFree(part.Mesh.Vertices);
                Raylib.MemFree(part.Mesh.Normals);
                Raylib.MemFree(part.Mesh.TexCoords);
                Raylib.MemFree(part.Mesh.Colors);
                Raylib.MemFree(part.Mesh.Indices);
            }
        }
        // Lets Refresh build into the same list and keeps a second Dispose from freeing anything
        // twice.
        _parts.Clear();
    }
}
