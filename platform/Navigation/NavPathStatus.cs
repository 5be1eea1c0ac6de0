namespace Platform.Navigation;

/// <summary>The outcome of the last path request of an agent or a grid query.</summary>
public enum NavPathStatus
{
    /// <summary>No path was asked for (or it was reset).</summary>
    None = 0,

    /// <summary>The path reaches the destination.</summary>
    Complete = 1,

    /// <summary>No walkable way leads there (walled in, off the grid, or no grid).</summary>
    Invalid = 2,
}
