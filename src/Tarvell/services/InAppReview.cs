namespace Tarvell.Services;

/// <summary>What the store hands out for one review flow; passed back unchanged to launch it.</summary>
public sealed record ReviewFlowInfo(string Id);

/// <summary>
/// The store's in-app review flow. The desktop has none: the game then sends players to the
/// store page instead. Answers arrive on the main thread.
/// </summary>
public interface IInAppReview
{
    /// <summary>Asks for a review flow; the answer is its information, or null after an error.</summary>
    void RequestReviewFlow(Action<ReviewFlowInfo?> onDone);

    /// <summary>Shows the review sheet; the answer is null once the flow is done, else the error.</summary>
    void LaunchReviewFlow(ReviewFlowInfo info, Action<string?> onDone);
}
