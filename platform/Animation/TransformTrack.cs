using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Keys of a local position, rotation or scale, linearly interpolated (rotations spherically); before
/// the first key the first value holds, after the last key the last one. Doors, switches, hands and
/// skeleton bones are all driven this way.
/// </summary>
public sealed class TransformTrack : AnimationTrack
{
    private readonly List<float> _times = new();
    private readonly List<Vector4> _values = new();

    public TransformTrack(string path, TransformChannel channel) : base(path) => Channel = channel;

    public TransformChannel Channel { get; }

    public int KeyCount => _times.Count;

    public override float Duration => _times.Count == 0 ? 0f : _times[^1];

    /// <summary>Adds a position or scale key.</summary>
    public TransformTrack Key(float time, Vector3 value)
    {
        if (Channel == TransformChannel.Rotation) throw new InvalidOperationException("A rotation track takes quaternion keys (or KeyEuler).");
        return Insert(time, new Vector4(value, 0f));
    }

    /// <summary>Adds a rotation key.</summary>
    public TransformTrack Key(float time, Quaternion value)
    {
        if (Channel != TransformChannel.Rotation) throw new InvalidOperationException("Only a rotation track takes quaternion keys.");
        var q = Quaternion.Normalize(value);
        return Insert(time, new Vector4(q.X, q.Y, q.Z, q.W));
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public TransformTrack KeyEuler(float time, Vector3 degrees) => Key(time, Rotations.Euler(degrees));

    private TransformTrack Insert(float time, Vector4 value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times are finite and not negative.");
        int index = _times.BinarySearch(time);
        if (index >= 0)
        {
            _values[index] = value;
            return this;
        }
        index = ~index;
        _times.Insert(index, time);
        _values.Insert(index, value);
        return this;
    }

    /// <summary>The raw sampled value (a quaternion as x, y, z, w) at <paramref name="time"/>.</summary>
    public Vector4 Sample(float time)
    {
        int count = _times.Count;
        if (count == 0) return Channel == TransformChannel.Scale ? Vector4.One : new Vector4(0, 0, 0, Channel == TransformChannel.Rotation ? 1 : 0);
        if (time <= _times[0]) return _values[0];
        if (time >= _times[count - 1]) return _values[count - 1];
        int hi = _times.BinarySearch(time);
        if (hi >= 0) return _values[hi];
        hi = ~hi;
        int lo = hi - 1;
        float t = (time - _times[lo]) / (_times[hi] - _times[lo]);
        if (Channel != TransformChannel.Rotation) return Vector4.Lerp(_values[lo], _values[hi], t);
        var q = Quaternion.Slerp(ToQuaternion(_values[lo]), ToQuaternion(_values[hi]), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal override object? Bind(Transform root) => Resolve(root, Path);

    internal override void Apply(object target, float time, float weight)
    {
        var transform = (Transform)target;
        if (transform.IsDestroyed) return;
        var v = Sample(time);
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
