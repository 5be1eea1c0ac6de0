using System;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A named shape of a mesh: per-vertex offsets (and optional normal offsets) added in proportion to the
/// shape's weight on a <see cref="SkinnedMeshRenderer"/> (1 = fully on).
/// </summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaNormals is not null && deltaNormals.Length != deltaVertices.Length)
        {
            throw new ArgumentException($"Blend shape '{name}': {deltaNormals.Length} normal offsets for {deltaVertices.Length} vertex offsets.", nameof(deltaNormals));
        }
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaVertices { get; }

    public Vector3[]? DeltaNormals { get; }
}
