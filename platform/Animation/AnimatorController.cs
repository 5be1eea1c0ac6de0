using System;
using System.Collections.Generic;

namespace Platform.Animation;

/// <summary>
/// The shared asset an <see cref="Animator"/> plays: declared parameters and one or more layers of
/// states and transitions. Build it once and give it to any number of animators; each keeps its own
/// parameter values, current states and state behaviours.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _indexByHash = new();
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorLayer(this, "Base Layer", 0));
    }

    public string Name { get; set; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorLayer BaseLayer => _layers[0];

    /// <summary>Changes whenever the graph changes, so bound animators rebuild.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Declares a parameter; <paramref name="defaultValue"/> is the float, the integer, or non-zero for a set bool.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new AnimatorParameter(name, type, defaultValue);
        if (_indexByHash.TryGetValue(p.NameHash, out int existing))
        {
            throw new ArgumentException(_parameters[existing].Name == name
                ? $"The controller '{Name}' already has a parameter '{name}'."
                : $"The parameter names '{name}' and '{_parameters[existing].Name}' have the same hash; rename one.", nameof(name));
        }
        _indexByHash[p.NameHash] = _parameters.Count;
        _parameters.Add(p);
        Touch();
        return p;
    }

    /// <summary>The index of the parameter with that name hash, or -1.</summary>
    public int IndexOfParameter(int nameHash) => _indexByHash.TryGetValue(nameHash, out int i) ? i : -1;

    public AnimatorLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorLayer(this, name, _layers.Count);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);
}
