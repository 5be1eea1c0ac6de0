using System;
using System.Collections.Generic;

namespace Platform;

/// <summary>
/// A part of a <see cref="GameObject"/>, added with <see cref="GameObject.AddComponent{T}"/>. Plain
/// components (transforms, renderers, meshes...) carry data only; <see cref="Behaviour"/> adds the
/// callbacks. Lookups accept classes and interfaces.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");

    /// <summary>The transform of the object this component sits on.</summary>
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    /// <summary>The tag of the object this component sits on.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Calls a method by name on every behaviour of this object (animation events, messages).</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
        => GameObject.SendMessage(methodName, argument, requireReceiver);

    /// <summary>
    /// Runs after this component was cloned by Instantiate, once every field that pointed into the
    /// original subtree points at the matching clone. Override to deep-copy private state.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal virtual void ResetEngineState()
    {
        _gameObject = null;
        _destroyed = false;
        RenewId();
    }
}
