using Platform.Rendering;

namespace Platform.Tilemaps;

/// <summary>A tile drawn as its sprite (or a plain block of its colour) tinted by its colour.</summary>
public sealed class Tile : TileBase
{
    public Tile(string name, Color color, Sprite? sprite = null)
    {
        Name = name;
        Color = color;
        Sprite = sprite;
    }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; }
}
