namespace Platform.Rendering;

/// <summary>A texture (or a pixel rectangle of one, origin top left) used as a UI picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture) : this(texture, 0, 0, texture.Width, texture.Height)
    {
    }

    public Sprite(Texture2D texture, int x, int y, int width, int height)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";

    public Texture2D Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }
}
