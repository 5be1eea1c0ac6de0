namespace Platform;

/// <summary>A box of integer cells: from <see cref="Position"/> (included) to Position + Size (excluded) on each axis.</summary>
public readonly record struct BoundsInt(Vector3Int Position, Vector3Int Size)
{
    public Vector3Int Min => Position;

    public Vector3Int Max => Position + Size;

    /// <summary>Each coordinate is at least the minimum's and less than the maximum's (so an axis of size 0 holds nothing).</summary>
    public bool Contains(Vector3Int cell)
        => cell.X >= Position.X && cell.X < Position.X + Size.X
        && cell.Y >= Position.Y && cell.Y < Position.Y + Size.Y
        && cell.Z >= Position.Z && cell.Z < Position.Z + Size.Z;
}
