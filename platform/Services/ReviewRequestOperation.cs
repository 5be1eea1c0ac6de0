namespace Platform.Services;

/// <summary>The answer to a review-flow request: <see cref="Info"/> on success, else <see cref="Error"/>.</summary>
public sealed class ReviewRequestOperation : AsyncOperation
{
    public ReviewInfo? Info { get; private set; }

    public string? Error { get; private set; }

    internal void Finish(ReviewInfo? info, string? error)
    {
        Info = info;
        Error = error;
        Complete();
    }
}
