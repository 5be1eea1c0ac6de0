namespace Platform;

/// <summary>Routine wait of game (scaled) seconds. Cache and reuse one instance to avoid garbage.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
