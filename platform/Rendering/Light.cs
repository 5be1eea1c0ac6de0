namespace Platform.Rendering;

/// <summary>
/// A light for the backend's lighting shader: point (range), spot (range and full cone angle in
/// degrees along the object's forward) or directional (forward). Turn it off with Enabled.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights, in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
}
