namespace Platform.Tilemaps;

/// <summary>A tile drawn as a block of its colour.</summary>
public sealed class Tile : TileBase
{
    public Tile(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Color Color { get; }
}
