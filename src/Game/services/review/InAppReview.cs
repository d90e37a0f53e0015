using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Platform.Review;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// Asks the store's in-app review service for its dialog when the player gives the top rating; when
/// the service cannot, the game's own store page opens instead. Lives once, across scene loads.
/// </summary>
public class InAppReview : Behaviour
{
    public const string StoreUrlPrefix = "market://details?id=";

    public static InAppReview? I;
    internal IReviewClient? reviewManager;
    internal ReviewInfo? playReviewInfo;

    protected override void Awake() => OwnInstance.Register(ref I, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
    }

    /// <summary>Starts a review request of its own and returns at once.</summary>
    public void StartRequestReview()
    {
        Log.Info("In-app review: requested");
        StartCoroutine(RequestReview());
    }

    IEnumerator RequestReview()
    {
        reviewManager = PlatformServices.Review.CreateClient();
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Warning($"In-app review: the flow request failed ({request.Error}); the store page opens instead");
            OpenStorePage();
            yield break;
        }
        playReviewInfo = request.Result;
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo!);
        while (!launch.IsDone) yield return null;
        playReviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Warning($"In-app review: the launch failed ({launch.Error}); the store page opens instead");
            OpenStorePage();
        }
    }

    static void OpenStorePage()
    {
        try { PlatformServices.Links.OpenURL(StoreUrlPrefix + Application.identifier); }
        catch (Exception e) { Log.Exception(e); }
    }
}
