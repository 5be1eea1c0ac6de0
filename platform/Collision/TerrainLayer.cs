namespace Platform.Collision;

/// <summary>One surface painted on a terrain (its weights are one channel of the terrain's alpha map).</summary>
public sealed class TerrainLayer
{
    public TerrainLayer(string name = "")
    {
        Name = name ?? "";
    }

    /// <summary>The surface's name (what surface lookups compare).</summary>
    public string Name { get; set; }

    /// <summary>Name of the texture the backend tiles over this layer (empty for a plain colour).</summary>
    public string TextureName { get; set; } = "";

    /// <summary>World size of one texture tile.</summary>
    public float TileSize { get; set; } = 2f;
}
