namespace Fizzwell.Platform.Review;

/// <summary>What a step of the review flow reports: 0 no error, 1 the flow request failed, 2 the launch failed, 3 no store app.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorRequestingFlow = 1, ErrorLaunchingFlow = 2, NoStoreFound = 3 }

/// <summary>The store's permission to show its review dialog once, got from a flow request.</summary>
public sealed class ReviewInfo { }

/// <summary>An asynchronous step of the review flow; done once its error (and result) are in.</summary>
public class ReviewOperation
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public void Complete(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A flow request, whose result is the review data when it succeeded.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        Result = result;
        Complete(ReviewErrorCode.NoError);
    }
}

/// <summary>One client of the store's in-app review service.</summary>
public interface IReviewClient
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The store's in-app review service: clients are made for each request.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
