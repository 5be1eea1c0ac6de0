namespace Platform;

/// <summary>Routine wait that resumes right after the next fixed step's FixedUpdate.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
