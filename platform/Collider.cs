using System.Collections.Generic;
using System.Numerics;
using Platform.Collision;

namespace Platform;

/// <summary>
/// Base of the physics shapes (box, sphere, capsule, mesh, terrain and the character mover, in
/// <see cref="Platform.Collision"/>). An enabled collider on an active object takes part in casts and
/// trigger contacts of its world's <see cref="PhysicsScene"/>; turning it off ends its contacts.
/// <see cref="IsTrigger"/> makes it report overlaps instead of blocking.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    // Bookkeeping of the physics scene; reset on clone.
    internal PhysicsScene? _scene;
    internal Shape? _shape;
    internal long _syncedStamp = -1;
    internal bool _shapeDirty = true;
    internal int _shapeVersion;
    internal int _queryMark;
    internal int _cellX0, _cellZ0, _cellX1 = -1, _cellZ1 = -1;
    internal bool _inGlobalCells;
    internal List<TriggerContact>? _contacts;

    /// <summary>Reports enter / stay / exit instead of blocking movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _scene?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>World-space bounds of the shape (empty while the collider is switched off).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_scene is null || _shape is null) return default;
            _scene.SyncTransforms();
            var b = new Bounds();
            b.SetMinMax(_shape.Bounds.Min, _shape.Bounds.Max);
            return b;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside a solid shape).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (_scene is null || _shape is null) return position;
        _scene.SyncTransforms();
        return _shape.ClosestPoint(position);
    }

    /// <summary>A ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out CastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return _scene is not null && _scene.RaycastOne(this, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    /// <summary>The world-space geometry this collider stands for (null for colliders without a shape).</summary>
    internal virtual Shape? CreateShape() => null;

    /// <summary>Brings <paramref name="shape"/> in line with the current placement and settings.</summary>
    internal virtual void UpdateShape(Shape shape)
    {
    }

    /// <summary>True for colliders whose shape also depends on data that can change in place (a mesh, a height field).</summary>
    internal virtual bool TracksContent => false;

    /// <summary>That data and its edit count (see <see cref="TracksContent"/>).</summary>
    internal virtual (object? Source, int Version) Content => (null, 0);

    private object? _builtFrom;
    private int _builtVersion = -1;

    /// <summary>True when the data the shape was built from was replaced or edited since.</summary>
    internal bool ContentChanged
    {
        get
        {
            var (source, version) = Content;
            return !ReferenceEquals(source, _builtFrom) || (source is not null && version != _builtVersion);
        }
    }

    internal void NoteContentBuilt() => (_builtFrom, _builtVersion) = Content;

    /// <summary>Call from setters of shape settings: the next query or step rebuilds the shape.</summary>
    private protected void ShapeChanged()
    {
        _shapeDirty = true;
        _scene?.MarkDirty();
    }

    /// <summary>Sets a shape setting's field and marks the shape for rebuilding.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    protected internal override void OnEnable() => GameObject.World?.GetFeature<PhysicsScene>().Add(this);

    protected internal override void OnDisable() => _scene?.Remove(this);

    // Instantiate copies fields into the clone; the scene's bookkeeping is the original's, not the clone's.
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _scene = null;
        _shape = null;
        _syncedStamp = -1;
        _shapeDirty = true;
        _shapeVersion = 0;
        _queryMark = 0;
        _cellX1 = _cellZ1 = -1;
        _inGlobalCells = false;
        _contacts = null;
        _builtFrom = null;
        _builtVersion = -1;
    }
}
