/*
 * Connects the ad SDK's callbacks to the bus and analytics, and carries interstitial and rewarded
 * ads from load to show. A request stores its placement and evaluates a pipeline; if the
 * conditions set in OnSdkInitialized hold, a show step announces the start and calls the SDK. Load
 * callbacks keep the latest ad info and reset the retry index, while load failures restart a timer
 * that loads again. Hidden and display-failed callbacks request the next ad before they notify
 * listeners. The conversions at the end turn SDK objects into the types sent on the bus.
 */
using System.Globalization;
using Platform.Sdks.Ads;
using com.orvane.sdk.utilities;

namespace com.orvane.sdk;

public sealed partial class OrvaneMaxSDK
{
    private const string Int = OrvaneEvent.Advertisement.Interstitial.PREFIX;
    private const string Rew = OrvaneEvent.Advertisement.Rewarded.PREFIX;
    private const string Ban = OrvaneEvent.Advertisement.Banner.PREFIX;

    /// <summary>
    /// Awake calls this before InitializeSdk, so callbacks raised during initialisation find their
    /// handlers. The lambdas cannot be removed later, as no reference to them is kept.
    /// </summary>
    private void Subscribe()
    {
        _sdk.BannerLoaded += (_, i) => Send(OrvaneEvent.Advertisement.Banner.ON_AD_LOADED_EVENT, Info(i, OrvaneAdType.BANNER), "AD_BANNER_LOADED");
        // A failed banner load is reported but starts no retry timer, unlike the other three
        // formats.
        _sdk.BannerLoadFailed += (_, e) =>
        {
            OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Banner.ON_AD_LOAD_FAILED_EVENT, ConvertToOrvaneAdErrorType(e, OrvaneAdType.BANNER));
            SendErrorEvent("AD_BANNER_REQ_ERROR", e.Code, null);
        };
        _sdk.BannerClicked += (_, i) => Send(OrvaneEvent.Advertisement.Banner.ON_AD_CLICKED_EVENT, Info(i, OrvaneAdType.BANNER), "AD_BANNER_CLICKED");
        _sdk.BannerRevenuePaid += (_, i) => Revenue(OrvaneEvent.Advertisement.Banner.ON_AD_REVENUE_PAID_EVENT, i, OrvaneAdType.BANNER, "AD_BANNER_REVENUE_PAID_EVENT");

        _sdk.InterstitialLoaded += OnInterstitialLoaded;
        _sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _sdk.InterstitialDisplayed += (_, i) => Send(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAYED_EVENT, Info(i, OrvaneAdType.INTERSTITIAL), "AD_INT_DISPLAYED");
        _sdk.InterstitialClicked += (_, i) => Send(OrvaneEvent.Advertisement.Interstitial.ON_AD_CLICKED_EVENT, Info(i, OrvaneAdType.INTERSTITIAL), "AD_INT_CLICKED");
        _sdk.InterstitialHidden += OnInterstitialHidden;
        _sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        _sdk.InterstitialRevenuePaid += (_, i) => Revenue(OrvaneEvent.Advertisement.Interstitial.ON_AD_REVENUE_PAID_EVENT, i, OrvaneAdType.INTERSTITIAL, "AD_INT_REVENUE_PAID");

        _sdk.RewardedLoaded += OnRewardedLoaded;
        _sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        _sdk.RewardedDisplayed += (_, i) => Send(OrvaneEvent.Advertisement.Rewarded.ON_AD_DISPLAYED_EVENT, Info(i, OrvaneAdType.REWARDED), "AD_REW_DISPLAYED");
        _sdk.RewardedClicked += (_, i) => Send(OrvaneEvent.Advertisement.Rewarded.ON_AD_CLICKED_EVENT, Info(i, OrvaneAdType.REWARDED), "AD_REW_CLICKED");
        _sdk.RewardedRevenuePaid += (_, i) => Revenue(OrvaneEvent.Advertisement.Rewarded.ON_AD_REVENUE_PAID_EVENT, i, OrvaneAdType.REWARDED, "AD_REW_REVENUE_PAID");
        _sdk.RewardedHidden += OnRewardedHidden;
        _sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        _sdk.RewardedReceivedReward += OnRewardedReceivedReward;

        _sdk.AppOpenLoaded += OnAppOpenLoaded;
        _sdk.AppOpenLoadFailed += OnAppOpenLoadFailed;
        _sdk.AppOpenDisplayed += (_, _) => Analytics("AD_APPOPEN_DISPLAYED");
        _sdk.AppOpenDisplayFailed += (_, e, _) => OrvaneSDK.SendAnalyticEvent("AD_APPOPEN_DISPLAY_FAILED",
            new Dictionary<string, object> { ["errorCode"] = e.Code, ["message"] = e.Message }, null);
        _sdk.AppOpenClicked += (_, _) => Analytics("AD_APPOPEN_CLICKED");
        _sdk.AppOpenRevenuePaid += (_, i) =>
        {
            OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.ON_IMPRESSION_DATA_READY, ConvertToImpressionData(i));
            Analytics("AD_APPOPEN_REVENUE_PAID_EVENT");
        };
        _sdk.AppOpenHidden += (_, _) =>
        {
            // Keeps an ad in stock for the next return to the foreground, unless app-open ads were
            // switched off meanwhile.
            if (AppOpenId.Length > 0 && _isAppOpenEnabled) LoadAppOpen();
        };
    }

    // ---- interstitial ----

    private void ShowInterstitial(string placement) => RequestInterstitial(placement, _interstitialPipeline);

    private void ShowInterstitialGapless(string placement) => RequestInterstitial(placement, _noTouchInterstitialPipeline);

    private void RequestInterstitial(string placement, OrvaneSDK.Pipeline pipeline)
    {
        if (!_isInterstitialEnabled)
        {
            // Callers that continue on the hidden event still get it, though no ad ran. The
            // payload is an empty string instead of an OrvaneAdInfo, so listeners must accept
            // both.
            OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, "");
            return;
        }
        // Must be set before Evaluate, because InterstitialShowStep reads it when the pipeline
        // succeeds.
        _interstitialImpressionSource = placement;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.AD_INT_OPP);
        pipeline.Evaluate();
    }

    private void InterstitialShowStep()
    {
        // The info comes from the last load; before any load, InfoOrNew supplies one with just the
        // format.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.AD_INT_START, InfoOrNew(_lastLoadedIntAdInfo, OrvaneAdType.INTERSTITIAL));
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_JUST_BEFORE_AD_START);
        _sdk.ShowInterstitial(InterstitialId, _interstitialImpressionSource);
    }

    private void InGapReport()
    {
        // Runs when a pipeline refuses. A ready ad means the gap timer was the cause, and that is
        // what gets counted; the gapless pipeline tests readiness alone, so its refusals normally
        // send nothing.
        if (IsInterstitialReady()) OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.AD_INT_G_OPP);
    }

    private void LoadInterstitial()
    {
        _sdk.LoadInterstitial(InterstitialId);
        Analytics("AD_INT_LOAD_REQUESTED");
    }

    public static void EnableInterstitial()
    {
        if (_isInterstitialEnabled) return;
        _isInterstitialEnabled = true;
        // The null-conditional call also skips its argument, so a missing instance is fine; before
        // initialisation StartupLoads does the loading.
        _instance?.LoadWhenStarted(_instance.LoadInterstitial);
    }

    /// <summary>
    /// A loaded ad stays in the SDK, but RequestInterstitial refuses it and the hidden and
    /// display-failed handlers stop reloading.
    /// </summary>
    public static void DisableInterstitial() => _isInterstitialEnabled = false;

    private void OnInterstitialLoaded(string unit, SdkAdInfo info)
    {
        _lastLoadedIntAdInfo = info;
        // The next failure starts again from the first gap.
        _intRequestRetryIndex = 0;
        Send(OrvaneEvent.Advertisement.Interstitial.ON_AD_LOADED_EVENT, Info(info, OrvaneAdType.INTERSTITIAL), "AD_INT_LOADED");
    }

    private void OnInterstitialLoadFailed(string unit, SdkErrorInfo error)
    {
        // The returned index must be stored, or the following failure would reuse the same gap.
        _intRequestRetryIndex = ScheduleRetry(_interstitialRetryRequestTimer, _intRequestRetryIndex);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_LOAD_FAILED_EVENT, ConvertToOrvaneAdErrorType(error, OrvaneAdType.INTERSTITIAL));
        SendErrorEvent("AD_INT_REQ_ERROR", error.Code, null);
        if (error.Code == AdErrorCode.NoFill) Analytics("AD_INT_NO_FILL");
    }

    private void OnInterstitialHidden(string unit, SdkAdInfo info)
    {
        // Requested before the event, so the next ad is already loading while listeners run. The
        // event then restarts the gap timer through ResetGapTimerOnCallback.
        if (_isInterstitialEnabled) LoadInterstitial();
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, Info(info, OrvaneAdType.INTERSTITIAL));
    }

    private void OnInterstitialDisplayFailed(string unit, SdkErrorInfo error, SdkAdInfo info)
    {
        // The failed ad is replaced at once. No hidden event is sent from here, so the gap timer
        // keeps its state.
        if (_isInterstitialEnabled) LoadInterstitial();
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAY_FAILED_EVENT, ConvertToOrvaneAdErrorType(error, OrvaneAdType.INTERSTITIAL));
        SendErrorEvent("AD_INT_SHOW_ERROR", error.Code, new Dictionary<string, object> { ["adNetwork"] = info.NetworkName });
    }

    // ---- rewarded ----

    private void ShowRewarded(string placement)
    {
        // Rewarded ads have no enabled flag, so the no-ads gate leaves them alone; the spam timer
        // and readiness decide.
        _rewardedImpressionSource = placement;
        _rewardedPipeline.Evaluate();
    }

    private void RewardedShowStep()
    {
        // Clears the outcome of the previous show; otherwise an ad closed early could report the
        // earlier reward.
        _rewardedResult = false;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.AD_REW_START, InfoOrNew(_lastLoadedRewAdInfo, OrvaneAdType.REWARDED));
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Rewarded.ON_JUST_BEFORE_AD_START);
        _sdk.ShowRewardedAd(RewardedId, _rewardedImpressionSource);
        // Refuses a second request for as long as the timer of duration 1 runs, for example after
        // a double tap.
        _rewardedSpamPreventTimer.Restart();
    }

    private void LoadRewarded()
    {
        _sdk.LoadRewardedAd(RewardedId);
        Analytics("AD_REW_LOAD_REQUESTED");
    }

    private void OnRewardedLoaded(string unit, SdkAdInfo info)
    {
        _lastLoadedRewAdInfo = info;
        _rewRequestRetryIndex = 0;
        Send(OrvaneEvent.Advertisement.Rewarded.ON_AD_LOADED_EVENT, Info(info, OrvaneAdType.REWARDED), "AD_REW_LOADED");
    }

    private void OnRewardedLoadFailed(string unit, SdkErrorInfo error)
    {
        _rewRequestRetryIndex = ScheduleRetry(_rewardedRetryRequestTimer, _rewRequestRetryIndex);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Rewarded.ON_AD_LOAD_FAILED_EVENT, ConvertToOrvaneAdErrorType(error, OrvaneAdType.REWARDED));
        SendErrorEvent("AD_REW_REQ_ERROR", error.Code, null);
        if (error.Code == AdErrorCode.NoFill) Analytics("AD_REW_NO_FILL");
    }

    private void OnRewardedReceivedReward(string unit, SdkAdInfo info)
    {
        // OnRewardedHidden reads this flag, so the reward callback has to come before the hidden
        // one to count.
        _rewardedResult = true;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Rewarded.ON_AD_RECEIVED_REWARD_EVENT, Info(info, OrvaneAdType.REWARDED));
    }

    private void OnRewardedHidden(string unit, SdkAdInfo info)
    {
        LoadRewarded();
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Rewarded.ON_AD_HIDDEN_EVENT, Info(info, OrvaneAdType.REWARDED));
        // Pairs the placement with the outcome: closing placement "shop" early gives ("shop",
        // false), and earning the reward first gives ("shop", true).
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (info.Placement, _rewardedResult));
    }

    private void OnRewardedDisplayFailed(string unit, SdkErrorInfo error, SdkAdInfo info)
    {
        LoadRewarded();
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Rewarded.ON_AD_DISPLAY_FAILED_EVENT, ConvertToOrvaneAdErrorType(error, OrvaneAdType.REWARDED));
        // Listeners waiting for the outcome get one here too; it is false unless a reward was
        // received since RewardedShowStep cleared the flag.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (info.Placement, _rewardedResult));
        SendErrorEvent("AD_REW_SHOW_ERROR", error.Code, new Dictionary<string, object> { ["adNetwork"] = info.NetworkName });
    }

    // ---- shared steps ----

    /// <summary>Restarts the kind's retry timer with the delay at <paramref name="index"/>; returns the next index.</summary>
    private int ScheduleRetry(Timer timer, int index)
    {
        // Without gaps there is no retry, and the index is returned unchanged.
        if (_requestGaps is not { Length: > 0 } gaps) return index;
        // With gaps {5, 10, 30}, index 0 waits 5 and returns 1, index 1 waits 10 and returns 2,
        // and index 2 waits 30 and returns 2, so the last gap repeats. The clamp also keeps the
        // index inside the array.
        timer.SetDuration(gaps[index]).Restart();
        return System.Math.Min(index + 1, gaps.Length - 1);
    }

    private void LoadWhenStarted(Action load)
    {
        // Skipped before initialisation, when StartupLoads will load according to the enabled
        // flags; loading here too would double the request.
        if (_initialized) load();
    }

    /// <summary>Sends "InternalAnalytic_OnAdErrorEvent" with (name, {"code": the SDK's code, ...additional}).</summary>
    private static void SendErrorEvent(string maxEventName, AdErrorCode errorCode, Dictionary<string, object>? additional)
    {
        var parameters = new Dictionary<string, object> { ["code"] = errorCode };
        if (additional is not null) DictionaryUtilities.AddRange(parameters, additional, DictionaryUtilities.ConflictMode.OVERWRITE);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.AD_ERROR, (maxEventName, parameters));
    }

    private static void Send(string busEvent, OrvaneAdInfo info, string analyticsEvent)
    {
        OrvaneSDK.SendSDKEvent(busEvent, info);
        Analytics(analyticsEvent);
    }

    private static void Revenue(string busEvent, SdkAdInfo info, OrvaneAdType type, string analyticsEvent)
    {
        // A negative amount stays as it is in this info but becomes 0 in the impression data: -1
        // gives Revenue -1 here and 0 in the next event.
        OrvaneSDK.SendSDKEvent(busEvent, Info(info, type));
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.ON_IMPRESSION_DATA_READY, ConvertToImpressionData(info));
        Analytics(analyticsEvent);
    }

    private static void Analytics(string name) => OrvaneSDK.SendAnalyticEvent(name, null, null);

    private static OrvaneAdInfo Info(SdkAdInfo info, OrvaneAdType type) => ConvertToOrvaneAdInfoType(info, type);

    private static OrvaneAdInfo InfoOrNew(SdkAdInfo? info, OrvaneAdType type) => info is null ? OrvaneAdInfo.New(type) : ConvertToOrvaneAdInfoType(info, type);

    // ---- conversions ----

    public static OrvaneAdInfo ConvertToOrvaneAdInfoType(SdkAdInfo adInfo, OrvaneAdType adType) => new()
    {
        AdType = adType,
        AdNetwork = adInfo.NetworkName,
        AdPlacement = adInfo.Placement,
        Precision = adInfo.RevenuePrecision,
        Revenue = adInfo.Revenue,
    };

    /// <summary>
    /// The type is Custom for whatever code the SDK gave; the code itself travels in
    /// SendErrorEvent.
    /// </summary>
    public static OrvaneAdError ConvertToOrvaneAdErrorType(SdkErrorInfo adError, OrvaneAdType adType) => new(adType, OrvaneAdErrorType.Custom)
    {
        Error = adError.AdLoadFailureInfo,
        Description = adError.Message,
    };

    /// <summary>
    /// Country comes from the stored configuration, so it is null until OnSdkInitialized has run.
    /// </summary>
    public static OrvaneAdImpressionData ConvertToImpressionData(SdkAdInfo adInfo) => new()
    {
        Country = _sdkConfiguration?.CountryCode,
        AdUnit = adInfo.AdUnitIdentifier,
        Placement = adInfo.Placement,
        AdNetwork = adInfo.NetworkName,
        Revenue = System.Math.Max(adInfo.Revenue, 0),
        Precision = adInfo.RevenuePrecision,
    };

    /// <summary>
    /// Numbers are written with the invariant culture, so 0.0125 reads "0.0125" even on a device
    /// that uses a decimal comma.
    /// </summary>
    public static Dictionary<string, object> ConvertToDictionary(SdkAdInfo adInfo) => new()
    {
        ["AdUnitIdentifier"] = adInfo.AdUnitIdentifier,
        ["AdFormat"] = adInfo.AdFormat,
        ["NetworkName"] = adInfo.NetworkName,
        ["NetworkPlacement"] = adInfo.NetworkPlacement,
        ["Placement"] = adInfo.Placement,
        ["CreativeIdentifier"] = adInfo.CreativeIdentifier,
        ["Revenue"] = adInfo.Revenue.ToString(CultureInfo.InvariantCulture),
        ["RevenuePrecision"] = adInfo.RevenuePrecision,
        ["LatencyMillis"] = adInfo.LatencyMillis.ToString(CultureInfo.InvariantCulture),
        ["DspName"] = adInfo.DspName,
    };
}
