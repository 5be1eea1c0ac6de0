using System.Collections.Generic;

namespace Platform;

/// <summary>A colour gradient over 0..1: colour keys blended linearly, clamped at both ends.</summary>
public sealed class Gradient
{
    /// <summary>Keys in ascending time order (time in 0..1).</summary>
    public List<(float Time, Color Color)> Keys { get; } = new();

    public Gradient Add(float time, Color color)
    {
        int index = Keys.Count;
        while (index > 0 && Keys[index - 1].Time > time) index--;
        Keys.Insert(index, (time, color));
        return this;
    }

    public Color Evaluate(float time)
    {
        if (Keys.Count == 0) return Color.White;
        if (time <= Keys[0].Time) return Keys[0].Color;
        for (int i = 1; i < Keys.Count; i++)
        {
            if (time <= Keys[i].Time)
            {
                var (t0, c0) = Keys[i - 1];
                var (t1, c1) = Keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }
        return Keys[^1].Color;
    }
}
