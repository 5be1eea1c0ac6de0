using System;
using System.Collections.Generic;

namespace Platform;

/// <summary>
/// The scene registry and loader of one world (<see cref="World.Scenes"/>; static view:
/// <see cref="SceneManager"/>). A scene is a builder registered by name that creates the scene's
/// objects; loads activate at the start of a frame or, once allowed during a frame, at its end.
/// </summary>
public sealed class SceneDirector
{
    /// <summary>The name of the scene that holds objects kept with DontDestroyOnLoad.</summary>
    public const string KeptSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<Scene> _loaded = new();
    private int _nextHandle = 1;

    internal SceneDirector(World world)
    {
        _world = world;
        Kept = new Scene(world, KeptSceneName, 0);
        ActiveScene = new Scene(world, "", _nextHandle++);
        _loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene's objects ran Awake and OnEnable, before their Start.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>The scene whose builder is running, if any.</summary>
    internal Scene? Building { get; private set; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads at the next activation point (the end of this frame, or the start of the next step).</summary>
    public void Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = Queue(name, mode);
        op.MarkReady();
    }

    /// <summary>Loads in the background: ready one frame later, activated once <see cref="SceneLoadOperation.AllowSceneActivation"/> holds.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, mode);

    private SceneLoadOperation Queue(string name, LoadSceneMode mode)
    {
        if (!_builders.ContainsKey(name)) throw new InvalidOperationException($"Scene '{name}' couldn't be loaded because no builder is registered under that name.");
        var op = new SceneLoadOperation(name, mode, _world.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    internal Scene TargetForNewObjects => Building ?? ActiveScene;

    // Called at the start of a frame and again at its end.
    internal void ActivatePending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (!op.Ready && _world.Time.FrameCount > op.RequestedFrame) op.MarkReady();
            if (!op.Ready || !op.AllowSceneActivation) continue;
            _pending.RemoveAt(i);
            i--;
            Activate(op);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            _world.DestroyAllExceptKept();
            foreach (var s in _loaded) s.IsLoaded = false;
            _loaded.Clear();
        }
        var scene = new Scene(_world, op.SceneName, _nextHandle++);
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single) ActiveScene = scene;
        Building = scene;
        _world.BeginBatch();
        try
        {
            _builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Scene '{op.SceneName}' failed to build completely.");
        }
        finally
        {
            Building = null;
            _world.EndBatch();
        }
        try
        {
            SceneLoaded?.Invoke(scene, op.Mode);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        op.Finish();
    }
}
