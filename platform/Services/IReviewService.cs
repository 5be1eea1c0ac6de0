namespace Platform.Services;

/// <summary>The app store's in-app review flow: ask for a flow, then launch it with the info the answer carries.</summary>
public interface IReviewService
{
    ReviewRequestOperation RequestReviewFlow();

    ReviewLaunchOperation LaunchReviewFlow(ReviewInfo info);
}
