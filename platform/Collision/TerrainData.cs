using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// A height field and its painted layers. Heights form a square grid of <see cref="HeightmapResolution"/>
/// samples spanning <see cref="Size"/> (x width, y the height of sample value 1, z length), indexed
/// [z, x] from the terrain's corner. The alpha map holds one weight per layer per cell, indexed
/// [z, x, layer], and spans the same area.
/// </summary>
public sealed class TerrainData
{
    private float[,] _heights;
    private float[,,] _alphamaps;
    private Vector3 _size;

    /// <param name="heightmapResolution">Samples per side (at least 2).</param>
    /// <param name="size">World size: width (x), height of a sample of 1 (y), length (z).</param>
    public TerrainData(int heightmapResolution, Vector3 size)
    {
        if (heightmapResolution < 2) throw new ArgumentOutOfRangeException(nameof(heightmapResolution), "A height field needs at least 2 samples a side.");
        HeightmapResolution = heightmapResolution;
        Size = size;
        _heights = new float[heightmapResolution, heightmapResolution];
        _alphamaps = new float[1, 1, 0];
    }

    public int HeightmapResolution { get; }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f) || !(value.Z > 0f) || value.Y < 0f || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A terrain needs a positive width and length and a finite height of at least 0.");
            }
            _size = value;
            Version++;
        }
    }

    /// <summary>Grows with every change, so colliders know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The layers, in alpha-map channel order.</summary>
    public List<TerrainLayer> TerrainLayers { get; } = new();

    public int AlphamapWidth => _alphamaps.GetLength(1);

    public int AlphamapHeight => _alphamaps.GetLength(0);

    public int AlphamapLayers => _alphamaps.GetLength(2);

    /// <summary>Sample (x, z) as a fraction of <see cref="Size"/>.Y (0 to 1).</summary>
    public float GetHeightSample(int x, int z) => _heights[z, x];

    /// <summary>World height above the terrain's corner of sample (x, z).</summary>
    public float GetHeight(int x, int z) => _heights[z, x] * _size.Y;

    /// <summary>Replaces every sample; values are fractions of the height (clamped to 0..1), indexed [z, x].</summary>
    public void SetHeights(float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int n = HeightmapResolution;
        if (heights.GetLength(0) != n || heights.GetLength(1) != n)
        {
            throw new ArgumentException($"Heights must be {n} x {n} samples.", nameof(heights));
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float h = heights[z, x];
                _heights[z, x] = float.IsFinite(h) ? Math.Clamp(h, 0f, 1f) : 0f;
            }
        }
        Version++;
    }

    /// <summary>Replaces the alpha map ([z, x, layer] weights); its layer count must match <see cref="TerrainLayers"/>.</summary>
    public void SetAlphamaps(float[,,] maps)
    {
        ArgumentNullException.ThrowIfNull(maps);
        if (maps.GetLength(0) < 1 || maps.GetLength(1) < 1) throw new ArgumentException("An alpha map needs at least one cell.", nameof(maps));
        if (maps.GetLength(2) != TerrainLayers.Count)
        {
            throw new ArgumentException($"The alpha map has {maps.GetLength(2)} layers; the terrain has {TerrainLayers.Count}.", nameof(maps));
        }
        _alphamaps = (float[,,])maps.Clone();
        Version++;
    }

    /// <summary>A copy of the weights of the cells [x, x + width) by [z, z + height), indexed [z, x, layer].</summary>
    public float[,,] GetAlphamaps(int x, int z, int width, int height)
    {
        if (x < 0 || z < 0 || width < 0 || height < 0 || x + width > AlphamapWidth || z + height > AlphamapHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cells ({x}, {z}) + ({width}, {height}) lie outside the {AlphamapWidth} x {AlphamapHeight} alpha map.");
        }
        int layers = AlphamapLayers;
        var result = new float[height, width, layers];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                for (int l = 0; l < layers; l++) result[j, i, l] = _alphamaps[z + j, x + i, l];
            }
        }
        return result;
    }

    /// <summary>World height above the corner at a point given in terrain-local x and z, on the collision triangles.</summary>
    public float GetInterpolatedHeight(float localX, float localZ)
    {
        int n = HeightmapResolution;
        float dx = _size.X / (n - 1);
        float dz = _size.Z / (n - 1);
        float fx = Math.Clamp(localX / dx, 0f, n - 1);
        float fz = Math.Clamp(localZ / dz, 0f, n - 1);
        int i = Math.Min((int)fx, n - 2);
        int j = Math.Min((int)fz, n - 2);
        float u = fx - i;
        float v = fz - j;
        float h00 = _heights[j, i], h10 = _heights[j, i + 1], h01 = _heights[j + 1, i], h11 = _heights[j + 1, i + 1];
        // Each cell is cut along its (0,0)-(1,1) diagonal, as the collision triangles are.
        float h = v >= u
            ? h00 + v * (h01 - h00) + u * (h11 - h01)
            : h00 + u * (h10 - h00) + v * (h11 - h10);
        return h * _size.Y;
    }

    internal void GetHeightRange(out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (float h in _heights)
        {
            if (h < min) min = h;
            if (h > max) max = h;
        }
        min *= _size.Y;
        max *= _size.Y;
    }
}
