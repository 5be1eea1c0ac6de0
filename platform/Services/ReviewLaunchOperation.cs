namespace Platform.Services;

/// <summary>A launched review flow; done when the store reports that the flow is over.</summary>
public sealed class ReviewLaunchOperation : AsyncOperation
{
    public string? Error { get; private set; }

    internal void Finish(string? error)
    {
        Error = error;
        Complete();
    }
}
