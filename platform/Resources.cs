using Platform.Models;
using Platform.Rendering;

namespace Platform;

/// <summary>Static view of the current world's <see cref="ResourceLoader"/>.</summary>
public static class Resources
{
    /// <summary>A settings asset (JSON record), a text (string) or a texture (Texture2D) by path, or null.</summary>
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    public static string? LoadText(string path) => World.Current.Resources.LoadText(path);

    public static Texture2D? LoadTexture(string path) => World.Current.Resources.LoadTexture(path);

    /// <summary>A ".glb" model as a template to clone, or null.</summary>
    public static ImportedModel? LoadModel(string path) => World.Current.Resources.LoadModel(path);
}
