/*
 * Names under which events are sent and listened for on the bus, grouped in nested classes by
 * area. The bus keeps them together in one dictionary with ordinal comparison, so the text alone
 * identifies an event and has to be unique across all the classes here. Prefixes are a naming rule
 * only: the bus matches whole names and has no prefix subscription. As these are constants, their
 * text is compiled into the assemblies that use them, which must be rebuilt when a value changes.
 */
namespace com.orvane.sdk;

/// <summary>Every bus event name, one class per area with its prefix.</summary>
public static class OrvaneEvent
{
    /// <summary>
    /// Belongs to no area and so carries no prefix.
    /// </summary>
    public const string ON_SDK_READY = "OnSDKReady";

    /// <summary>
    /// The names placed directly in this class have no prefix; those in the nested classes do. Code
    /// that sorts events by prefix has to treat these four separately.
    /// </summary>
    public static class Advertisement
    {
        public const string ON_SDK_INITIALIZED_EVENT = "OnMediationSdkInitializedEvent";
        public const string USER_CONSENTED = "UserConsented";
        public const string USER_DID_NOT_CONSENT = "UserDidNotConsent";
        public const string ON_IMPRESSION_DATA_READY = "ImpressionDataReady";

        /// <summary>
        /// The underscore that ends each prefix keeps this group apart from Rewarded:
        /// "MediationRVHandle_OnRewardedResulted" does not start with "MediationRV_", because "H"
        /// follows "RV" where the other has "_".
        /// </summary>
        public static class RewardHandling
        {
            public const string PREFIX = "MediationRVHandle_";
            public const string ON_REWARDED_RESULTED = "MediationRVHandle_OnRewardedResulted";
        }

        /// <summary>
        /// The endings recur in Interstitial and Banner, so the prefix is what tells the ad formats
        /// apart. A listener that serves several formats must be added once for each name.
        /// </summary>
        public static class Rewarded
        {
            public const string PREFIX = "MediationRV_";
            public const string ON_AD_LOAD_REQUESTED = "MediationRV_OnAdLoadRequested";
            public const string ON_JUST_BEFORE_AD_START = "MediationRV_OnJustBeforeAdStartEvent";
            public const string ON_AD_LOADED_EVENT = "MediationRV_OnAdLoadedEvent";
            public const string ON_AD_LOAD_FAILED_EVENT = "MediationRV_OnAdLoadFailedEvent";
            public const string ON_AD_DISPLAYED_EVENT = "MediationRV_OnAdDisplayedEvent";
            public const string ON_AD_DISPLAY_FAILED_EVENT = "MediationRV_OnAdDisplayFailedEvent";
            public const string ON_AD_CLICKED_EVENT = "MediationRV_OnAdClickedEvent";
            public const string ON_AD_REVENUE_PAID_EVENT = "MediationRV_OnAdRevenuePaidEvent";
            public const string ON_AD_HIDDEN_EVENT = "MediationRV_OnAdHiddenEvent";
            /// <summary>
            /// A separate event from ON_AD_HIDDEN_EVENT and from
            /// RewardHandling.ON_REWARDED_RESULTED; the bus does not link them, so listening to one
            /// gives no notice of the others.
            /// </summary>
            public const string ON_AD_RECEIVED_REWARD_EVENT = "MediationRV_OnAdReceivedRewardEvent";
        }

        /// <summary>
        /// Offers the same events as Rewarded except the received reward, under its own prefix.
        /// </summary>
        public static class Interstitial
        {
            public const string PREFIX = "MediationInt_";
            public const string ON_AD_LOAD_REQUESTED = "MediationInt_OnAdLoadRequested";
            public const string ON_JUST_BEFORE_AD_START = "MediationInt_OnJustBeforeAdStartEvent";
            public const string ON_AD_LOADED_EVENT = "MediationInt_OnAdLoadedEvent";
            public const string ON_AD_LOAD_FAILED_EVENT = "MediationInt_OnAdLoadFailedEvent";
            public const string ON_AD_DISPLAYED_EVENT = "MediationInt_OnAdDisplayedEvent";
            public const string ON_AD_CLICKED_EVENT = "MediationInt_OnAdClickedEvent";
            public const string ON_AD_HIDDEN_EVENT = "MediationInt_OnAdHiddenEvent";
            public const string ON_AD_DISPLAY_FAILED_EVENT = "MediationInt_OnAdDisplayFailedEvent";
            public const string ON_AD_REVENUE_PAID_EVENT = "MediationInt_OnAdRevenuePaidEvent";
        }

        /// <summary>
        /// A smaller set than the other two formats: there are no names for the moment before
        /// start, for being displayed, for a failed display or for being hidden.
        /// </summary>
        public static class Banner
        {
            public const string PREFIX = "MediationBan_";
            public const string ON_AD_LOAD_REQUESTED = "MediationBan_OnAdLoadRequested";
            public const string ON_AD_LOADED_EVENT = "MediationBan_OnAdLoadedEvent";
            public const string ON_AD_LOAD_FAILED_EVENT = "MediationBan_OnAdLoadFailedEvent";
            public const string ON_AD_REVENUE_PAID_EVENT = "MediationBan_OnAdRevenuePaidEvent";
            public const string ON_AD_CLICKED_EVENT = "MediationBan_OnAdClickedEvent";
        }
    }

    public static class Engine
    {
        public const string PREFIX = "Engine_";
        public const string ON_AWAKE = "Engine_OnAwake";
        public const string ON_START = "Engine_OnStart";
        public const string ON_UPDATE = "Engine_OnUpdate";
        /// <summary>
        /// The bus depends on this event itself: OrvaneSDK.Init subscribes RemoveConsumedEvents to
        /// it. If it is not sent, names marked by ConsumeIfEmitted stay in the store and go on
        /// counting as emitted.
        /// </summary>
        public const string ON_LATE_UPDATE = "Engine_OnLateUpdate";
        public const string ON_APPLICATION_RESUME = "Engine_OnApplicationResume";
        /// <summary>
        /// Focus and pause have one name per state, so a listener needs no payload to know which it
        /// got. IsEventEmitted does not give the current state, though: after focus is lost and
        /// regained, both names are in the store until they are consumed.
        /// </summary>
        public const string ON_APPLICATION_FOCUS_TRUE = "Engine_OnApplicationFocusTrue";
        public const string ON_APPLICATION_FOCUS_FALSE = "Engine_OnApplicationFocusFalse";
        public const string ON_APPLICATION_PAUSE_TRUE = "Engine_OnApplicationPauseTrue";
        public const string ON_APPLICATION_PAUSE_FALSE = "Engine_OnApplicationPauseFalse";
        public const string ON_APPLICATION_QUIT = "Engine_OnApplicationQuit";

        /// <summary>
        /// This prefix extends the outer one, so a test for "Engine_" also matches the name below.
        /// </summary>
        public static class CoroutineRunner
        {
            public const string PREFIX = "Engine_CoroutineRunner_";
            public const string ON_COROUTINE_RUNNER_READY = "Engine_CoroutineRunner_OnReady";
        }
    }

    public static class IPLocation
    {
        public const string PREFIX = "IPLocation_";
        public const string ON_OBTAINED = "IPLocation_OnObtained";
    }

    public static class AppRating
    {
        public const string PREFIX = "AppRating_";
        public const string ON_RATE = "AppRating_OnRateEvent";
    }

    /// <summary>
    /// The prefix is singular, "InternalAnalytic_", unlike the class name.
    /// </summary>
    public static class InternalAnalytics
    {
        public const string PREFIX = "InternalAnalytic_";
        public const string AD_STATUS = "InternalAnalytic_OnAdStatusEvent";
        public const string AD_ERROR = "InternalAnalytic_OnAdErrorEvent";
        public const string AD_BANNER_START = "InternalAnalytic_OnAdBannerStart";
        public const string AD_INT_START = "InternalAnalytic_OnAdIntStart";
        public const string AD_REW_START = "InternalAnalytic_OnAdRewStart";
        public const string AD_INT_OPP = "InternalAnalytic_OnAdIntOpp";
        public const string AD_INT_G_OPP = "InternalAnalytic_OnAdIntGOpp";
        public const string AD_INT_M_OPP = "InternalAnalytic_OnAdIntMOpp";
        /// <summary>
        /// "OPP" is in capitals here, while the interstitial names above end in "Opp". Ordinal
        /// comparison treats the two spellings as different, so refer to the constant.
        /// </summary>
        public const string AD_REW_OPP = "InternalAnalytic_OnAdRewOPP";
        public const string ROAS = "InternalAnalytic_OnROASUpdateEvent";
        public const string USER_PROPERTY_UPDATED = "InternalAnalytic_UserPropertyUpdated";
        public const string EVENT_OCCURED = "InternalAnalytic_EventOccured";
        /// <summary>
        /// Ends in an underscore, yet the bus still treats it as a complete name. Text added after
        /// it makes a different event, which listeners of the bare constant do not receive.
        /// </summary>
        public const string EVENT_OCCURED_FOR_PLATFORM = "InternalAnalytic_EventOccuredForPlatform_";
        public const string EVENT_OCCURED_FOR_ALL_PLATFORMS = "InternalAnalytic_EventOccuredForAllPlatforms";
    }

    public static class AppTracking
    {
        public const string PREFIX = "AppTracking_";
        public const string RESULTED = "AppTracking_ATTResulted";
    }

    /// <summary>
    /// Distinct from AppTracking above: both have a name ending in "ATTResulted", but they are two
    /// events, and sending one does not invoke listeners of the other.
    /// </summary>
    public static class InternalAppTracking
    {
        public const string PREFIX = "InternalAppTracking_";
        public const string APP_TRACKER_ATT_RESULTED = "InternalAppTracking_ATTResulted";
        public const string APP_TRACKER_INITIALIZED = "InternalAppTracking_AppTrackerInitialized";
        public const string APP_TRACKER_CUSTOM_EVENT = "InternalAppTracking_AppTrackerCustomEvent";
        public const string APP_TRACKER_IAP_EVENT = "InternalAppTracking_AppTrackerIAPEvent";
    }

    /// <summary>
    /// Lumen below has a constant of the same name with other text, so the qualifying class matters
    /// when either is used.
    /// </summary>
    public static class Analytics
    {
        public const string PREFIX = "Analytics_";
        public const string ANALYTICS_INITIALIZED = "Analytics_ANALYTICS_INITIALIZED";
    }

    /// <summary>
    /// The function binder's remote config keys start with "RC_", so the two sets cannot be
    /// mistaken for each other in a log.
    /// </summary>
    public static class RemoteConfig
    {
        public const string PREFIX = "RConf_";
        public const string FETCHING_STARTED = "RConf_FetchingStarted";
        public const string FETCHING_COMPLETED = "RConf_FetchingCompleted";
    }

    public static class QualityTracking
    {
        public const string PREFIX = "QT_";
        public const string APP_READY_TO_INTERACT = "QT_AppReadyToInteract";
    }

    public static class LevelTracking
    {
        public const string PREFIX = "LT_";
        public const string BEGIN_TRACKING = "LT_BeginTracking";
        public const string FIRST_TOUCH = "LT_FirstTouch";
        public const string END_TRACKING = "LT_EndTracking";
    }

    /// <summary>
    /// The text is shorter than the constant names suggest: the opened policy is "CONSENT_PP_OPEN".
    /// </summary>
    public static class Consent
    {
        public const string PREFIX = "CONSENT_";
        public const string PRIVACY_POLICY_OPENED = "CONSENT_PP_OPEN";
        public const string RESULTED = "CONSENT_RESULTED";
        public const string SHOWN = "CONSENT_SHOWN";
    }

    /// <summary>
    /// Has no prefix of its own; each nested class starts a new one, and their letter case differs.
    /// </summary>
    public static class ThirdParties
    {

        public static class Lumen
        {
            public const string PREFIX = "Lumen_";
            public const string INITIALIZED = "Lumen_Initialized";
            public const string INITIALIZATION_ERROR = "Lumen_InitializationError";
            /// <summary>
            /// The text speaks of initialization, not fetching, so search logs for
            /// "RemoteConfigInitializationStarted".
            /// </summary>
            public const string REMOTE_CONFIG_FECTHING_STARTED = "Lumen_RemoteConfigInitializationStarted";
            public const string REMOTE_CONFIG_INITIALIZED = "Lumen_RemoteConfigInitialized";
            public const string ANALYTICS_INITIALIZED = "Lumen_AnalyticsInitialized";
        }

        /// <summary>
        /// Remote config readiness is named here as well as in Lumen; only the prefix separates the
        /// two, so code that waits for both needs both names.
        /// </summary>
        public static class Tally
        {
            public const string PREFIX = "TALLY_";
            public const string INITIALIZE_CALLED = "TALLY_InitializeCalled";
            public const string REMOTE_CONFIG_INITIALIZED = "TALLY_RemoteConfigInitialized";
        }
    }

    /// <summary>
    /// The prefix is the same as that of SDKQuery.IAP, which holds binder keys; these names go to
    /// the bus.
    /// </summary>
    public static class IAPHandling
    {
        public const string PREFIX = "IAP_";
        public const string INITIALIZE_FINALIZED = "IAP_InitializeFinalized";
    }

    public static class BackgroundHandling
    {
        public const string PREFIX = "BGHANDLE_";
        public const string APP_WENT_BACKGROUND = "BGHANDLE_OnBackground";
        public const string APP_CAME_FOREGROUND = "BGHANDLE_OnForeground";
    }
}
