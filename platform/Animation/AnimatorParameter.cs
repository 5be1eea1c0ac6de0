namespace Platform.Animation;

/// <summary>A parameter declared by an <see cref="AnimatorController"/>, with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: the float, the integer (truncated), or non-zero for true.</summary>
    public float DefaultValue { get; }
}
