using System.Collections.Generic;

namespace Platform;

/// <summary>A loaded scene: its name and its root objects. Objects kept with DontDestroyOnLoad sit in a scene of their own.</summary>
public sealed class Scene
{
    private readonly World _world;

    internal Scene(World world, string name, int handle)
    {
        _world = world;
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The live root objects of this scene, in creation order.</summary>
    public List<GameObject> GetRootGameObjects() => _world.RootsOf(this);

    public override string ToString() => Name;
}
