/*
 * Offers the mesh a tilemap renderer builds, uploaded through the shared cache under its version;
 * for any other renderer it returns false, so the next source is asked.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Platform.Desktop;

/// <summary>Draws tile maps: the renderer's quads, rebuilt by the renderer when its map changed.</summary>
internal sealed class TilemapMeshSource : IMeshSource
{
    public bool TryGetMesh(Renderer renderer, GpuCache<Platform.Rendering.Mesh, GpuMesh> cache, out GpuMesh gpu, out Platform.Rendering.Mesh mesh, out Matrix4x4 model)
    {
        gpu = null!;
        mesh = null!;
        model = default;
        if (renderer is not TilemapRenderer tiles) return false;
        var built = tiles.GetMesh();
        // Declined before the cache is asked for a GPU copy.
        if (built.VertexCount == 0) return false;
        mesh = built;
        gpu = cache.Get(mesh, mesh.Version);
        model = tiles.Transform.LocalToWorldMatrix;
        return true;
    }
}
