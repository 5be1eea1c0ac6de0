using System;
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Collision;
using Platform.Rendering;

namespace Footsteps;

/// <summary>
/// The scene's footstep database: turns the ground under a character (a terrain's painted layer, or
/// the texture of a mesh's material at the hit triangle) into a surface, and hands out that surface's
/// step clips so that the same clip never plays twice in a row.
/// </summary>
public sealed class SurfaceManager : Behaviour
{
    public static SurfaceManager? singleton;

    public SurfaceDefinition[] definedSurfaces = Array.Empty<SurfaceDefinition>();
    public RegisteredMaterial[] registeredTextures = Array.Empty<RegisteredMaterial>();
    public int n;

    protected override void Start()
    {
        if (singleton != null && singleton != this) Destroy(GameObject);
        else if (singleton == null) singleton = this;
    }

    /// <summary>A step clip of the surface at the point, or none (unknown ground, or a surface with fewer than two clips).</summary>
    public AudioClip? GetFootstep(Collider? groundCollider, Vector3 worldPosition)
    {
        int i = GetSurfaceIndex(groundCollider, worldPosition);
        if (i < 0 || i >= definedSurfaces.Length) return null;
        var clips = definedSurfaces[i].footsteps;
        // Slot 0 holds the clip played last and is never picked, so a surface needs two clips to sound.
        if (clips is null || clips.Length < 2) return null;
        n = Rng.Range(1, clips.Length);
        var clip = clips[n];
        clips[n] = clips[0];
        clips[0] = clip;
        return clip;
    }

    public int GetSurfaceIndex(Collider? groundCollider, Vector3 worldPosition) => GetSurfaceIndex(groundCollider, worldPosition, default);

    /// <summary>The index into <see cref="definedSurfaces"/> of the ground at the point, or -1.</summary>
    public int GetSurfaceIndex(Collider? groundCollider, Vector3 worldPosition, Ray probe)
    {
        string name = groundCollider is TerrainCollider terrainCollider
            ? TerrainLayerName(terrainCollider, worldPosition)
            : GetMeshMaterialAtPoint(worldPosition, probe);
        foreach (var registered in registeredTextures)
        {
            if (registered?.texture is { } texture && string.Equals(texture.Name, name, StringComparison.Ordinal)) return registered.surfaceIndex;
        }
        return -1;
    }

    private string TerrainLayerName(TerrainCollider collider, Vector3 worldPosition)
    {
        var terrain = collider.GetComponent<Terrain>();
        var data = terrain?.Data ?? collider.Data;
        if (data is null) return "";
        var mix = GetTerrainTextureMix(worldPosition, data, terrain?.GetPosition() ?? collider.Transform.Position);
        if (mix.Length == 0) return "";
        int layer = GetTextureIndex(worldPosition, mix);
        return layer < data.TerrainLayers.Count ? data.TerrainLayers[layer].Name : "";
    }

    /// <summary>The name of the main texture under the point: of the hit triangle's sub-mesh on a mesh collider, else of the renderer's material ("" for none).</summary>
    public string GetMeshMaterialAtPoint(Vector3 worldPosition, Ray probe)
    {
        if (probe.Direction.LengthSquared() < 1e-10f) probe = new Ray(worldPosition + Vector3.UnitY * 0.01f, -Vector3.UnitY);
        if (!Physics.Raycast(probe, out var hit)) return "";
        var renderer = hit.Collider!.GetComponent<Renderer>();
        if (renderer?.SharedMaterial?.MainTexture is not { } mainTexture) return "";
        if (hit.Collider is not MeshCollider meshCollider || meshCollider.Convex) return mainTexture.Name;

        var mesh = meshCollider.SharedMesh;
        int t = hit.TriangleIndex;
        if (mesh is null || t < 0) return "";
        var triangles = mesh.Triangles;
        if (3L * t + 2 >= triangles.Length) return "";
        int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
        var materials = renderer.SharedMaterials;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // A sub-mesh's index list is its range of the whole list; walked in place to spare a copy per step.
            var range = mesh.GetSubMesh(s);
            for (int k = range.IndexStart; k + 2 < range.IndexStart + range.IndexCount; k += 3)
            {
                if (triangles[k] != a || triangles[k + 1] != b || triangles[k + 2] != c) continue;
                // A sub-mesh without a material of its own, or one without a texture, names no surface.
                return s < materials.Count && materials[s]?.MainTexture is { } texture ? texture.Name : "";
            }
        }
        return "";
    }

    /// <summary>The splat weights of the alpha-map cell under the point, one per terrain layer.</summary>
    public float[] GetTerrainTextureMix(Vector3 worldPosition, TerrainData terrainData, Vector3 terrainPosition)
    {
        int width = terrainData.AlphamapWidth, height = terrainData.AlphamapHeight, layers = terrainData.AlphamapLayers;
        if (layers == 0) return Array.Empty<float>();
        // A point on (or just past) the far edge still reads the edge cell.
        int x = Math.Clamp((int)((worldPosition.X - terrainPosition.X) / terrainData.Size.X * width), 0, width - 1);
        int z = Math.Clamp((int)((worldPosition.Z - terrainPosition.Z) / terrainData.Size.Z * height), 0, height - 1);
        var cell = terrainData.GetAlphamaps(x, z, 1, 1);
        var mix = new float[layers];
        for (int l = 0; l < layers; l++) mix[l] = cell[0, 0, l];
        return mix;
    }

    /// <summary>The layer of the largest weight (the first of equal ones); 0 when no weight is above 0.</summary>
    public int GetTextureIndex(Vector3 worldPosition, float[] weights)
    {
        _ = worldPosition;
        float best = 0f;
        int index = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > best)
            {
                best = weights[i];
                index = i;
            }
        }
        return index;
    }

    public string[] GetAllSurfaceNames()
    {
        var names = new string[definedSurfaces.Length];
        for (int i = 0; i < names.Length; i++) names[i] = definedSurfaces[i].name;
        return names;
    }
}
