/*
 * Keeps timed keys for one local value of a transform and writes the sampled result to it. The Key
 * methods pack values into the base class's Vector4 list, with w = 0 for positions and scales and
 * x, y, z, w for rotations. Bind resolves the path to a target, which Apply later takes back,
 * samples for and mixes in by weight.
 */
using System;
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Keys of a local position, rotation or scale, linearly interpolated (rotations spherically). Doors,
/// switches, hands and skeleton bones are all driven this way.
/// </summary>
public sealed class TransformTrack : KeyframeTrack
{
    public TransformTrack(string path, TransformChannel channel) : base(path) => Channel = channel;

    public TransformChannel Channel { get; }

    /// <summary>
    /// Sample returns this when there are no keys, so applying an empty track still pulls the
    /// transform towards zero, identity or unit scale.
    /// </summary>
    protected override Vector4 Empty => Channel switch
    {
        TransformChannel.Scale => Vector4.One,
        TransformChannel.Rotation => new Vector4(0, 0, 0, 1),
        _ => Vector4.Zero,
    };

    /// <summary>Adds a position or scale key.</summary>
    public TransformTrack Key(float time, Vector3 value)
    {
        if (Channel == TransformChannel.Rotation) throw new InvalidOperationException("A rotation track takes quaternion keys (or KeyEuler).");
        Insert(time, new Vector4(value, 0f));
        return this;
    }

    /// <summary>Adds a rotation key.</summary>
    public TransformTrack Key(float time, Quaternion value)
    {
        if (Channel != TransformChannel.Rotation) throw new InvalidOperationException("Only a rotation track takes quaternion keys.");
        // Slerp expects unit quaternions, so keys are normalized before they are stored.
        var q = Quaternion.Normalize(value);
        Insert(time, new Vector4(q.X, q.Y, q.Z, q.W));
        return this;
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public TransformTrack KeyEuler(float time, Vector3 degrees) => Key(time, Rotations.Euler(degrees));

    /// <summary>
    /// Rotations turn at a constant rate along the shorter arc: between 0 and 90 degrees about one
    /// axis, t = 0.25 gives 22.5.
    /// </summary>
    protected override Vector4 Blend(Vector4 a, Vector4 b, float t)
    {
        if (Channel != TransformChannel.Rotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal override object? Bind(Transform root) => Resolve(root, Path);

    internal override void Apply(object target, float time, float weight)
    {
        var transform = (Transform)target;
        // The target was bound earlier and may have been destroyed since.
        if (transform.IsDestroyed) return;
        var v = Sample(time);
        // Below full weight the sample mixes with the transform's present value, so earlier writes
        // matter: x = 2, sample 10 and weight 0.25 give 4.
        bool full = weight >= 1f;
        switch (Channel)
        {
            case TransformChannel.Position:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                transform.LocalPosition = full ? p : Vector3.Lerp(transform.LocalPosition, p, weight);
                break;
            }
            case TransformChannel.Scale:
            {
                var s = new Vector3(v.X, v.Y, v.Z);
                transform.LocalScale = full ? s : Vector3.Lerp(transform.LocalScale, s, weight);
                break;
            }
            default:
            {
                var q = ToQuaternion(v);
                transform.LocalRotation = full ? q : Quaternion.Slerp(transform.LocalRotation, q, weight);
                break;
            }
        }
    }

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
