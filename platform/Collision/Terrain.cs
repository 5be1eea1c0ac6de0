using System.Numerics;

namespace Platform.Collision;

/// <summary>A height-field ground placed at its object's position (rotation and scale do not apply to terrain).</summary>
public sealed class Terrain : Component
{
    public TerrainData? Data { get; set; }

    /// <summary>The world position of the terrain's corner (its object's position).</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>Height of the surface above the terrain's corner under a world position (0 without data).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (Data is null) return 0f;
        var local = worldPosition - GetPosition();
        return Data.GetInterpolatedHeight(local.X, local.Z);
    }
}
