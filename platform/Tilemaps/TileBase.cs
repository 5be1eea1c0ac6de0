namespace Platform.Tilemaps;

/// <summary>A tile asset placed in the cells of a <see cref="Tilemap"/>; tiles compare by identity.</summary>
public abstract class TileBase
{
    public string Name { get; set; } = "";

    public override string ToString() => Name;
}
