namespace Platform.Services;

/// <summary>
/// The review stand-in of the desktop game: a request succeeds a frame later; a launch shows a
/// rating dialog (drawn by the desktop backend) and the flow is over when the user closes it.
/// </summary>
public sealed class LocalReview : IReviewService
{
    private readonly DeferredActions _defer;
    private ReviewLaunchOperation? _open;
    private int _nextId = 1;

    public LocalReview(World world) => _defer = world.GetFeature<DeferredActions>();

    /// <summary>True while the rating dialog is on screen.</summary>
    public bool IsDialogVisible => _open is not null;

    /// <summary>The stars the user gave last (0 when closed without rating).</summary>
    public int LastRating { get; private set; }

    public ReviewRequestOperation RequestReviewFlow()
    {
        var op = new ReviewRequestOperation();
        var info = new ReviewInfo(_nextId++);
        _defer.Post(() => op.Finish(info, null));
        return op;
    }

    public ReviewLaunchOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewLaunchOperation();
        if (_open is not null)
        {
            _defer.Post(() => op.Finish("A review flow is already on screen."));
            return op;
        }
        _open = op;
        return op;
    }

    /// <summary>The user closed the dialog, with 1..5 stars or 0 for none.</summary>
    public void CloseDialog(int stars = 0)
    {
        if (_open is null) return;
        LastRating = System.Math.Clamp(stars, 0, 5);
        var op = _open;
        _open = null;
        _defer.Post(() => op.Finish(null));
    }
}
