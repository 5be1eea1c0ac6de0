using System;

namespace Platform;

/// <summary>Static view of the current world's <see cref="SceneDirector"/>: register, load, load in the background, scene-loaded event.</summary>
public static class SceneManager
{
    private static SceneDirector D => World.Current.Scenes;

    public static void Register(string name, Action<Scene> builder) => D.Register(name, builder);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => D.Load(name, mode);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => D.LoadAsync(name, mode);

    public static Scene GetActiveScene() => D.ActiveScene;

    /// <summary>Subscribes to the current world's scene-loaded event.</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => D.SceneLoaded += value;
        remove => D.SceneLoaded -= value;
    }
}
