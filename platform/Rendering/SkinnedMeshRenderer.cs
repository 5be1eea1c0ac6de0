using System;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws a <see cref="SharedMesh"/> deformed by its <see cref="Skin"/>: blend shapes by this
/// renderer's own weights (1 = a shape fully on), then bones (<see cref="Bones"/> follow the scene's
/// transforms, typically driven by an animator). <see cref="BakeMesh"/> produces the deformed mesh in
/// this object's space; the desktop backend draws that. A weight index outside the shapes is ignored
/// with one warning.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private MeshSkin? _skin;
    private float[] _weights = Array.Empty<float>();
    private Matrix4x4[] _boneMatrices = Array.Empty<Matrix4x4>();
    private bool _warnedIndex;

    /// <summary>The undeformed mesh (shared, like a mesh filter's).</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>Bind poses, bone weights and blend shapes of <see cref="SharedMesh"/>.</summary>
    public MeshSkin? Skin
    {
        get => _skin;
        set
        {
            _skin = value;
            var weights = new float[value?.BlendShapeCount ?? 0];
            Array.Copy(_weights, weights, Math.Min(_weights.Length, weights.Length));
            _weights = weights;
            WeightsVersion++;
        }
    }

    /// <summary>The bone objects, in the order the bind poses and bone weights use.</summary>
    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    /// <summary>The top bone of the skeleton (for the backend's bounds).</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Changes whenever a weight changes.</summary>
    public int WeightsVersion { get; private set; }

    public int BlendShapeCount => _skin?.BlendShapeCount ?? 0;

    public string GetBlendShapeName(int index)
    {
        if (index < 0 || index >= BlendShapeCount) throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {BlendShapeCount} blend shapes; there is no shape {index}.");
        return _skin!.BlendShapes[index].Name;
    }

    /// <summary>The index of the shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string name) => _skin?.GetBlendShapeIndex(name) ?? -1;

    public float GetBlendShapeWeight(int index) => CheckIndex(index) ? Weights()[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!CheckIndex(index) || !float.IsFinite(weight)) return;
        var weights = Weights();
        if (weights[index] == weight) return;
        weights[index] = weight;
        WeightsVersion++;
    }

    // The skin may gain shapes after it was assigned.
    private float[] Weights()
    {
        if (_weights.Length < BlendShapeCount) Array.Resize(ref _weights, BlendShapeCount);
        return _weights;
    }

    private bool CheckIndex(int index)
    {
        if (index >= 0 && index < BlendShapeCount) return true;
        if (!_warnedIndex) Log.Warning($"'{Name}' has {BlendShapeCount} blend shapes; shape {index} does not exist.");
        _warnedIndex = true;
        return false;
    }

    /// <summary>
    /// Writes the deformed mesh into <paramref name="target"/> (vertices and normals in this object's
    /// space; triangles, sub-meshes, uv and colours copied when the target lacks them). Reuses the
    /// target's arrays when their sizes fit.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = SharedMesh ?? throw new InvalidOperationException($"'{Name}' has no mesh to bake.");
        if (ReferenceEquals(target, mesh)) throw new ArgumentException("Bake into another mesh, not the shared one.", nameof(target));
        int n = mesh.VertexCount;
        var source = mesh.Vertices;
        var sourceNormals = mesh.Normals.Length == n ? mesh.Normals : null;
        var vertices = target.Vertices.Length == n ? target.Vertices : new Vector3[n];
        var normals = sourceNormals is null ? null : target.Normals.Length == n ? target.Normals : new Vector3[n];
        Array.Copy(source, vertices, n);
        if (normals is not null) Array.Copy(sourceNormals!, normals, n);

        var skin = _skin is { } s && s.VertexCount == n ? s : null;
        if (_skin is not null && skin is null) Log.Warning($"'{Name}': the skin is made for {_skin.VertexCount} vertices, the mesh has {n}; drawn undeformed.");
        if (skin is not null)
        {
            var weights = Weights();
            for (int k = 0; k < skin.BlendShapeCount; k++)
            {
                float w = weights[k];
                if (w == 0f) continue;
                var shape = skin.BlendShapes[k];
                for (int i = 0; i < n; i++) vertices[i] += shape.DeltaVertices[i] * w;
                if (normals is not null && shape.DeltaNormals is { } dn)
                {
                    for (int i = 0; i < n; i++) normals[i] += dn[i] * w;
                }
            }
            if (skin.BoneWeights.Length == n && Bones.Length > 0) Skinning(skin, vertices, normals);
        }

        target.Vertices = vertices;
        if (normals is not null)
        {
            for (int i = 0; i < n; i++) normals[i] = Vectors.Normalized(normals[i]);
            target.Normals = normals;
        }
        if (target.Triangles.Length != mesh.Triangles.Length)
        {
            target.Uv = (Vector2[])mesh.Uv.Clone();
            target.Colors = (Color[])mesh.Colors.Clone();
            var parts = new int[mesh.SubMeshCount][];
            for (int i = 0; i < parts.Length; i++) parts[i] = mesh.GetTriangles(i);
            target.SetSubMeshes(parts);
        }
        target.RecalculateBounds();
    }

    private void Skinning(MeshSkin skin, Vector3[] vertices, Vector3[]? normals)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        // Baked every frame while the bones move: the matrices are kept from one bake to the next.
        if (_boneMatrices.Length != Bones.Length) _boneMatrices = new Matrix4x4[Bones.Length];
        var matrices = _boneMatrices;
        for (int b = 0; b < matrices.Length; b++)
        {
            var bone = Bones[b];
            var bind = b < skin.BindPoses.Length ? skin.BindPoses[b] : Matrix4x4.Identity;
            matrices[b] = bone is null || bone.IsDestroyed ? Matrix4x4.Identity : bind * bone.LocalToWorldMatrix * toLocal;
        }
        var weights = skin.BoneWeights;
        for (int i = 0; i < vertices.Length; i++)
        {
            var bw = weights[i];
            var v = vertices[i];
            var nrm = normals is null ? Vector3.Zero : normals[i];
            Vector3 p = Vector3.Zero, q = Vector3.Zero;
            float total = 0f;
            Add(bw.Bone0, bw.Weight0);
            Add(bw.Bone1, bw.Weight1);
            Add(bw.Bone2, bw.Weight2);
            Add(bw.Bone3, bw.Weight3);
            if (total <= 0f) continue;
            vertices[i] = p / total;
            if (normals is not null) normals[i] = q / total;

            void Add(int bone, float weight)
            {
                if (weight <= 0f || bone < 0 || bone >= matrices.Length) return;
                p += Vector3.Transform(v, matrices[bone]) * weight;
                q += Vector3.TransformNormal(nrm, matrices[bone]) * weight;
                total += weight;
            }
        }
    }
}
