namespace Platform;

/// <summary>What a 2D contact callback receives: the other object of the contact.</summary>
public sealed class Collision2D
{
    public Collision2D(GameObject? other) => Other = other;

    /// <summary>The object on the other side of the contact.</summary>
    public GameObject? Other { get; }
}
