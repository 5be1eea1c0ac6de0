namespace Platform.Animation;

/// <summary>
/// A call by name at a time of an <see cref="AnimationClip"/>: when playback passes
/// <see cref="Time"/>, the animator's object gets <see cref="FunctionName"/> (with
/// <see cref="Parameter"/> when the receiving method takes one).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public object? Parameter { get; }
}
