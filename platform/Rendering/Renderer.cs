using System.Collections.Generic;

namespace Platform.Rendering;

/// <summary>
/// Base of things drawn in 3D. <see cref="SharedMaterials"/> are the materials as assigned (one per
/// sub-mesh); <see cref="Material"/> / <see cref="Materials"/> give this renderer its own copies on
/// first use, so changing them leaves other objects alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    private List<Material> _shared = new();
    private bool _instanced;

    public List<Material> SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? new List<Material>();
            _instanced = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _shared.Count > 0 ? _shared[0] : null;
        set
        {
            if (value is null) _shared.Clear();
            else if (_shared.Count == 0) _shared.Add(value);
            else _shared[0] = value;
            _instanced = false;
        }
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first access).</summary>
    public List<Material> Materials
    {
        get
        {
            Instance();
            return _shared;
        }
    }

    public Material? Material
    {
        get
        {
            Instance();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Draw into the shadow maps (kept for the backend; the headless world ignores it).</summary>
    public bool CastShadows { get; set; } = true;

    private void Instance()
    {
        if (_instanced) return;
        _instanced = true;
        for (int i = 0; i < _shared.Count; i++) _shared[i] = new Material(_shared[i]);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // A clone starts sharing the original's current materials, and copies them on its own first access.
        _instanced = false;
    }
}
