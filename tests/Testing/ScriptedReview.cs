using System.Collections.Generic;
using Platform;
using Platform.Services;

namespace Testing;

/// <summary>The review stand-in for tests: scripted request error, flows that end a frame after launch, and a record of calls.</summary>
public sealed class ScriptedReview : IReviewService
{
    private readonly DeferredActions _defer;
    private int _nextId = 1;

    public ScriptedReview(World world) => _defer = world.GetFeature<DeferredActions>();

    /// <summary>When set, every request fails with this text.</summary>
    public string? RequestError { get; set; }

    public List<string> Calls { get; } = new();

    public ReviewRequestOperation RequestReviewFlow()
    {
        Calls.Add("RequestReviewFlow");
        var op = new ReviewRequestOperation();
        var error = RequestError;
        var info = error is null ? new ReviewInfo(_nextId++) : null;
        _defer.Post(() => op.Finish(info, error));
        return op;
    }

    public ReviewLaunchOperation LaunchReviewFlow(ReviewInfo info)
    {
        Calls.Add($"LaunchReviewFlow {info.Id}");
        var op = new ReviewLaunchOperation();
        _defer.Post(() => op.Finish(null));
        return op;
    }
}
