/*
 * Keeps a blend shape's weight in the X of four-component keys; Bind resolves the renderer and
 * shape index, and Apply writes the sampled weight through that pair.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>Keys of one blend shape's weight on the <see cref="SkinnedMeshRenderer"/> at the track's path.</summary>
public sealed class BlendShapeTrack : KeyframeTrack
{
    public BlendShapeTrack(string path, string shapeName) : base(path) => ShapeName = shapeName;

    public string ShapeName { get; }

    protected override Vector4 Empty => Vector4.Zero;

    public BlendShapeTrack Key(float time, float weight)
    {
        Insert(time, new Vector4(weight, 0, 0, 0));
        return this;
    }

    internal override object? Bind(Transform root)
    {
        var renderer = Resolve(root, Path)?.GetComponent<SkinnedMeshRenderer>();
        // A missing object, renderer or shape each ends as -1, which makes the result null.
        int index = renderer?.GetBlendShapeIndex(ShapeName) ?? -1;
        return index < 0 ? null : new Target(renderer!, index);
    }

    internal override void Apply(object target, float time, float weight)
    {
        var (renderer, index) = (Target)target;
        if (renderer.IsDestroyed) return;
        float w = Sample(time).X;
        // Below full weight the shape's present value moves only part of the way: from 20 towards
        // 80 at 0.25 gives 35.
        renderer.SetBlendShapeWeight(index, weight >= 1f ? w : renderer.GetBlendShapeWeight(index) + (w - renderer.GetBlendShapeWeight(index)) * weight);
    }

    private sealed record Target(SkinnedMeshRenderer Renderer, int Index);
}
