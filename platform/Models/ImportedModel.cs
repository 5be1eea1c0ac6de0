using System.Collections.Generic;
using Platform.Animation;
using Platform.Rendering;

namespace Platform.Models;

/// <summary>What a model file became: the root object of its node tree, and the meshes, materials and clips made for it.</summary>
public sealed class ImportedModel
{
    internal ImportedModel(GameObject root, IReadOnlyList<Mesh> meshes, IReadOnlyList<Material> materials, IReadOnlyList<AnimationClip> clips)
    {
        Root = root;
        Meshes = meshes;
        Materials = materials;
        Clips = clips;
    }

    /// <summary>The object named after the file; the file's scene nodes are its children.</summary>
    public GameObject Root { get; }

    public IReadOnlyList<Mesh> Meshes { get; }

    public IReadOnlyList<Material> Materials { get; }

    /// <summary>One clip per animation, with track paths from <see cref="Root"/>.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }
}
