namespace Platform.Collision;

/// <summary>Collides with a height field: its own <see cref="Data"/>, or that of the <see cref="Terrain"/> on its object.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    private Terrain? _terrain;
    private TerrainData? _built;
    private int _builtVersion = -1;

    public TerrainData? Data
    {
        get
        {
            if (_data is not null) return _data;
            // Looked up once: change checks run before every query.
            if (_terrain is null || _terrain.IsDestroyed) _terrain = GetComponent<Terrain>();
            return _terrain?.Data;
        }
        set
        {
            _data = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape() => new TerrainShape();

    internal override bool TracksContent => true;

    internal override bool ContentChanged
    {
        get
        {
            var data = Data;
            return !ReferenceEquals(data, _built) || (data is not null && data.Version != _builtVersion);
        }
    }

    internal override void UpdateShape(Shape shape)
    {
        var data = Data;
        _built = data;
        _builtVersion = data?.Version ?? -1;
        ((TerrainShape)shape).Set(data, Transform.Position);
    }
}
