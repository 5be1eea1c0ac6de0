using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Built-in meshes, centred on the origin: cube 1 x 1 x 1; sphere of radius 0.5; capsule and
/// cylinder of radius 0.5 and height 2 along Y; plane 10 x 10 in XZ facing up (11 x 11 vertices);
/// quad 1 x 1 in XY facing -Z. UV (0, 0) is the bottom left of a texture.
/// </summary>
public static class Primitives
{
    private const int Segments = 24;
    private const int Rings = 16;

    // Spheres are the most numerous round props and cost their triangles on every draw: 16 x 10
    // keeps the outline within 2% of the radius (shading is per pixel, so the surface stays smooth).
    private const int SphereSegments = 16;
    private const int SphereRings = 10;

    /// <summary>A new game object with a mesh filter and a mesh renderer (one white material).</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().Mesh = CreateMesh(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Default");
        return go;
    }

    /// <summary>A new mesh of the shape (callers may edit it freely).</summary>
    public static Mesh CreateMesh(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                b.Face(Vector3.UnitX, Vector3.UnitY);
                b.Face(-Vector3.UnitX, Vector3.UnitY);
                b.Face(Vector3.UnitY, Vector3.UnitZ);
                b.Face(-Vector3.UnitY, -Vector3.UnitZ);
                b.Face(Vector3.UnitZ, Vector3.UnitY);
                b.Face(-Vector3.UnitZ, Vector3.UnitY);
                break;
            case PrimitiveType.Sphere:
            {
                var rings = new List<(float R, float Y, Vector2 N)>();
                for (int i = 0; i <= SphereRings; i++)
                {
                    float theta = MathF.PI * i / SphereRings;
                    rings.Add((0.5f * MathF.Sin(theta), 0.5f * MathF.Cos(theta), new Vector2(MathF.Sin(theta), MathF.Cos(theta))));
                }
                b.Lathe(rings, SphereSegments);
                break;
            }
            case PrimitiveType.Capsule:
            {
                var rings = new List<(float R, float Y, Vector2 N)>();
                for (int i = 0; i <= Rings / 2; i++)
                {
                    float theta = MathF.PI * i / Rings;
                    rings.Add((0.5f * MathF.Sin(theta), 0.5f + 0.5f * MathF.Cos(theta), new Vector2(MathF.Sin(theta), MathF.Cos(theta))));
                }
                for (int i = Rings / 2; i <= Rings; i++)
                {
                    float theta = MathF.PI * i / Rings;
                    rings.Add((0.5f * MathF.Sin(theta), -0.5f + 0.5f * MathF.Cos(theta), new Vector2(MathF.Sin(theta), MathF.Cos(theta))));
                }
                b.Lathe(rings);
                break;
            }
            case PrimitiveType.Cylinder:
                b.Lathe(new List<(float, float, Vector2)> { (0.5f, 1f, Vector2.UnitX), (0.5f, -1f, Vector2.UnitX) });
                b.Disc(1f, Vector3.UnitY);
                b.Disc(-1f, -Vector3.UnitY);
                break;
            case PrimitiveType.Plane:
                b.Grid(10f, 10);
                break;
            case PrimitiveType.Quad:
                b.Face(-Vector3.UnitZ, Vector3.UnitY, offset: 0f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
        var mesh = b.Build();
        mesh.Name = type.ToString();
        return mesh;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        private int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        // A square face of side 1 whose outside looks along n, "up" v as seen from outside.
        public void Face(Vector3 n, Vector3 v, float offset = 0.5f)
        {
            var u = Vector3.Cross(n, v);
            var c = n * offset;
            int p0 = Add(c - 0.5f * u - 0.5f * v, n, new Vector2(0, 0));
            int p1 = Add(c - 0.5f * u + 0.5f * v, n, new Vector2(0, 1));
            int p2 = Add(c + 0.5f * u + 0.5f * v, n, new Vector2(1, 1));
            int p3 = Add(c + 0.5f * u - 0.5f * v, n, new Vector2(1, 0));
            _t.AddRange(new[] { p0, p1, p2, p0, p2, p3 });
        }

        // Surface of revolution about Y from a profile of rings (radius, height, normal in the r-y plane).
        public void Lathe(List<(float R, float Y, Vector2 N)> rings, int segments = Segments)
        {
            int start = _v.Count;
            for (int i = 0; i < rings.Count; i++)
            {
                var (r, y, n) = rings[i];
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                    Add(new Vector3(r * cos, y, r * sin), Vectors.Normalized(new Vector3(n.X * cos, n.Y, n.X * sin)),
                        new Vector2((float)j / segments, 1f - (float)i / (rings.Count - 1)));
                }
            }
            for (int i = 0; i + 1 < rings.Count; i++)
            {
                for (int j = 0; j < segments; j++)
                {
                    int a = start + i * (segments + 1) + j;
                    int b = a + segments + 1;
                    Triangle(a, a + 1, b);
                    Triangle(a + 1, b + 1, b);
                }
            }
        }

        public void Disc(float y, Vector3 n)
        {
            int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = _v.Count;
            for (int j = 0; j <= Segments; j++)
            {
                float phi = 2f * MathF.PI * j / Segments;
                Add(new Vector3(0.5f * MathF.Cos(phi), y, 0.5f * MathF.Sin(phi)), n, new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
            }
            for (int j = 0; j < Segments; j++) Triangle(centre, first + j, first + j + 1);
        }

        public void Grid(float size, int cells)
        {
            int start = _v.Count;
            for (int z = 0; z <= cells; z++)
            {
                for (int x = 0; x <= cells; x++)
                {
                    float fx = (float)x / cells, fz = (float)z / cells;
                    Add(new Vector3((fx - 0.5f) * size, 0f, (fz - 0.5f) * size), Vector3.UnitY, new Vector2(fx, fz));
                }
            }
            for (int z = 0; z < cells; z++)
            {
                for (int x = 0; x < cells; x++)
                {
                    int a = start + z * (cells + 1) + x;
                    int b = a + cells + 1;
                    Triangle(a, b, a + 1);
                    Triangle(a + 1, b, b + 1);
                }
            }
        }

        // Adds a triangle wound clockwise as seen from the side its vertex normals face.
        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-12f) return;
            var normal = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public Mesh Build()
        {
            var mesh = new Mesh
            {
                Vertices = _v.ToArray(),
                Normals = _n.ToArray(),
                Uv = _uv.ToArray(),
            };
            mesh.Triangles = _t.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
