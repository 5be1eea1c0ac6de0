namespace Platform.Animation;

/// <summary>Which local value of a transform a <see cref="TransformTrack"/> drives.</summary>
public enum TransformChannel
{
    Position,
    Rotation,
    Scale,
}
