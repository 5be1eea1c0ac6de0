/*
 * Finds the triangles of one mesh that a ray, swept sphere, segment or box meets without testing
 * them all. Build must run first: it fills the per-triangle arrays, then BuildNode recursively
 * lays the nodes out in one array. Each query packs its input and best result so far into a
 * visitor struct and hands it by reference to Walk, which asks it which boxes to open and passes
 * it the triangles of the leaves reached. The result is read back from the visitor afterwards. A
 * changed mesh needs a new Build, because the vertices are read live while the boxes are not.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// A bounding-volume tree over the triangles of one mesh in world space (median splits, up to four
/// triangles a leaf). Triangle numbers are positions in the mesh's index list divided by three.
/// </summary>
internal sealed class TriangleTree
{
    private struct Node
    {
        public Aabb Box;
        public int Start;   // leaf: first slot in _order; inner: index of the right child
        public int Count;   // leaf: triangle count; inner: 0 (the left child follows the node)
    }

    private const int LeafSize = 4;
    private Vector3[] _v = Array.Empty<Vector3>();
    private int[] _tri = Array.Empty<int>();
    /// <summary>
    /// A permutation of the triangle numbers; each leaf owns one contiguous run of slots in it, so
    /// sorting a range regroups triangles without touching the index list.
    /// </summary>
    private int[] _order = Array.Empty<int>();
    private Vector3[] _centroids = Array.Empty<Vector3>();
    /// <summary>
    /// Indexed by slot in _order, unlike _centroids, which is indexed by triangle number.
    /// </summary>
    private float[] _keys = Array.Empty<float>();
    private Node[] _nodes = Array.Empty<Node>();
    private int _nodeCount;

    public int TriangleCount { get; private set; }

    public Aabb Bounds => _nodeCount > 0 ? _nodes[0].Box : Aabb.Empty;

    /// <summary>Rebuilds the tree over <paramref name="worldVertices"/> (kept by reference) and the index list.</summary>
    public void Build(Vector3[] worldVertices, int[] indices)
    {
        _v = worldVertices;
        _tri = indices;
        // Integer division drops one or two leftover indices: 8 indices give 2 triangles.
        int count = indices.Length / 3;
        TriangleCount = count;
        if (_order.Length != count)
        {
            _order = new int[count];
            _centroids = new Vector3[count];
            _keys = new float[count];
        }
        for (int t = 0; t < count; t++)
        {
            _order[t] = t;
            _centroids[t] = (_v[indices[3 * t]] + _v[indices[3 * t + 1]] + _v[indices[3 * t + 2]]) / 3f;
        }
        // Every leaf holds at least one triangle, so there are at most 2 * count - 1 nodes. The
        // array never has to grow while BuildNode is recursing.
        int maxNodes = Math.Max(1, 2 * count);
        if (_nodes.Length < maxNodes) _nodes = new Node[maxNodes];
        // Reset before the empty exit, so that a rebuild with no triangles leaves nothing for
        // Bounds or Walk to find from the previous mesh.
        _nodeCount = 0;
        if (count == 0) return;
        BuildNode(0, count);
    }

    /// <summary>
    /// Builds the subtree over slots start to start + count - 1 and returns its node index. A node
    /// takes its index before its children do, which puts the left child at index + 1. With 10
    /// triangles the root is 0, its left child 1 (leaves 2 and 3) and its right child 4 (leaves 5
    /// and 6), so the root stores 4.
    /// </summary>
    private int BuildNode(int start, int count)
    {
        int index = _nodeCount++;
        var box = Aabb.Empty;
        var cbox = Aabb.Empty;
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            box = box.Union(Aabb.FromTriangle(_v[_tri[3 * t]], _v[_tri[3 * t + 1]], _v[_tri[3 * t + 2]]));
            cbox.Encapsulate(_centroids[t]);
        }
        _nodes[index].Box = box;
        if (count <= LeafSize)
        {
            _nodes[index].Start = start;
            _nodes[index].Count = count;
            return index;
        }
        var size = cbox.Max - cbox.Min;
        // Splits along the axis where the centroids spread widest, not where the box is longest;
        // ties go to X, then Y.
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
        {
            var c = _centroids[_order[i]];
            _keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        // Reorders only this node's slots and moves the triangle numbers along with their keys, so
        // the ranges of other nodes stay valid.
        Array.Sort(_keys, _order, start, count);
        int half = count / 2;
        BuildNode(start, half);
        int right = BuildNode(start + half, count - half);
        _nodes[index].Start = right;
        _nodes[index].Count = 0;
        return index;
    }

    public void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _v[_tri[3 * t]];
        b = _v[_tri[3 * t + 1]];
        c = _v[_tri[3 * t + 2]];
    }

    /// <summary>What a walk of the tree does: which boxes to open, and what to do with each triangle (false stops the walk).</summary>
    private interface IVisitor
    {
        bool Enters(in Aabb box);

        bool Visit(TriangleTree tree, int triangle);
    }

    /// <summary>
    /// Depth-first walk without recursion. The struct constraint and ref keep one visitor instance,
    /// so what Visit records narrows the later Enters tests and reaches the caller.
    /// </summary>
    private void Walk<T>(ref T visitor) where T : struct, IVisitor
    {
        if (_nodeCount == 0) return;
        // Each inner node replaces one entry with two, so the stack grows by at most one per
        // level, and halving the count at each split keeps the depth far below 64.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int index = stack[--sp];
            ref var node = ref _nodes[index];
            if (!visitor.Enters(node.Box)) continue;
            if (node.Count == 0)
            {
                stack[sp++] = node.Start;
                // Pushed last, so the left child is opened first; the order follows the layout,
                // not the distance.
                stack[sp++] = index + 1;
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
            {
                if (!visitor.Visit(this, _order[i])) return;
            }
        }
    }

    private struct RayVisitor : IVisitor
    {
        public Vector3 O, D, Inv;
        public float Best;
        public int Tri;

        public bool Enters(in Aabb box) => box.RayOverlaps(O, Inv, Best, out _);

        public bool Visit(TriangleTree tree, int t)
        {
            tree.GetTriangle(t, out var a, out var b, out var c);
            // Best shrinks with each hit, so later boxes beyond it are skipped. The Tri < 0 case
            // accepts a first hit at exactly the maximum distance; after that only a strictly
            // nearer one replaces it.
            if (Geometry.RayTriangle(O, D, a, b, c, Best, out float tt) && (tt < Best || Tri < 0))
            {
                Best = tt;
                Tri = t;
            }
            return true;
        }
    }

    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float bestT, out int bestTri)
    {
        var v = new RayVisitor { O = o, D = d, Inv = Aabb.Inverse(d), Best = maxT, Tri = -1 };
        Walk(ref v);
        // On a miss this is still maxT and the triangle is -1.
        bestT = v.Best;
        bestTri = v.Tri;
        return bestTri >= 0;
    }

    private struct SphereVisitor : IVisitor
    {
        public Vector3 O, D, Inv;
        public float Radius, Best;
        public int Tri;

        /// <summary>
        /// Growing the box by the radius lets the sphere's centre be tested as a plain ray.
        /// </summary>
        public bool Enters(in Aabb box) => box.Inflated(Radius).RayOverlaps(O, Inv, Best, out _);

        public bool Visit(TriangleTree tree, int t)
        {
            tree.GetTriangle(t, out var a, out var b, out var c);
            // A sphere already touching a triangle gets distance 0, which nothing can beat, so the
            // walk stops there.
            if ((Geometry.ClosestOnTriangle(O, a, b, c) - O).LengthSquared() <= Radius * Radius)
            {
                Best = 0f;
                Tri = t;
                return false;
            }
            if (Geometry.SphereSweepTriangle(O, D, Radius, a, b, c, Best, out float tt) && (tt < Best || Tri < 0))
            {
                Best = tt;
                Tri = t;
            }
            return true;
        }
    }

    /// <summary>First contact of a swept sphere; distance 0 when it touches a triangle at the start.</summary>
    public bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out float bestT, out int bestTri)
    {
        var v = new SphereVisitor { O = o, D = d, Inv = Aabb.Inverse(d), Radius = radius, Best = maxT, Tri = -1 };
        Walk(ref v);
        bestT = v.Best;
        bestTri = v.Tri;
        return bestTri >= 0;
    }

    private struct NearestVisitor : IVisitor
    {
        public Vector3 P0, P1, OnSegment, OnTriangle;
        public Aabb Segment;
        public float Best2;
        public int Tri;

        /// <summary>
        /// The search margin is the best distance so far: a range of 2 starts with Best2 = 4, and a
        /// triangle at squared distance 2.25 narrows the margin to 1.5.
        /// </summary>
        public bool Enters(in Aabb box) => box.Overlaps(Segment.Inflated(MathF.Sqrt(Best2)));

        public bool Visit(TriangleTree tree, int t)
        {
            tree.GetTriangle(t, out var a, out var b, out var c);
            float d2 = Geometry.ClosestSegmentTriangle(P0, P1, a, b, c, out var cs, out var ct);
            // Inclusive, so a triangle exactly at the range counts; among equal distances the last
            // one visited wins.
            if (d2 <= Best2)
            {
                Best2 = d2;
                OnSegment = cs;
                OnTriangle = ct;
                Tri = t;
            }
            return true;
        }
    }

    /// <summary>The triangle nearest to the segment [p0, p1] within <paramref name="range"/>.</summary>
    public bool Nearest(Vector3 p0, Vector3 p1, float range, out float distance, out Vector3 onSegment, out Vector3 onTriangle, out int bestTri)
    {
        var v = new NearestVisitor { P0 = p0, P1 = p1, Segment = Aabb.FromPoints(p0, p1), Best2 = range * range, Tri = -1 };
        Walk(ref v);
        distance = MathF.Sqrt(v.Best2);
        onSegment = v.OnSegment;
        onTriangle = v.OnTriangle;
        bestTri = v.Tri;
        return bestTri >= 0;
    }

    private struct BoxVisitor : IVisitor
    {
        public BoxShape Box;
        public bool Hit;

        public bool Enters(in Aabb box) => box.Overlaps(Box.Bounds);

        public bool Visit(TriangleTree tree, int t)
        {
            tree.GetTriangle(t, out var a, out var b, out var c);
            // Overwritten for each triangle, but the walk ends on the first overlap, so a true
            // value is never lost.
            Hit = Geometry.TriangleOverlapsBox(Box.ToLocal(a), Box.ToLocal(b), Box.ToLocal(c), Box.Half);
            return !Hit;
        }
    }

    public bool OverlapsBox(BoxShape box)
    {
        var v = new BoxVisitor { Box = box };
        Walk(ref v);
        return v.Hit;
    }
}
