/*
 * Starts the ad SDK and decides when ads may load or show. EarlyBinder binds placeholders, Init
 * creates the host object, and Awake subscribes to the SDK, reads the settings and begins
 * initialisation. OnSdkInitialized then works in a fixed order: timers, loads behind the no-ads
 * gate, pipelines, listeners and the real bindings, with _initialized set near the end. The static
 * switches live in State, since they are used before an instance exists, while timers, pipelines
 * and retry indexes belong to the instance. Remote config can later change the interstitial gap.
 */
using System.Globalization;
using System.Security.Cryptography;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using Platform.Sdks;
using Platform.Sdks.Ads;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// The ad-mediation wrapper: puts the ad SDK behind the bus and the function binder. Placeholders answer
/// from code load on; the persistent "MaxSDK" object starts the SDK before the first scene; when the SDK
/// reports its initialisation the real functions are bound, the interstitial gap starts and the no-ads
/// gate switches banner, interstitial and app-open ads on or off.
/// </summary>
public sealed partial class OrvaneMaxSDK : Behaviour
{
    public const int BG_TIME_FOR_A_NEW_APPOPEN = 120;
    public const string ObjectName = "MaxSDK";
    public const string USER_ID_KEY = "USER_APP_WISE_UID";
    public const string NO_ADS_KEY = "NoAdsPurchased";
    private const string BeforeInit = "Called Before SDK Initialization : ";

    /// <summary>
    /// Holds what the static methods share. Values are reached through EngineLocal and the
    /// forwarding properties below, so a new shared value belongs here with a property of its own,
    /// not in a plain static field.
    /// </summary>
    private sealed class State
    {
        public bool _isInterstitialEnabled = true;
        public bool _isBannerEnabled = true;
        public bool _isAppOpenEnabled = true;
        public bool _bannerShown;
        public Timer _appOpenDelayTimer = new Timer().SetDuration(3);
        public SdkAdInfo? _lastLoadedAppOpenAdInfo;
        public DateTime _userLeftAppDT;
        public OrvaneMaxSDK? _instance;
        public SdkConfiguration? _sdkConfiguration;
        public float _bannerHeight;
    }

    private static State S => EngineLocal<State>.Value;

    private static bool _isInterstitialEnabled { get => S._isInterstitialEnabled; set => S._isInterstitialEnabled = value; }
    private static bool _isBannerEnabled { get => S._isBannerEnabled; set => S._isBannerEnabled = value; }
    private static bool _isAppOpenEnabled { get => S._isAppOpenEnabled; set => S._isAppOpenEnabled = value; }
    private static bool _bannerShown { get => S._bannerShown; set => S._bannerShown = value; }
    private static Timer _appOpenDelayTimer { get => S._appOpenDelayTimer; set => S._appOpenDelayTimer = value; }
    private static SdkAdInfo? _lastLoadedAppOpenAdInfo { get => S._lastLoadedAppOpenAdInfo; set => S._lastLoadedAppOpenAdInfo = value; }
    private static DateTime _userLeftAppDT { get => S._userLeftAppDT; set => S._userLeftAppDT = value; }
    private static OrvaneMaxSDK? _instance { get => S._instance; set => S._instance = value; }
    private static SdkConfiguration? _sdkConfiguration { get => S._sdkConfiguration; set => S._sdkConfiguration = value; }
    private static float _bannerHeight { get => S._bannerHeight; set => S._bannerHeight = value; }

    private IAdMediation _sdk = null!;
    private int _intShowGap;
    /// <summary>
    /// Waits between load retries, picked by the three retry indexes; null or empty turns retries
    /// off.
    /// </summary>
    private int[]? _requestGaps;
    /// <summary>
    /// The five timers are created in OnSdkInitialized, so code that can run earlier must not touch
    /// them.
    /// </summary>
    private Timer _interstitialShowGapTimer = null!;
    private Timer _rewardedSpamPreventTimer = null!;
    private Timer _interstitialRetryRequestTimer = null!;
    private Timer _rewardedRetryRequestTimer = null!;
    private Timer _appopenRequestTimer = null!;
    private readonly OrvaneSDK.Pipeline _interstitialPipeline = OrvaneSDK.Pipeline.Create();
    private readonly OrvaneSDK.Pipeline _noTouchInterstitialPipeline = OrvaneSDK.Pipeline.Create();
    private readonly OrvaneSDK.Pipeline _rewardedPipeline = OrvaneSDK.Pipeline.Create();
    private SdkAdInfo? _lastLoadedIntAdInfo;
    private SdkAdInfo? _lastLoadedRewAdInfo;
    private string _interstitialImpressionSource = OrvaneSDK.NOT_SET;
    private string _rewardedImpressionSource = OrvaneSDK.NOT_SET;
    private bool _rewardedResult;
    private int _intRequestRetryIndex;
    private int _rewRequestRetryIndex;
    private int _appopenRequestRetryIndex;
    /// <summary>
    /// While false, the Enable methods change flags but start no load.
    /// </summary>
    private bool _initialized;

    /// <summary>The wrapper of this run, or null before "MaxSDK" exists.</summary>
    internal static OrvaneMaxSDK? Instance => _instance;
    internal bool IsInitialized => _initialized;
    internal int InterstitialShowGap => _intShowGap;
    /// <summary>
    /// Null until OnSdkInitialized has created the timer, in spite of the field's non-null
    /// declaration.
    /// </summary>
    internal Timer? InterstitialGapTimer => _interstitialShowGapTimer;

    // ---- start-up hooks ----

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void EarlyBinder()
    {
        // The placeholders use the same delegate types as the real functions bound in
        // OnSdkInitialized, so callers can invoke either in the same way. A show call made too
        // early logs an error and does nothing else.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(_ => OrvaneSDK.LogError(BeforeInit + "ShowInterstitialAd")));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_GAPLESS_INTERSTITIAL_AD, (Action<object?>)(_ => OrvaneSDK.LogError(BeforeInit + "ShowInterstitialAdGapless")));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_REWARDED_AD, (Action<object?>)(p =>
            OrvaneSDK.LogError(string.Format(CultureInfo.InvariantCulture, BeforeInit + "{0} : {1}", "ShowRewardedAd", p))));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_BANNER_FIELD, (Action)(() => OrvaneSDK.LogError(BeforeInit + "ShowBanner")));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.HIDE_BANNER_FIELD, (Action)(() => OrvaneSDK.LogError(BeforeInit + "HideBanner")));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, Placeholder("IsInterstitialInGap"));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, Placeholder("IsInterstitialAdReady"));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_REWARDED_AD_READY, Placeholder("IsRewardedAdReady"));
        // The switches are bound to the real methods from the start: they act on the flags in
        // State, which StartupLoads reads later.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ENABLE_BANNER_ADS, (Action)EnableBanner);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.DISABLE_BANNER_ADS, (Action)DisableBanner);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ENABLE_INTERSTITIAL_ADS, (Action)EnableInterstitial);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.DISABLE_INTERSTITIAL_ADS, (Action)DisableInterstitial);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ARE_INTERSTITIAL_ADS_DISABLED, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(AreInterstitialAdsDisabled())));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ARE_BANNER_ADS_DISABLED, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(AreBannerAdsDisabled())));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.GET_BANNER_HEIGHT, (Func<object?, object?>)(_ => 0f));

        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, (Action)OnWentBG);
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND, (Action)OnCameFG);
    }

    private static Func<object?> Placeholder(string operation) => () =>
    {
        OrvaneSDK.LogError(BeforeInit + operation);
        return false;
    };

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Init()
    {
        var host = new SceneObject(ObjectName);
        host.AddComponent<OrvaneMaxSDK>();
        World.Current.DontDestroyOnLoad(host);
    }

    /// <summary>
    /// Starting the timer here makes the cold-start window count from the loaded scene instead of
    /// from code load.
    /// </summary>
    [StartupHook(LoadPhase.AfterSceneLoad)]
    public static void InitASL() => _appOpenDelayTimer.Start();

    // ---- creation ----

    protected override void Awake()
    {
        _instance = this;
        _sdk = SdkStandIns.Current.Ads;
        // Handlers and settings come before InitializeSdk, since the initialised callback uses the
        // settings and would be missed if it fired before being subscribed.
        Subscribe();
        _sdk.Initialized += OnSdkInitialized;
        _sdk.SetSdkKey(GetConfig<string>(SDKConfigKeys.STR_BEACON_SDK_KEY));
        _intShowGap = GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP);
        // Null is allowed and means no retries. A value of another type throws here, before
        // InitializeSdk is called, so a wrong setting shows up at start.
        _requestGaps = GetConfig(SDKConfigKeys.ARRAY_INT_AD_REQUEST_GAPS) switch
        {
            null => null,
            int[] gaps => gaps,
            var other => throw new InvalidCastException($"ARRAY_INT_AD_REQUEST_GAPS must be an int array, not {other.GetType().Name}."),
        };
        _sdk.SetVerboseLogging(false);
        _sdk.SetUserId(GetUserId());
        _sdk.SetDoNotSell(false);
        _sdk.InitializeSdk();
    }

    /// <summary>
    /// The per-install user id, built once: the UTC time as a binary date, 8 random bytes, the system tick
    /// count, 8 more random bytes and a random float. Kept in the player data; a new one after a reset.
    /// </summary>
    internal static string GetUserId()
    {
        string? id = UserData.Load<string?>(USER_ID_KEY, null);
        if (string.IsNullOrEmpty(id))
        {
            id = Time.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture)
                 + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))
                 + Environment.TickCount.ToString(CultureInfo.InvariantCulture)
                 + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))
                 + RandomSource.Current.NextFloat().ToString(CultureInfo.InvariantCulture);
            // Saved before it is returned, so the next run loads the same id instead of building
            // another.
            UserData.Save(USER_ID_KEY, id);
        }
        SdkStandIns.Current.Redaction.RegisterUserId(id);
        return id;
    }

    // ---- initialisation ----

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // Stored first, because GetPluginCountry and ConvertToImpressionData read the country from
        // it, and listeners of the events below may ask.
        _sdkConfiguration = configuration;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAppTracking.APP_TRACKER_ATT_RESULTED);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Consent.RESULTED, configuration.HasUserConsent);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.AppTracking.RESULTED);

        // The retry timers must exist before the first load, because a failed load restarts them
        // in ScheduleRetry.
        _interstitialRetryRequestTimer = new Timer().SetOnComplete(LoadInterstitial);
        _rewardedRetryRequestTimer = new Timer().SetOnComplete(LoadRewarded);
        _appopenRequestTimer = new Timer().SetOnComplete(LoadAppOpen);

        LoadRewarded();
        // StartupLoads may run now or later: with no "NoAdsPurchased" value yet, it waits until
        // one is created. Rewarded ads do not wait.
        HandleInternalNoAds(StartupLoads);

        // Started now, so the first gapped interstitial has to wait a full gap as well: with a gap
        // of 30, requests are refused until the timer has run 30.
        _interstitialShowGapTimer = new Timer().SetDuration(_intShowGap)
            .SetOnComplete(() => OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.AD_INT_M_OPP)).Start();

        // A show needs both an elapsed gap and a ready ad; a refusal goes to InGapReport, which
        // tells the two causes apart.
        _interstitialPipeline
            .AddSuccessCondition(() => _interstitialShowGapTimer.IsDone)
            .AddSuccessCondition(IsInterstitialReady)
            .AddFailCallback(InGapReport)
            .AddSuccessCallback(InterstitialShowStep)
            .SetRunRepeatedly();
        // Leaves out the gap condition but shares the steps, so a gapless ad still restarts the
        // gap when it is hidden.
        _noTouchInterstitialPipeline
            .AddSuccessCondition(IsInterstitialReady)
            .AddFailCallback(InGapReport)
            .AddSuccessCallback(InterstitialShowStep)
            .SetRunRepeatedly();

        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, (Action<object>)ResetGapTimerOnCallback);
        // With the setting missing, a closed rewarded ad also restarts the interstitial gap, so a
        // gapped interstitial does not follow straight after.
        if (GetConfigSafe(SDKConfigKeys.BOOL_RESET_INTERSTITIAL_GAP_AFTER_REWARDED, true))
            OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Rewarded.ON_AD_HIDDEN_EVENT, (Action<object>)ResetGapTimerOnCallback);

        // Started at once, so rewarded requests are refused for the first moment too;
        // RewardedShowStep restarts it after each show.
        _rewardedSpamPreventTimer = new Timer().SetDuration(1).Start();
        _rewardedPipeline
            .AddSuccessCondition(() => _rewardedSpamPreventTimer.IsDone)
            .AddSuccessCondition(IsRewardedReady)
            .AddSuccessCallback(RewardedShowStep)
            .SetRunRepeatedly();

        // Replaces the placeholders. A null or non-string placement becomes NOT_SET.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(p => ShowInterstitial(p as string ?? OrvaneSDK.NOT_SET)));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_GAPLESS_INTERSTITIAL_AD, (Action<object?>)(p => ShowInterstitialGapless(p as string ?? OrvaneSDK.NOT_SET)));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_REWARDED_AD, (Action<object?>)(p => ShowRewarded(p as string ?? OrvaneSDK.NOT_SET)));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.SHOW_BANNER_FIELD, (Action)ShowBanner);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.HIDE_BANNER_FIELD, (Action)HideBanner);

        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(IsInterstitialInGap())));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(IsInterstitialReady())));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_REWARDED_AD_READY, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(IsRewardedReady())));

        // Read once and cached; GetBannerHeight returns 0 before this point.
        _bannerHeight = _sdk.GetBannerLayout(GetConfig<string>(SDKConfigKeys.STR_BEACON_BANNER_AD_ID_ANDROID)).height;
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.GET_BANNER_HEIGHT, (Func<object?, object?>)(_ => GetBannerHeight()));

        // Needs the gap timer created above, as the callback may run at once if the fetch is
        // already complete.
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, OnRCFetchCompleted);
        // Comes after the no-ads gate, so the app-open flag is already decided if the value
        // existed.
        ColdStartAppOpenCheck();
        // Set after the gate: during ApplyNoAds above, the Enable methods must see false, or they
        // could load ads that StartupLoads loads too.
        _initialized = true;
        // Sent last, so listeners find the real functions bound.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.ON_SDK_INITIALIZED_EVENT);
    }

    private void StartupLoads()
    {
        if (AppOpenId.Length > 0 && _isAppOpenEnabled) LoadAppOpen();
        if (_isInterstitialEnabled) LoadInterstitial();
        if (_isBannerEnabled)
        {
            LoadBanner();
            if (ShowBannerAutomatically) ShowBanner();
        }
    }

    /// <summary>The no-ads gate: applies "NoAdsPurchased" once it exists, then runs <paramref name="action"/>; later values are applied too.</summary>
    private static void HandleInternalNoAds(Action action)
    {
        var value = GlobalData.Get(NO_ADS_KEY);
        Action<GlobalData.GlobalDataObject> onUpdated = ApplyNoAds;
        if (value.CurrentState == GlobalData.GlobalDataState.Empty)
        {
            Action<GlobalData.GlobalDataObject>? onCreated = null;
            onCreated = o =>
            {
                // Removed first so the loads run once. ApplyNoAds has to come before the action,
                // since StartupLoads reads the flags it sets.
                o.RemoveListener(GlobalData.GlobalDataState.Created, onCreated!);
                ApplyNoAds(o);
                o.SetListener(GlobalData.GlobalDataState.Updated, onUpdated);
                action();
            };
            value.SetListener(GlobalData.GlobalDataState.Created, onCreated);
            return;
        }
        ApplyNoAds(value);
        value.SetListener(GlobalData.GlobalDataState.Updated, onUpdated);
        action();
    }

    private static void ApplyNoAds(GlobalData.GlobalDataObject value)
    {
        // Sending the same value again changes nothing, because the Enable and Disable methods
        // return early or set a flag to what it already is.
        if (value.GetData<bool>())
        {
            DisableBanner();
            DisableInterstitial();
            DisableAppOpen();
        }
        else
        {
            EnableBanner();
            EnableInterstitial();
            EnableAppOpen();
        }
    }

    private void OnRCFetchCompleted()
    {
        try
        {
            // The config value is the fallback for the remote one; if the read throws, the old gap
            // stays in force.
            _intShowGap = OrvaneSDK.RC_GetInt("InterstitialShowGap", GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
            _interstitialShowGapTimer.SetDuration(_intShowGap);
            // A timer that counts as done is started again under the new gap; one still running is
            // not restarted.
            if (_interstitialShowGapTimer.IsDone) _interstitialShowGapTimer.Restart();
        }
        catch (Exception e)
        {
            // Catching here keeps a bad remote value from ending OnSdkInitialized early when the
            // callback runs inside it.
            OrvaneSDK.LogError($"The remote interstitial gap could not be applied ({e.GetType().Name}).");
        }
    }

    /// <summary>
    /// The payload is unused, which lets this accept both an OrvaneAdInfo and the empty string sent
    /// by RequestInterstitial.
    /// </summary>
    private void ResetGapTimerOnCallback(object payload) => _interstitialShowGapTimer.Restart();

    // ---- queries ----

    public static bool AreInterstitialAdsDisabled() => !_isInterstitialEnabled;
    public static bool AreBannerAdsDisabled() => !_isBannerEnabled;
    public static float GetBannerHeight() => _bannerHeight;

    /// <summary>The ad SDK's country code; "NOT-SET" until the SDK has reported its configuration.</summary>
    public static object GetPluginCountry() => _sdkConfiguration?.CountryCode ?? OrvaneSDK.NOT_SET;

    private bool IsInterstitialInGap() => !_interstitialShowGapTimer.IsDone;
    private bool IsInterstitialReady() => _sdk.IsInterstitialReady(InterstitialId);
    private bool IsRewardedReady() => _sdk.IsRewardedAdReady(RewardedId);

    private static string InterstitialId => GetConfig<string>(SDKConfigKeys.STR_BEACON_INTERSTITIAL_AD_ID_ANDROID);
    private static string RewardedId => GetConfig<string>(SDKConfigKeys.STR_BEACON_REWARDED_AD_ID_ANDROID);
    private static string BannerId => GetConfig<string>(SDKConfigKeys.STR_BEACON_BANNER_AD_ID_ANDROID);
    /// <summary>
    /// A missing id becomes an empty one, and the Length tests then keep app-open ads from loading
    /// at start-up or being shown.
    /// </summary>
    private static string AppOpenId => GetConfig<string>(SDKConfigKeys.STR_BEACON_APPOPEN_AD_ID_ANDROID) ?? "";
    private static bool ShowBannerAutomatically => GetConfigSafe(SDKConfigKeys.BOOL_SHOW_BANNER_AUTOMATICALLY, true);

    /// <summary>
    /// Accepts the enum value itself or its name in any letter case, so "bottomcenter" gives
    /// BottomCenter; null and unknown names fall back to BottomCenter.
    /// </summary>
    private static BannerPosition BannerPositionSetting => GetConfigSafe(SDKConfigKeys.STR_BANNER_CUSTOM_POSITION) switch
    {
        BannerPosition p => p,
        string s when Enum.TryParse<BannerPosition>(s, true, out var parsed) => parsed,
        _ => BannerPosition.BottomCenter,
    };

    /// <summary>
    /// Anything that is not a Color, including a missing setting, gives the fallback colour.
    /// </summary>
    private static Color BannerColor => GetConfigSafe(SDKConfigKeys.COLOR_BANNER_BACKGROUND_COLOR) is Color c ? c : new Color(1, 1, 1, 1);
}
