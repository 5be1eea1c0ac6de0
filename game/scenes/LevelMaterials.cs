/*
 * Builds a level's palette once, in the constructor, and hands it out through get-only properties
 * that builders such as LevelProps assign to renderers. Textured surfaces go through Surface,
 * which runs a per-pixel painter (Planks, Tiles, Plate or a bare Speckle) over a square texture
 * with one seeded generator. Plain colours skip that step, and several materials borrow a texture
 * already painted for another surface. Lamp stands apart: it returns a fresh material on each
 * call.
 */
using System;
using Platform;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>
/// The level's surfaces: small textures drawn in code (named after the surface, which is what the
/// footstep database matches) and the shared materials made from them.
/// </summary>
public sealed class LevelMaterials
{
    /// <summary>
    /// Order matters here: Wood and Metal must be assigned before the materials that read their
    /// MainTexture, or those reads would hit a null property.
    /// </summary>
    public LevelMaterials()
    {
        Wood = Surface("Wood", Planks);
        Concrete = Surface("Concrete", (x, y, r) => Speckle(new Color(0.42f, 0.42f, 0.4f), r, 0.08f));
        Tile = Surface("Tile", Tiles);
        Metal = Surface("Metal", Plate);
        Grass = Surface("Grass", (x, y, r) => Speckle(new Color(0.16f, 0.24f, 0.1f), r, 0.12f));
        Gravel = Surface("Gravel", (x, y, r) => Speckle(new Color(0.4f, 0.38f, 0.35f), r, 0.25f));
        Plaster = Surface("Plaster", (x, y, r) => Speckle(new Color(0.46f, 0.43f, 0.38f), r, 0.05f));
        Ceiling = new Material("Ceiling") { Color = new Color(0.3f, 0.29f, 0.27f) };
        Trim = new Material("Trim") { Color = new Color(0.22f, 0.14f, 0.09f) };
        // Shares the texture object painted for Wood, so the material is called "Door" while its
        // texture keeps the name "Wood".
        DoorLeaf = new Material("Door") { Color = new Color(0.8f, 0.7f, 0.6f), MainTexture = Wood.MainTexture };
        IronDoor = new Material("Iron Door") { Color = new Color(0.55f, 0.56f, 0.58f), MainTexture = Metal.MainTexture };
        Furniture = new Material("Furniture") { Color = new Color(0.5f, 0.38f, 0.28f), MainTexture = Wood.MainTexture };
        Cloth = new Material("Cloth") { Color = new Color(0.35f, 0.32f, 0.4f) };
        Porcelain = new Material("Porcelain") { Color = new Color(0.85f, 0.85f, 0.82f) };
        Steel = new Material("Steel") { Color = new Color(0.5f, 0.52f, 0.55f) };
        Paper = new Material("Paper") { Color = new Color(0.9f, 0.86f, 0.74f) };
        Brass = new Material("Brass") { Color = new Color(0.85f, 0.65f, 0.2f), EmissionColor = new Color(0.12f, 0.09f, 0.02f), EmissionEnabled = true };
        KitRed = new Material("Kit") { Color = new Color(0.8f, 0.08f, 0.08f), EmissionColor = new Color(0.1f, 0.01f, 0.01f), EmissionEnabled = true };
        BatteryYellow = new Material("Battery") { Color = new Color(0.95f, 0.78f, 0.15f), EmissionColor = new Color(0.1f, 0.08f, 0.01f), EmissionEnabled = true };
        Rust = new Material("Rust") { Color = new Color(0.32f, 0.17f, 0.1f), MainTexture = Metal.MainTexture };
        Trigger = new Material("Trigger Volume") { Color = new Color(0.2f, 0.9f, 0.3f, 0.25f), Transparent = true };
    }

    /// <summary>
    /// The references are fixed but the materials are mutable: changing a colour on one shows on
    /// every renderer that shares it.
    /// </summary>
    public Material Wood { get; }
    public Material Concrete { get; }
    public Material Tile { get; }
    public Material Metal { get; }
    public Material Grass { get; }
    public Material Gravel { get; }
    public Material Plaster { get; }
    public Material Ceiling { get; }
    public Material Trim { get; }
    public Material DoorLeaf { get; }
    public Material IronDoor { get; }
    public Material Furniture { get; }
    public Material Cloth { get; }
    public Material Porcelain { get; }
    public Material Steel { get; }
    public Material Paper { get; }
    public Material Brass { get; }
    public Material KitRed { get; }
    public Material BatteryYellow { get; }
    public Material Rust { get; }

    /// <summary>See-through green for the trigger volumes' meshes (shown with the mesh key).</summary>
    public Material Trigger { get; }

    /// <summary>A lamp's shade: its own material, so switching its glow leaves other lamps alone.</summary>
    public static Material Lamp(Color glow) => new("Lamp") { Color = new Color(0.9f, 0.88f, 0.8f), EmissionColor = glow, EmissionEnabled = true };

    /// <summary>
    /// A multiple of the 16-pixel cell used by the painters, so a texture holds four whole cells
    /// each way and the pattern is not cut at its edge.
    /// </summary>
    private const int Size = 64;

    /// <summary>
    /// The painter receives the same generator for every pixel, so the result depends on the loop
    /// order and on how many numbers each pixel draws. "Wood" seeds with 4 * 7919 + 87 = 31763.
    /// </summary>
    private static Material Surface(string name, Func<int, int, Random, Color> pixel)
    {
        var texture = new Texture2D(Size, Size) { Name = name };
        // One fixed seed per surface: the level looks the same on every start.
        var random = new Random(name.Length * 7919 + name[0]);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++) texture.SetPixel(x, y, pixel(x, y, random));
        }
        texture.Apply();
        return new Material(name) { MainTexture = texture };
    }

    /// <summary>
    /// One draw scales all three channels, which varies brightness and keeps the hue. With amount
    /// 0.25, k runs from 0.75 up to 1.25, so a channel of 0.4 lands between 0.3 and 0.5.
    /// </summary>
    private static Color Speckle(Color baseColor, Random r, float amount)
    {
        float k = 1f + ((float)r.NextDouble() * 2f - 1f) * amount;
        return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k);
    }

    private static Color Planks(int x, int y, Random r)
    {
        // Boards 16 pixels wide with a dark seam, grain running along y.
        int board = x / 16;
        // Ranges from 0.7 to 1; board * 23 shifts the wave so the grain does not line up across
        // neighbouring boards.
        float grain = 0.85f + 0.15f * MathF.Sin((y + board * 23) * 0.35f + MathF.Sin(x * 0.7f) * 1.5f);
        float seam = x % 16 == 0 ? 0.45f : 1f;
        // Gives boards 0 to 3 the base shades 0.9, 0.95, 1 and 0.925 before grain and seam darken
        // them.
        float shade = (0.9f + 0.1f * ((board * 37) % 5) / 4f) * grain * seam;
        return Speckle(new Color(0.36f * shade, 0.24f * shade, 0.14f * shade), r, 0.04f);
    }

    private static Color Tiles(int x, int y, Random r)
    {
        // The first row and column of each cell are grout, leaving a 15 by 15 face; grout pixels
        // draw no random number.
        bool grout = x % 16 == 0 || y % 16 == 0;
        return grout ? new Color(0.25f, 0.26f, 0.24f) : Speckle(new Color(0.62f, 0.66f, 0.64f), r, 0.03f);
    }

    private static Color Plate(int x, int y, Random r)
    {
        // A tread plate: raised diamonds on brushed steel.
        bool diamond = (Math.Abs((x % 16) - 8) + Math.Abs((y % 16) - 8)) < 3;
        // The diamond covers the 13 pixels within two steps of the cell's (8, 8); only the steel
        // between diamonds is speckled.
        var steel = new Color(0.36f, 0.37f, 0.39f);
        return diamond ? new Color(0.5f, 0.51f, 0.53f) : Speckle(steel, r, 0.05f);
    }
}
