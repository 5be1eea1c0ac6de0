namespace Platform;

/// <summary>Routine wait of real seconds, read from the world's clock.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
