namespace Tiltini.Platform.Os;

/// <summary>An answer from the review service that arrives later; <see cref="Error"/> is set when it failed.</summary>
public sealed class ReviewOperation<T>
{
    private volatile bool _done;
    public bool isDone => _done;
    public string? Error { get; private set; }
    public T? Result { get; private set; }

    public void Succeed(T result) { if (_done) return; Result = result; _done = true; }
    public void Fail(string error) { if (_done) return; Error = error; _done = true; }
}

/// <summary>What the store hands out to launch one review.</summary>
public sealed record ReviewTicket(string Id);

/// <summary>The store's in-app review: ask for a review flow, then launch it with the ticket.</summary>
public interface IReviewService
{
    ReviewOperation<ReviewTicket> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(ReviewTicket ticket);
}

/// <summary>
/// No store runs on a desktop: every request fails at once, so the game falls back to the store page.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const string NoStore = "no in-app review on this system";

    public ReviewOperation<ReviewTicket> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewTicket>();
        op.Fail(NoStore);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewTicket ticket)
    {
        var op = new ReviewOperation<bool>();
        op.Fail(NoStore);
        return op;
    }
}

/// <summary>The review service in use and the store page of this application.</summary>
public static class InAppReview
{
    /// <summary>The registered review service, the desktop one when none is.</summary>
    public static IReviewService Service => Runtime.Current.GetService<IReviewService>() ?? Desktop;

    private static readonly DesktopReviewService Desktop = new();

    /// <summary>The store page of <paramref name="applicationId"/> as the phone store names it.</summary>
    public static string StorePage(string applicationId) => "market://details?id=" + applicationId;
}
