namespace Platform.Rendering;

/// <summary>How a surface is drawn: base colour, an optional texture, and emission (light of its own).</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same values (a renderer's own instance).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        EmissionColor = other.EmissionColor;
        EmissionEnabled = other.EmissionEnabled;
        Transparent = other.Transparent;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    public Color EmissionColor { get; set; } = Color.Black;

    public bool EmissionEnabled { get; set; }

    /// <summary>Blend by alpha instead of drawing opaque.</summary>
    public bool Transparent { get; set; }
}
