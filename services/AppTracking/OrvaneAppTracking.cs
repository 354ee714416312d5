/*
 * Listens on the SDK's event bus from three start-up hooks and translates what arrives there.
 * Opportunity and start events go through HandleAdOppTracking and HandleAdStartTracking, which
 * build the attribution and analytics payloads. Revenue is added to stored totals per ad kind;
 * changing one of those totals triggers ReCalculateLTVSum, which stores the sum and sends the
 * conversion steps it has newly reached. Custom and purchase events arrive as boxed tuples and
 * pass through ApplyOptions before tracking. The handlers share one State object holding the ids,
 * the timer, the last banner record and the last step sent.
 */
using System.Globalization;
using com.orvane.sdk.utilities;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Analytics;
using Platform.Sdks.Attribution;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// Turns the ad wrapper's internal ad events into attribution and analytics events, keeps the estimated
/// ad revenue (lifetime value) per ad kind with its conversion-step events, forwards the custom and
/// purchase attribution events of the facade, and feeds the second analytics service's ad events.
/// </summary>
public static class OrvaneAppTracking
{
    public enum AdType
    {
        Banner = 0,
        Interstitial = 1,
        Rewarded = 2,
    }

    /// <summary>
    /// The three limits are upper bounds of the estimated value, while the names carry the step
    /// size used below them: steps of 0.001 up to 0.05, 0.002 up to 0.1 and 0.005 up to 0.6. Beyond
    /// that the step is 0.01. ProcessDouble and IncreaseAmount must use the same limits, or the
    /// rounded value and the steps would lie on different grids.
    /// </summary>
    public const double _0_001_TILL = 0.05;
    public const double _0_002_TILL = 0.1;
    public const double _0_005_TILL = 0.6;
    public const string EVENT_PREFIX = "TL_conv_est_";
    public const string LAST_SENT_EST_LTV = "_lastSentEstLTV";
    public const string EST_LTV_INT = "TL_estLTV_INT", EST_LTV_RV = "TL_estLTV_RV", EST_LTV_BANNER = "TL_estLTV_Banner", EST_LTV_ALL = "TL_estLTV_ALL";
    /// <summary>
    /// COUNT_INT and COUNT_RV are running totals kept in UserData; the SHOW_COUNT keys below are
    /// read from UserSessionData and give the order of a show within the session.
    /// </summary>
    public const string COUNT_INT = "TL_count_INT", COUNT_RV = "TL_count_RV", CGI = "TL_CGI";
    public const string INT_SHOW_COUNT = "INT_SHOW_COUNT", REW_SHOW_COUNT = "REW_SHOW_COUNT";

    private static readonly string[] _progressKeys = ["LevelIndex", "LevelTag", "TriggerAction", "PrevOppLevelIndex"];

    /// <summary>
    /// One shared instance is passed with many events, so code that receives it must not change it.
    /// </summary>
    private static readonly Dictionary<string, object> _options_WithProgressTracking = new() { [OrvaneAnalytics.WITH_GAME_PROGRESS] = true };
    /// <summary>
    /// Holds the mutable values of the class. The private properties below forward to the instance
    /// that EngineLocal supplies, so handlers use them like static fields; new mutable state
    /// belongs here too.
    /// </summary>
    private sealed class State
    {
        public object? _lastBannerData;
        /// <summary>
        /// Both ids read NOT_SET until their initialization event has occurred. Init then replaces
        /// them with the stored value, which is null if nothing was stored.
        /// </summary>
        public string? _quillAppWiseUserID = OrvaneSDK.NOT_SET;
        public string? _atlasAdID = OrvaneSDK.NOT_SET;
        public Timer _timer = new();
        public double _lastSentEstLTV;
        public AttributionEvent? _murmurILRDEvent;
    }

    private static State S => EngineLocal<State>.Value;

    private static object? _lastBannerData { get => S._lastBannerData; set => S._lastBannerData = value; }
    private static string? _quillAppWiseUserID { get => S._quillAppWiseUserID; set => S._quillAppWiseUserID = value; }
    private static string? _atlasAdID { get => S._atlasAdID; set => S._atlasAdID = value; }
    /// <summary>
    /// Maps an option key to the code that extends the parameters when that key is present.
    /// ApplyOptions walks this table, so a further option needs just another entry.
    /// </summary>
    private static readonly (string Option, Action<Dictionary<string, object>, object?> Handler)[] _optionalExecutions =
    [
        (OrvaneAnalytics.WITH_GAME_PROGRESS, ApplyGameProgress),
    ];
    private static Timer _timer { get => S._timer; set => S._timer = value; }
    private static double _lastSentEstLTV { get => S._lastSentEstLTV; set => S._lastSentEstLTV = value; }
    private static AttributionEvent? _murmurILRDEvent { get => S._murmurILRDEvent; set => S._murmurILRDEvent = value; }

    // ---- start-up ----

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Init()
    {
        // The delegate type follows the payload: handlers that need the ad record or tuple are
        // registered as Action<object>, the others as a plain Action.
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_ERROR, (Action<object>)AdErrorHandler);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_G_OPP, (Action)AdIntGapOppHandler);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_M_OPP, (Action)AdIntMissedOppHandler);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_OPP, (Action)IntOppCallbackHandler, false, 0);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_REW_OPP, (Action)RewOppCallbackHandler, false, 0);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_BANNER_START, (Action<object>)BannerStartCallbackHandler);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_START, (Action<object>)IntStartCallbackHandler);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_REW_START, (Action<object>)RewStartCallbackHandler);
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Banner.ON_AD_REVENUE_PAID_EVENT, (Action<object>)BannerRevenueCallbackHandler);
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.ON_IMPRESSION_DATA_READY, (Action<object>)OnImpressionDataReady);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAppTracking.APP_TRACKER_CUSTOM_EVENT, (Action<object>)CustomAppTrackingEventHandler);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAppTracking.APP_TRACKER_IAP_EVENT, (Action<object>)IAPTrackingEventHandler);

        // The sum follows from changes to the three per-kind totals. EST_LTV_ALL is left out on
        // purpose of the loop: ReCalculateLTVSum updates that key itself and would otherwise
        // trigger itself again.
        foreach (var key in new[] { EST_LTV_INT, EST_LTV_RV, EST_LTV_BANNER }) UserData.AddAlteringCallback(key, ReCalculateLTVSum);

        // The tracker may have come up before this hook ran. In that case the handler is called
        // directly, because a listener added now would have missed the event.
        if (OrvaneSDK.IsEventEmitted(OrvaneEvent.InternalAppTracking.APP_TRACKER_INITIALIZED)) OnAppTrackerInitialized();
        else OrvaneSDK.AddListener(OrvaneEvent.InternalAppTracking.APP_TRACKER_INITIALIZED, (Action)OnAppTrackerInitialized, false, 0);

        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.Advertisement.ON_SDK_INITIALIZED_EVENT,
            () => _quillAppWiseUserID = UserData.Load<string?>(OrvaneMaxSDK.USER_ID_KEY, null));
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.InternalAppTracking.APP_TRACKER_INITIALIZED,
            () => _atlasAdID = UserData.Load<string?>("TL_UID", null));
    }

    /// <summary>Revenue forwarding to the social SDK's attribution event; nothing is registered without its token.</summary>
    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void InitializeMurmurILRD()
    {
        string? token = GetConfigSafe<string?>(SDKConfigKeys.STR_ATLAS_MURMUR_ILRD_EVENT_ID, null);
        // Without a token _murmurILRDEvent stays null and no listener is added.
        if (string.IsNullOrEmpty(token)) return;
        // This single event object is reused: the callbacks overwrite its revenue just before
        // tracking it.
        _murmurILRDEvent = new AttributionEvent(token);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_START, (Action<object>)AdInfoCallback);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_OPP, (Action<object>)AdInfoCallback);
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Banner.ON_AD_REVENUE_PAID_EVENT, (Action<object>)AdRevenuePaidCallback);
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void InitGAnalyticsTracking()
    {
        // Despite its name, ads holds the banner prefix. The loop uses it to stop after the four
        // load and click events for banners, so display and display-failure events are registered
        // for rewarded and interstitial ads alone.
        var ads = OrvaneEvent.Advertisement.Banner.PREFIX;
        foreach (var prefix in new[] { OrvaneEvent.Advertisement.Banner.PREFIX, OrvaneEvent.Advertisement.Rewarded.PREFIX, OrvaneEvent.Advertisement.Interstitial.PREFIX })
        {
            Track(prefix + "OnAdLoadRequested", TallyAdAction.Request);
            Track(prefix + "OnAdLoadedEvent", TallyAdAction.Loaded);
            Track(prefix + "OnAdLoadFailedEvent", TallyAdAction.Undefined);
            Track(prefix + "OnAdClickedEvent", TallyAdAction.Clicked);
            if (prefix == ads) continue;
            Track(prefix + "OnAdDisplayedEvent", TallyAdAction.Show);
            Track(prefix + "OnAdDisplayFailedEvent", TallyAdAction.FailedShow);
        }
        // The ad type is fixed here, so a reward is recorded even when the payload is not an
        // OrvaneAdInfo; network and placement are then null.
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Rewarded.ON_AD_RECEIVED_REWARD_EVENT, (Action<object>)(p =>
        {
            var info = p as OrvaneAdInfo;
            SdkStandIns.Current.Tally.RecordAdEvent(TallyAdAction.RewardReceived, TallyAdType.RewardedVideo, info?.AdNetwork, info?.AdPlacement);
        }));
    }

    /// <summary>
    /// The payload's type picks the overload: an OrvaneAdError carries its ad record inside and
    /// adds an error type, an OrvaneAdInfo is used directly. A payload of another type, or null,
    /// records nothing.
    /// </summary>
    private static void Track(string busEvent, TallyAdAction action) =>
        OrvaneSDK.AddListener(busEvent, (Action<object>)(payload =>
        {
            var tally = SdkStandIns.Current.Tally;
            if (payload is OrvaneAdError error)
                tally.RecordAdEvent(action, GetGAAdType(error.AdInfo.AdType), error.AdInfo.AdNetwork, error.AdInfo.AdPlacement, GetGAAdErrorType(error.AdErrorType));
            else if (payload is OrvaneAdInfo info)
                tally.RecordAdEvent(action, GetGAAdType(info.AdType), info.AdNetwork, info.AdPlacement);
        }));

    internal static TallyAdType GetGAAdType(OrvaneAdType type) => type switch
    {
        OrvaneAdType.BANNER => TallyAdType.Banner,
        OrvaneAdType.REWARDED => TallyAdType.RewardedVideo,
        OrvaneAdType.INTERSTITIAL => TallyAdType.Interstitial,
        _ => TallyAdType.Undefined,
    };

    /// <summary>
    /// Custom errors map to Unknown, while kinds without a case of their own become Undefined, so
    /// the two remain distinguishable in the reports.
    /// </summary>
    internal static TallyAdError GetGAAdErrorType(OrvaneAdErrorType type) => type switch
    {
        OrvaneAdErrorType.Custom => TallyAdError.Unknown,
        OrvaneAdErrorType.NoConnection => TallyAdError.Offline,
        OrvaneAdErrorType.NoFill => TallyAdError.NoFill,
        _ => TallyAdError.Undefined,
    };

    // ---- tracker ----

    private static void OnAppTrackerInitialized()
    {
        OrvaneAtlas.RetrieveIfInformationIsGatherable(gatherable => OrvaneSDK.UpdateUserProperty(CGI, gatherable ? 1 : 0));
        // The default lies one step below zero: -0.001 + 0.001 makes 0.000 the first step, so a
        // new user's first recalculation also sends the event for zero.
        _lastSentEstLTV = UserData.Load(LAST_SENT_EST_LTV, -0.001);
        // Starts the clock that HandleAdOppTracking reports as elapsed time. The huge duration
        // keeps it from running out during a session.
        _timer.SetDuration(float.MaxValue).Start();
    }

    // ---- listeners ----

    private static void AdErrorHandler(object payload)
    {
        // Unboxing needs exactly this tuple type; a sender that changes the element types or their
        // order causes an InvalidCastException here. The nullable mark has no effect at run time.
        var (eventName, parameters) = ((string, Dictionary<string, object>?))payload;
        OrvaneSDK.SendAnalyticEvent(eventName, parameters, null);
    }

    private static void AdIntGapOppHandler() => OrvaneSDK.SendAnalyticEvent("AD_INT_GOPP", null, _options_WithProgressTracking);
    private static void AdIntMissedOppHandler() => OrvaneSDK.SendAnalyticEvent("AD_INT_MOPP", null, _options_WithProgressTracking);
    private static void IntOppCallbackHandler() => HandleAdOppTracking(AdType.Interstitial);
    private static void RewOppCallbackHandler() => HandleAdOppTracking(AdType.Rewarded);
    private static void BannerStartCallbackHandler(object adInfo) => _lastBannerData = adInfo;
    private static void IntStartCallbackHandler(object adInfo) => HandleAdStartTracking(adInfo, AdType.Interstitial);
    private static void RewStartCallbackHandler(object adInfo) => HandleAdStartTracking(adInfo, AdType.Rewarded);
    private static void OnImpressionDataReady(object data) => OrvaneAtlas.TrackRevenue((OrvaneAdImpressionData)data);

    private static void BannerRevenueCallbackHandler(object payload)
    {
        var adInfo = (OrvaneAdInfo)payload;
        if (adInfo.Revenue is { } revenue)
        {
            // A negative revenue counts as zero, so the stored total cannot fall: 0.010 plus 0.002
            // gives 0.012, while 0.010 with a revenue of -1 stays 0.010. Updating the key is what
            // leads to ReCalculateLTVSum.
            OrvaneSDK.UpdateUserProperty(EST_LTV_BANNER, UserData.Load(EST_LTV_BANNER, 0d) + System.Math.Max(0, revenue));
            OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.ROAS, adInfo);
        }
        if (_lastBannerData is null)
        {
            // No module sends the banner start, so banner start tracking has no record to work with.
            Log.Debug("[OrvaneAppTracking] Banner start tracking skipped: no banner start record.");
            return;
        }
        HandleAdStartTracking(_lastBannerData, AdType.Banner);
    }

    // ---- opportunities and starts ----

    private static void HandleAdOppTracking(AdType type)
    {
        try
        {
            string token, status, eventName;
            int shown;
            // Both branches fill the same four locals, so the code after them is shared. The
            // opportunity is only reported here; the session's show count is read and not changed.
            if (type == AdType.Interstitial)
            {
                token = GetConfigSafe(SDKConfigKeys.STR_ATLAS_INTERSTITIAL_OPP_EVENT_ID, "") ?? "";
                shown = (int)UserSessionData.GetUserSessionValue(INT_SHOW_COUNT, 0)!;
                // The gap is tested first, so an interstitial that is loaded but still inside the
                // gap is reported as gapNotReached and not as showed.
                status = OrvaneSDK.IsInterstitialInGap() ? "gapNotReached" : OrvaneSDK.IsInterstitialAdReady() ? "showed" : "notFilled";
                eventName = "AD_INT_OPP";
            }
            else
            {
                token = GetConfigSafe(SDKConfigKeys.STR_ATLAS_REWARDED_OPP_EVENT_ID, "") ?? "";
                shown = (int)UserSessionData.GetUserSessionValue(REW_SHOW_COUNT, 0)!;
                status = OrvaneSDK.IsRewardedAdReady() ? "showed" : "notFilled";
                eventName = "AD_REW_OPP";
            }
            // The key of the time value changes with the session's show count: "first" while no
            // start of this kind has been counted, "gap" afterwards. The value has two decimals
            // and a decimal point in all cultures, such as "12.50".
            var parameters = new Dictionary<string, object>
            {
                [shown == 0 ? "first" : "gap"] = _timer.ElapsedTime.ToString("0.00", CultureInfo.InvariantCulture),
                ["status"] = status,
                ["is_user_id"] = _quillAppWiseUserID!,
                ["atlas_ad_id"] = _atlasAdID!,
            };
            OrvaneSDK.SendAppTrackingEvent(token, parameters, _options_WithProgressTracking);
            OrvaneSDK.SendAnalyticEvent(eventName, parameters, _options_WithProgressTracking);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    /// <summary>
    /// Builds two payloads side by side: record for attribution and analytics for the analytics
    /// event. The switch sets the token, the event name and the counters, and the code after it
    /// adds the fields common to the ad kinds. A payload of the wrong type throws inside the try
    /// and ends up in LogFailure, so the exception does not reach the event bus.
    /// </summary>
    private static void HandleAdStartTracking(object? payload, AdType type)
    {
        try
        {
            var adInfo = (OrvaneAdInfo)payload!;
            var record = new AppTrackingEvent();
            var analytics = new Dictionary<string, object>();
            string baseName;
            switch (type)
            {
                case AdType.Interstitial:
                    record.eventToken = GetConfigSafe(SDKConfigKeys.STR_ATLAS_INTERSTITIAL_EVENT_ID, "");
                    CountStart(adInfo, EST_LTV_INT, COUNT_INT, INT_SHOW_COUNT, record, analytics);
                    baseName = "AD_INT_START";
                    break;
                case AdType.Rewarded:
                    record.eventToken = GetConfigSafe(SDKConfigKeys.STR_ATLAS_REWARDED_EVENT_ID, "");
                    CountStart(adInfo, EST_LTV_RV, COUNT_RV, REW_SHOW_COUNT, record, analytics);
                    baseName = "AD_REW_START";
                    break;
                // Banners skip CountStart: BannerRevenueCallbackHandler has already added the
                // revenue to the banner total before calling this method, and no show order is
                // kept for them.
                default:
                    record.eventToken = GetConfigSafe(SDKConfigKeys.STR_ATLAS_BANNER_EVENT_ID, "");
                    baseName = "AD_BANNER_START";
                    break;
            }

            record.addCallbackParameter("med", "ironSrc");
            record.addCallbackParameter("auctionId", adInfo.AuctionID);
            record.addCallbackParameter("adUnit", adInfo.AdUnit);
            record.addCallbackParameter("country", adInfo.Country);
            record.addCallbackParameter("ab", adInfo.AB);
            record.addCallbackParameter("segmentName", adInfo.SegmentName);
            record.addCallbackParameter("adNetwork", adInfo.AdNetwork);
            record.addCallbackParameter("instanceName", adInfo.InstanceName);
            record.addCallbackParameter("instanceId", adInfo.InstanceId);
            record.addCallbackParameter("precision", adInfo.Precision);
            record.addCallbackParameter("encryptedCPM", adInfo.EncryptedCPM);
            record.addCallbackParameter("impSource", adInfo.ImpressionSource);
            record.addCallbackParameter("is_user_id", _quillAppWiseUserID);
            record.addCallbackParameter("atlas_ad_id", _atlasAdID);
            // A missing revenue leaves the parameter out instead of sending zero. Six decimals
            // keep small amounts visible: 0.0012345 is sent with its leading digits intact.
            if (adInfo.Revenue is { } revenue) record.addCallbackParameter("revenue", revenue.ToString("F6", CultureInfo.InvariantCulture));
            if (adInfo.LifetimeRevenue is { } lifetime) record.addCallbackParameter("lifetimeRevenue", lifetime.ToString("F6", CultureInfo.InvariantCulture));
            // Read after the switch, because CountStart may have raised the total of this ad kind
            // and with it the sum stored under EST_LTV_ALL.
            record.addCallbackParameter("UserLTV", string.Format(CultureInfo.InvariantCulture, "{0:F6}", UserData.Load(EST_LTV_ALL, 0d)));

            // Game progress is passed explicitly here because this call bypasses ApplyOptions; the
            // analytics event below asks for it through its options.
            OrvaneAtlas.TrackEvent(record, GameProgressKeys());

            analytics["adUnit"] = adInfo.AdUnit;
            analytics["country"] = adInfo.Country;
            analytics["ab"] = adInfo.AB;
            analytics["segmentName"] = adInfo.SegmentName;
            analytics["adNetwork"] = adInfo.AdNetwork;
            analytics["instanceName"] = adInfo.InstanceName;
            analytics["instanceId"] = adInfo.InstanceId;
            analytics["impSource"] = adInfo.ImpressionSource;
            analytics["is_user_id"] = _quillAppWiseUserID!;
            analytics["atlas_ad_id"] = _atlasAdID!;
            OrvaneSDK.SendAnalyticEvent(baseName + "_Quill", analytics, _options_WithProgressTracking);

            if (adInfo.Revenue is not null) OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.ROAS, adInfo);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    /// <summary>
    /// Adds the revenue to the stored total, raises the stored count and works out the show's
    /// position in the session. The position goes into both payloads as text, so attribution and
    /// analytics agree on it. A null revenue leaves the total alone, but the show is still counted.
    /// </summary>
    private static void CountStart(OrvaneAdInfo adInfo, string ltvKey, string countKey, string showCountKey,
        AppTrackingEvent record, Dictionary<string, object> analytics)
    {
        if (adInfo.Revenue is { } revenue)
            OrvaneSDK.UpdateUserProperty(ltvKey, UserData.Load(ltvKey, 0d) + System.Math.Max(0, revenue));
        OrvaneSDK.UpdateUserProperty(countKey, UserData.Load(countKey, 0) + 1);
        // The session value holds the shows counted so far, so the first show gets order 1. Saving
        // it below is also what switches HandleAdOppTracking from "first" to "gap".
        int showOrder = (int)UserSessionData.GetUserSessionValue(showCountKey, 0)! + 1;
        string text = showOrder.ToString(CultureInfo.InvariantCulture);
        record.addCallbackParameter("ShowOrder", text);
        analytics["ShowOrder"] = text;
        UserSessionData.SetUserSessionValue(showCountKey, showOrder);
    }

    private static void LogFailure(Exception e) =>
        OrvaneSDK.LogError("OrvaneAppTracking Send App Tracking Analytic Exception \n|-" + e.Message + "\n |-" + e.StackTrace);

    /// <summary>
    /// Picks the entries named in _progressKeys out of the full progress parameters, so attribution
    /// events do not carry the rest.
    /// </summary>
    private static Dictionary<string, object> GameProgressKeys() =>
        DictionaryUtilities.GetSubDictionary(InGameAnalyticsProvider.GetGameProgressTracingParameters(), _progressKeys);

    // ---- lifetime value ----

    private static void ReCalculateLTVSum(object? _)
    {
        double sum = UserData.Load(EST_LTV_INT, 0d) + UserData.Load(EST_LTV_RV, 0d) + UserData.Load(EST_LTV_BANNER, 0d);
        OrvaneSDK.UpdateUserProperty(EST_LTV_ALL, sum);
        SendEstLTVUpdatedEvents(sum);
    }

    /// <summary>
    /// Sends one event per grid step between the last step sent and the current value. With 0.004
    /// sent last and a new value of 0.0063, the value snaps to 0.006 and the events for 0.005 and
    /// 0.006 go out; 0.007 ends the loop. A value below the next step sends nothing, so a step
    /// already passed is not repeated.
    /// </summary>
    internal static void SendEstLTVUpdatedEvents(double estLTV)
    {
        double r = ProcessDouble(estLTV);
        // Each step starts from the rounded value, so rounding noise cannot shift the step grid.
        double a = Round3(_lastSentEstLTV + IncreaseAmount(_lastSentEstLTV));
        // Ends because IncreaseAmount is at least 0.001, which survives the rounding to three
        // decimals.
        while (r >= a)
        {
            SendAnalyticEstLTVEventAndUpdateLastSent(a);
            a = Round3(a + IncreaseAmount(a));
        }
    }

    /// <summary>Snaps a lifetime value down to the conversion-step grid.</summary>
    internal static double ProcessDouble(double value)
    {
        double r = Round3(value);
        if (r <= _0_001_TILL) return r;
        // The last of the three decimals. Rounding before the cast matters, since a product just
        // below a whole number would otherwise be cut to the digit beneath it.
        int d = (int)System.Math.Round(r * 1000) % 10;
        if (r <= _0_002_TILL)
        {
            // Odd thousandths drop to the even one below: 0.057 becomes 0.056.
            if (d % 2 == 1) r -= 0.001;
        }
        else if (r <= _0_005_TILL)
        {
            // Digits 0 and 5 are on the grid already. Others drop to the nearer of the two below:
            // 0.238 becomes 0.235 and 0.234 becomes 0.230. Above the last limit the digit is
            // removed entirely, so 0.678 becomes 0.670.
            if (d % 5 == 0) { }
            else if (d >= 6) r -= (d - 5) * 0.001;
            else r -= d * 0.001;
        }
        else r -= d * 0.001;
        return Round3(r);
    }

    /// <summary>
    /// The comparisons are strict, so a value exactly on a limit takes the wider step: 0.050 is
    /// followed by 0.052, 0.100 by 0.105 and 0.600 by 0.610.
    /// </summary>
    internal static double IncreaseAmount(double value) =>
        value < _0_001_TILL ? 0.001 : value < _0_002_TILL ? 0.002 : value < _0_005_TILL ? 0.005 : 0.01;

    private static double Round3(double v) => System.Math.Round(v, 3, MidpointRounding.ToEven);

    private static void SendAnalyticEstLTVEventAndUpdateLastSent(double value)
    {
        // The step becomes part of the event name with "f" for the decimal point: 0.052 gives
        // TL_conv_est_0f052. The invariant culture matters, because a decimal comma would escape
        // the Replace.
        OrvaneSDK.SendAnalyticEvent(EVENT_PREFIX + value.ToString("F3", CultureInfo.InvariantCulture).Replace(".", "f"), null,
            new Dictionary<string, object> { [OrvaneAnalytics.SELECTED_PLATFORMS] = new[] { SDKConstants.AnalyticPlatforms.LUMEN } });
        // Memory and storage are updated after each step, so a later recalculation or session
        // continues from the last step sent.
        _lastSentEstLTV = value;
        UserData.Save(LAST_SENT_EST_LTV, value);
    }

    // ---- custom and purchase events ----

    private static void CustomAppTrackingEventHandler(object payload)
    {
        // The tuple must match the sender's element types exactly. Missing parameters become an
        // empty dictionary, so the option handlers have something to write into; a dictionary that
        // was passed in is itself handed to them.
        var (token, parameters, options) = ((string, Dictionary<string, object>?, Dictionary<string, object>?))payload;
        parameters ??= new Dictionary<string, object>();
        ApplyOptions(parameters, options);
        OrvaneAtlas.TrackEvent(token, parameters);
    }

    private static void IAPTrackingEventHandler(object payload)
    {
        var (token, transactionId, currency, revenue, parameters, options) =
            ((string, string, string, double, Dictionary<string, object>?, Dictionary<string, object>?))payload;
        // Revenue and transaction id travel on the record itself, while the caller's parameters,
        // extended by the options, are passed beside it.
        var record = new AppTrackingEvent(token);
        record.setRevenue(revenue, currency);
        record.setTransactionId(transactionId);
        parameters ??= new Dictionary<string, object>();
        ApplyOptions(parameters, options);
        OrvaneAtlas.TrackEvent(record, parameters);
    }

    /// <summary>
    /// Changes parameters in place and returns nothing, so it has to run before the event is
    /// tracked. Null options leave the parameters as they are.
    /// </summary>
    private static void ApplyOptions(Dictionary<string, object> parameters, Dictionary<string, object>? options)
    {
        if (options is null) return;
        foreach (var (option, handler) in _optionalExecutions)
            if (options.TryGetValue(option, out var value)) handler(parameters, value);
    }

    private static void ApplyGameProgress(Dictionary<string, object> parameters, object? value)
    {
        // The key alone is not enough: its value must be a boxed true, so false, null or the text
        // "true" adds nothing.
        if (value is not true) return;
        // SKIP lets a value the caller has set, such as its own LevelTag, take precedence over the
        // current game progress.
        DictionaryUtilities.AddRange(parameters, GameProgressKeys(), DictionaryUtilities.ConflictMode.SKIP);
    }

    // ---- revenue forwarding ----

    private static void AdInfoCallback(object payload)
    {
        // Opportunity events are registered here as well, so the pattern filters: a payload that
        // is not an OrvaneAdInfo, or one without revenue, is not forwarded.
        if (_murmurILRDEvent is null || payload is not OrvaneAdInfo { Revenue: { } revenue }) return;
        _murmurILRDEvent.SetRevenue(revenue, OrvaneAdInfo.CURRENCY_TYPE);
        OrvaneAtlas.Sdk.TrackEvent(_murmurILRDEvent);
    }

    private static void AdRevenuePaidCallback(object payload)
    {
        if (_murmurILRDEvent is null || payload is not OrvaneAdInfo { Revenue: { } revenue }) return;
        // The amount must be set before tracking, since the shared event still holds the revenue
        // of the previous ad.
        _murmurILRDEvent.SetRevenue(revenue, OrvaneAdInfo.CURRENCY_TYPE);
        OrvaneAtlas.Sdk.TrackEvent(_murmurILRDEvent);
    }

    // ---- conversion hooks (nothing to do on this platform) ----

    public static void ConversionInitialize() { }
    public static void OnUserLTVChanged(object? userLTVAsObj) { }
    public static void SkAdNetworkUpdateConversionValue(int conversionValue) { }
    public static void UpdateUserTrackingStatus() { }
}
