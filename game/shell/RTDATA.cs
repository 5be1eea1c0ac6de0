namespace Game.Shell;

/// <summary>The remote switch document: whether the promotion picture shows, and its address.</summary>
public sealed class RTDATA
{
    public bool enabled;

    public string? imageurl;
}
