/*
 * Text keys for the function binder, grouped in nested classes whose keys start with that class's
 * PREFIX. Each key is written out in full, so changing a PREFIX does not change the keys under it.
 * The binder compares keys ordinally, so binder and caller must agree on the exact text, including
 * case. A key says nothing about argument count or result type; both sides have to agree on those
 * separately.
 */
namespace com.orvane.sdk;

/// <summary>The keys of the function binder, one class per area with its prefix.</summary>
public static class SDKQuery
{
    public static class Mediation
    {
        public const string PREFIX = "MediationQ_";
        public const string IS_INTERSTITIAL_AD_READY = "MediationQ_IsInterstitialAdReady";
        public const string IS_INTERSTITIAL_AD_IN_GAP = "MediationQ_IsInterstitialAdInGap";
        public const string IS_REWARDED_AD_READY = "MediationQ_IsRewardedAdReady";
        public const string ARE_BANNER_ADS_DISABLED = "MediationQ_AreBannerAdsDisabled";
        public const string ARE_INTERSTITIAL_ADS_DISABLED = "MediationQ_AreInterstitialAdsDisabled";
        public const string SHOW_REWARDED_AD = "MediationQ_ShowRewardedAd";
        public const string SHOW_INTERSTITIAL_AD = "MediationQ_ShowInterstitialAd";
        /// <summary>
        /// The text has "GapTimerDuration" where the constant name has no "Timer", and the
        /// after-rewarded key below has none in either. Use the constant, as text guessed from its
        /// name would miss the table.
        /// </summary>
        public const string SET_INTERSTITIAL_GAP_DURATION = "MediationQ_SetInterstitialGapTimerDuration";
        public const string SET_INTERSTITIAL_AFTER_REWARDED_GAP_DURATION = "MediationQ_SetInterstitialAfterRewardedGapDuration";
        public const string GET_INTERSTITIAL_GAP_DURATION = "MediationQ_GetInterstitialGapTimerDuration";
        public const string GET_INTERSTITIAL_AFTER_REWARDED_GAP_DURATION = "MediationQ_GetInterstitialAfterRewardedGapDuration";
        public const string SHOW_GAPLESS_INTERSTITIAL_AD = "MediationQ_ShowGaplessInterstitialAd";
        public const string DISABLE_INTERSTITIAL_ADS = "MediationQ_DisableInterstitialAds";
        public const string ENABLE_INTERSTITIAL_ADS = "MediationQ_EnableInterstitialAds";
        public const string SHOW_BANNER_FIELD = "MediationQ_ShowBannerField";
        public const string HIDE_BANNER_FIELD = "MediationQ_HideBannerField";
        public const string DISABLE_BANNER_ADS = "MediationQ_DisableBannerAds";
        public const string ENABLE_BANNER_ADS = "MediationQ_EnableBannerAds";
        public const string GET_BANNER_HEIGHT = "MediationQ_GetBannerHeight";
    }

    /// <summary>
    /// Shares its prefix with OrvaneEvent.Analytics. The two do not collide, because binder keys
    /// and bus event names are kept in different dictionaries.
    /// </summary>
    public static class Analytics
    {
        public const string PREFIX = "Analytics_";
        public const string UPDATE_USER_PROPERTY = "Analytics_UpdateUserProperty";
    }

    public static class Coroutines
    {
        public const string PREFIX = "Coroutines_";
        public const string GET_COROUTINE_RUNNER = "Coroutines_GetCoroutineRunner";
    }

    /// <summary>
    /// There is one key per value type because the binder converts nothing: the type given to Get
    /// must be the one the bound function boxes. The bus events for remote config use the prefix
    /// "RConf_" instead.
    /// </summary>
    public static class RemoteConfig
    {
        public const string PREFIX = "RC_";
        public const string GET_TEST_GROUP = "RC_GetTestGroup";
        public const string GET_INT = "RC_GetInt";
        public const string GET_STRING = "RC_GetString";
        public const string GET_BOOL = "RC_GetBool";
        public const string GET_FLOAT = "RC_GetFloat";
        public const string GET_DOUBLE = "RC_GetDouble";
        public const string GET_LONG = "RC_GetLong";
    }

    public static class RemoteDocument
    {
        public const string PREFIX = "RD_";
        public const string GET_DOCUMENT = "RD_GetDoc";
    }

    public static class IPLocation
    {
        public const string PREFIX = "IPL_";
        public const string GET_IP_LOCATION = "IPL_GetIPLocation";
    }

    /// <summary>
    /// Here the text repeats the upper-case constant name instead of the mixed case used in the
    /// other classes, and lookups are case-sensitive.
    /// </summary>
    public static class IAP
    {
        public const string PREFIX = "IAP_";
        public const string IS_INITIALIZED = "IAP_IS_INITIALIZED";
        public const string SHOW_NO_ADS_ICON = "IAP_SHOW_NO_ADS_ICON";
        public const string HIDE_NO_ADS_ICON = "IAP_HIDE_NO_ADS_ICON";
        public const string SHOW_NO_ADS_SPECIAL_OFFER = "IAP_SHOW_NO_ADS_SPECIAL_OFFER";
        public const string HIDE_NO_ADS_SPECIAL_OFFER = "IAP_HIDE_NO_ADS_SPECIAL_OFFER";
        public const string RESTORE_PURCHASES = "IAP_RESTORE_PURCHASES";
    }
}
