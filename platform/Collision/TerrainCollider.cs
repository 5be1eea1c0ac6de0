namespace Platform.Collision;

/// <summary>Collides with a height field: its own <see cref="Data"/>, or that of the <see cref="Terrain"/> on its object.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    private Terrain? _terrain;

    public TerrainData? Data
    {
        get
        {
            if (_data is not null) return _data;
            // Looked up once: change checks run before every query.
            if (_terrain is null || _terrain.IsDestroyed) _terrain = GetComponent<Terrain>();
            return _terrain?.Data;
        }
        set => SetShape(ref _data, value);
    }

    internal override Shape CreateShape() => new TerrainShape();

    internal override bool TracksContent => true;

    internal override (object? Source, int Version) Content
    {
        get
        {
            var data = Data;
            return (data, data?.Version ?? -1);
        }
    }

    internal override void UpdateShape(Shape shape)
    {
        ((TerrainShape)shape).Set(Data, Transform.Position);
    }
}
