using System;
using System.Collections.Generic;

namespace Platform;

/// <summary>
/// A node of the scene: name, tag, layer, an active flag and a <see cref="Transform"/>, plus its
/// components. <c>new GameObject(name)</c> lives in the current world (in the scene being built, or
/// the active scene). <see cref="CreateTemplate"/> makes a template: never updated, never found,
/// only cloned with Instantiate (build a template's children with the <c>parent</c> constructor).
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = "Untagged";
    internal readonly List<Component> _components = new();
    internal Transform _transform;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _isTemplate;
    internal World? _world;
    internal Scene? _scene;

    /// <summary>Creates a live object in the current world, optionally under a parent (a template parent makes it a template).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        _name = name;
        _transform = new Transform();
        AttachNew(_transform);
        if (parent is not null && parent.GameObject._isTemplate)
        {
            _isTemplate = true;
            _transform.SetParent(parent, false);
        }
        else
        {
            _world = World.Current;
            _world.RegisterObject(this);
            if (parent is not null) _transform.SetParent(parent, false);
            else _activeInHierarchy = true;
        }
    }

    /// <summary>Creates a live object with the given components added in order.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    private GameObject(string name, bool template)
    {
        _name = name;
        _transform = new Transform();
        AttachNew(_transform);
        _isTemplate = template;
    }

    internal static GameObject CreateDetached(string name, bool template) => new(name, template);

    /// <summary>Makes the root of a template (a prefab): build its tree, then Instantiate it.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The tag ("Untagged" by default).</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>The layer number (0..31), used by layer masks.</summary>
    public int Layer { get; set; }

    public Transform Transform => _transform;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active (false for templates and destroyed objects).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>True for a template and everything under it.</summary>
    public bool IsTemplate => _isTemplate;

    /// <summary>The scene this object belongs to (its root's scene); null for templates.</summary>
    public Scene? Scene => _transform.Root.GameObject._scene;

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World => _world;

    /// <summary>All components, the transform first.</summary>
    public ReadOnlyListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates; behaviours under it get OnEnable / OnDisable as their state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        if (_world is not null) _world.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{_name}'.");
        if (component is Transform t) return ReplaceTransform(t);
        AttachNew(component);
        _world?.OnComponentAdded(component);
        return component;
    }

    internal void AttachNew(Component component)
    {
        component._gameObject = this;
        _components.Add(component);
    }

    // A RectTransform (or another Transform subclass) takes the plain transform's place and keeps its links.
    private Transform ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        if (old.GetType() == replacement.GetType()) return old;
        replacement._gameObject = this;
        replacement.CopyPlacementFrom(old);
        _components[0] = replacement;
        _transform = replacement;
        old._destroyed = true;
        return replacement;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Depth first, this object first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForLookup()) return;
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed) list.Add(t);
        }
        foreach (var child in _transform._children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.IsActiveForLookup()) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.IsActiveForLookup()) continue;
            foreach (var c in t.GameObject._components)
            {
                if (c is T found && !c._destroyed) list.Add(found);
            }
        }
        return list;
    }

    // Templates answer lookups as if active so a template's parts can be wired before cloning.
    private bool IsActiveForLookup() => _isTemplate ? _activeSelf : ActiveInHierarchy;

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (no parameter, or one taking
    /// <paramref name="argument"/>) on every behaviour of this object. Exceptions are logged.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        // Copy: a receiver may add or remove components.
        var targets = _components.ToArray();
        foreach (var c in targets)
        {
            if (c is not Behaviour b || c._destroyed) continue;
            if (MethodCache.TryCall(b, methodName, argument)) received = true;
        }
        if (!received && requireReceiver) Log.Error($"SendMessage {methodName} has no receiver on '{_name}'.");
    }

    // ---- static finders on the current world ----

    /// <summary>The first active object with this name (a "a/b" path searches below a root named a).</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);
}
