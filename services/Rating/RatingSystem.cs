using System.Collections;
using System.Globalization;
using Platform.Core;
using Platform.Scene;
using Platform.Sdks.Review;
using Platform.Sdks.Urls;

namespace com.orvane.sdk;

/// <summary>
/// Answers every rating request ("AppRating_OnRateEvent", sent by <see cref="OrvaneSDK.ShowRateUs"/>) with the
/// store's two-step in-app review flow, run as a routine on the SDK's routine runner. Failures are only
/// logged; the app never learns whether the player rated. Requests are neither queued nor merged.
/// </summary>
public static class RatingSystem
{
    public const string Label = "RatingSystem";
    public const string StorePageFormat = "market://details?id={0}&reviewId=0";

    private sealed class State
    {
        public IStoreReview? _reviewManager;
        public Func<IStoreReview> ReviewProvider = () => SimulatedStoreReview.Current;
    }

    private static State S => EngineLocal<State>.Value;

    private static IStoreReview? _reviewManager { get => S._reviewManager; set => S._reviewManager = value; }

    /// <summary>The review client; the engine's simulated store review unless a test sets another.</summary>
    internal static Func<IStoreReview> ReviewProvider { get => S.ReviewProvider; set => S.ReviewProvider = value; }

    /// <summary>Keeps the review client's callbacks alive across scene loads.</summary>
    public sealed class RatingSystemHelper : Behaviour;

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void RatingSystemInit()
    {
        _reviewManager = ReviewProvider();
        var helper = new SceneObject("RatingSystem");
        helper.AddComponent<RatingSystemHelper>();
        World.Current.DontDestroyOnLoad(helper);
        OrvaneSDK.AddListener(OrvaneEvent.AppRating.ON_RATE, (Action)Rate);
    }

    public static void Rate() => RequestRatingAsync();

    private static void RequestRatingAsync() => OrvaneSDK.CoroutineRunner.StartCoroutine(RequestRatingRoutine());

    private static IEnumerator RequestRatingRoutine()
    {
        var review = _reviewManager ??= ReviewProvider();
        var request = review.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != "None" || request.Result is null)
        {
            OrvaneSDK.Log(Label, request.Error);
            yield break;
        }
        var launch = review.LaunchReviewFlow(request.Result);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error != "None") OrvaneSDK.Log(Label, launch.Error);
    }

    /// <summary>Opens this app's page in the system's store application.</summary>
    public static void OpenRatePage() =>
        UrlOpener.Open(string.Format(CultureInfo.InvariantCulture, StorePageFormat, Application.identifier));
}
