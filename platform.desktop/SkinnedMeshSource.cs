using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// Draws skinned meshes: blend shapes and bones are applied on the CPU into a mesh of the renderer's
/// own (baked again when a weight or the mesh changed, and every frame while bones can move), which
/// is then uploaded in place like any changed mesh.
/// </summary>
internal sealed class SkinnedMeshSource : IMeshSource
{
    private readonly ConditionalWeakTable<SkinnedMeshRenderer, Baked> _baked = new();

    private sealed class Baked
    {
        public readonly Platform.Rendering.Mesh Mesh = new() { Name = "baked" };
        public Platform.Rendering.Mesh? From;
        public int MeshVersion = -1;
        public int WeightsVersion = -1;
    }

    public bool TryGetMesh(Renderer renderer, GpuCache<Platform.Rendering.Mesh, GpuMesh> cache, out GpuMesh gpu, out Platform.Rendering.Mesh mesh, out Matrix4x4 model)
    {
        gpu = null!;
        mesh = null!;
        model = default;
        if (renderer is not SkinnedMeshRenderer skinned || skinned.SharedMesh is not { VertexCount: > 0 } shared) return false;
        var baked = _baked.GetOrCreateValue(skinned);
        bool moving = skinned.Bones.Length > 0 && skinned.Skin is { BoneWeights.Length: > 0 };
        if (moving || !ReferenceEquals(baked.From, shared) || baked.MeshVersion != shared.Version || baked.WeightsVersion != skinned.WeightsVersion)
        {
            if (!ReferenceEquals(baked.From, shared)) baked.Mesh.SetSubMeshes(System.Array.Empty<int[]>());
            skinned.BakeMesh(baked.Mesh);
            baked.From = shared;
            baked.MeshVersion = shared.Version;
            baked.WeightsVersion = skinned.WeightsVersion;
        }
        mesh = baked.Mesh;
        gpu = cache.Get(mesh, mesh.Version);
        model = skinned.Transform.LocalToWorldMatrix;
        return true;
    }
}
