using Platform.Math;

namespace Platform.Sdks.Ads;

/// <summary>
/// The mobile ad-mediation SDK as the ad wrapper uses it. Every callback arrives on the main thread on a
/// later frame, never inside the call that caused it.
/// </summary>
public interface IAdMediation
{
    event Action<SdkConfiguration>? Initialized;

    event Action<string, SdkAdInfo>? BannerLoaded;
    event Action<string, SdkErrorInfo>? BannerLoadFailed;
    event Action<string, SdkAdInfo>? BannerClicked;
    event Action<string, SdkAdInfo>? BannerRevenuePaid;

    event Action<string, SdkAdInfo>? InterstitialLoaded;
    event Action<string, SdkErrorInfo>? InterstitialLoadFailed;
    event Action<string, SdkAdInfo>? InterstitialDisplayed;
    event Action<string, SdkAdInfo>? InterstitialClicked;
    event Action<string, SdkAdInfo>? InterstitialHidden;
    event Action<string, SdkErrorInfo, SdkAdInfo>? InterstitialDisplayFailed;
    event Action<string, SdkAdInfo>? InterstitialRevenuePaid;

    event Action<string, SdkAdInfo>? RewardedLoaded;
    event Action<string, SdkErrorInfo>? RewardedLoadFailed;
    event Action<string, SdkAdInfo>? RewardedDisplayed;
    event Action<string, SdkAdInfo>? RewardedClicked;
    event Action<string, SdkAdInfo>? RewardedRevenuePaid;
    event Action<string, SdkAdInfo>? RewardedHidden;
    event Action<string, SdkErrorInfo, SdkAdInfo>? RewardedDisplayFailed;
    event Action<string, SdkAdInfo>? RewardedReceivedReward;

    event Action<string, SdkAdInfo>? AppOpenLoaded;
    event Action<string, SdkErrorInfo>? AppOpenLoadFailed;
    event Action<string, SdkAdInfo>? AppOpenDisplayed;
    event Action<string, SdkErrorInfo, SdkAdInfo>? AppOpenDisplayFailed;
    event Action<string, SdkAdInfo>? AppOpenClicked;
    event Action<string, SdkAdInfo>? AppOpenRevenuePaid;
    event Action<string, SdkAdInfo>? AppOpenHidden;

    void SetSdkKey(string sdkKey);
    void SetVerboseLogging(bool enabled);
    void SetUserId(string userId);
    void SetDoNotSell(bool doNotSell);
    void InitializeSdk();

    /// <summary>The configuration reported at initialisation; null before.</summary>
    SdkConfiguration? Configuration { get; }

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit, string placement);

    void LoadRewardedAd(string adUnit);
    bool IsRewardedAdReady(string adUnit);
    void ShowRewardedAd(string adUnit, string placement);

    void LoadAppOpenAd(string adUnit);
    bool IsAppOpenAdReady(string adUnit);
    void ShowAppOpenAd(string adUnit);

    void CreateBanner(string adUnit, BannerPosition position);
    void SetBannerBackgroundColor(string adUnit, Color color);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
    void DestroyBanner(string adUnit);

    /// <summary>The banner's rectangle in pixels of the game area, y up from its bottom edge.</summary>
    Rect GetBannerLayout(string adUnit);

    /// <summary>The SDK's own screen of its networks and ad units (ids masked).</summary>
    void ShowMediationDebugger();

    /// <summary>The SDK's own screen of the last shown ad.</summary>
    void ShowCreativeDebugger();
}
