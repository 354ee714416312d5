/*
 * Runs the banner and the app-open ads of the wrapper. Banner calls keep two shared flags in step
 * with the SDK: whether banners are enabled and whether one is shown. Enabling before start-up
 * just sets the flag, and StartupLoads does the loading later. App-open ads are shown at cold
 * start by ColdStartAppOpenCheck, and after a long enough stay in the background by OnWentBG and
 * OnCameFG.
 */
using Platform.Core;
using Platform.Sdks.Ads;

namespace com.orvane.sdk;

public sealed partial class OrvaneMaxSDK
{
    // ---- banner ----

    private void LoadBanner()
    {
        _sdk.CreateBanner(BannerId, BannerPositionSetting);
        _sdk.SetBannerBackgroundColor(BannerId, BannerColor);
        Analytics("AD_BANNER_LOAD_REQUESTED");
    }

    private static void ShowBanner()
    {
        // Returns early when already shown, so the SDK call and the analytics event happen once
        // per showing.
        if (_bannerShown || _instance is null) return;
        _instance._sdk.ShowBanner(BannerId);
        _bannerShown = true;
        Analytics("AD_BANNER_DISPLAYED");
    }

    private static void HideBanner()
    {
        if (!_bannerShown || _instance is null) return;
        _instance._sdk.HideBanner(BannerId);
        _bannerShown = false;
    }

    public static void EnableBanner()
    {
        if (_isBannerEnabled) return;
        _isBannerEnabled = true;
        // Before initialisation the flag is enough; loading here as well would request the banner
        // twice, since StartupLoads also does it.
        if (_instance is not { _initialized: true } sdk) return;
        sdk.LoadBanner();
        if (ShowBannerAutomatically) ShowBanner();
    }

    public static void DisableBanner()
    {
        if (!_isBannerEnabled) return;
        _isBannerEnabled = false;
        // Hiding first resets _bannerShown; with it still true, ShowBanner would return early
        // after a later EnableBanner.
        HideBanner();
        _instance?._sdk.DestroyBanner(BannerId);
    }

    // ---- app-open ----

    private void LoadAppOpen()
    {
        _sdk.LoadAppOpenAd(AppOpenId);
        Analytics("AD_APPOPEN_LOAD_REQUESTED");
    }

    private static void EnableAppOpen()
    {
        if (_isAppOpenEnabled) return;
        _isAppOpenEnabled = true;
        _instance?.LoadWhenStarted(_instance.LoadAppOpen);
    }

    private static void DisableAppOpen() => _isAppOpenEnabled = false;

    private void ShowAppOpenAd() => _sdk.ShowAppOpenAd(AppOpenId);

    private void ColdStartAppOpenCheck()
    {
        if (AppOpenId.Length == 0 || !_isAppOpenEnabled) return;
        if (_sdk.IsAppOpenAdReady(AppOpenId))
        {
            ShowAppOpenAd();
            return;
        }
        Action<string, SdkAdInfo>? checkAndShow = null;
        checkAndShow = (_, _) =>
        {
            // Unsubscribes on its first call, so later loads do not show themselves. The ad
            // appears if it arrives while the timer started by InitASL still runs; a later one
            // stays loaded for OnCameFG.
            _sdk.AppOpenLoaded -= checkAndShow;
            if (!_appOpenDelayTimer.IsDone) ShowAppOpenAd();
        };
        _sdk.AppOpenLoaded += checkAndShow;
    }

    private void OnAppOpenLoaded(string unit, SdkAdInfo info)
    {
        _lastLoadedAppOpenAdInfo = info;
        _appopenRequestRetryIndex = 0;
        Analytics("AD_APPOPEN_LOADED");
    }

    private void OnAppOpenLoadFailed(string unit, SdkErrorInfo error)
    {
        _appopenRequestRetryIndex = ScheduleRetry(_appopenRequestTimer, _appopenRequestRetryIndex);
        OrvaneSDK.SendAnalyticEvent("AD_APPOPEN_LOAD_FAILED", new Dictionary<string, object>
        {
            ["errorCode"] = error.Code, ["message"] = error.Message, ["AdLoadFailureInfo"] = error.AdLoadFailureInfo,
        }, null);
        if (error.Code == AdErrorCode.NoFill) Analytics("AD_APPOPEN_NO_FILL");
    }

    private static void OnWentBG() => _userLeftAppDT = Time.UtcNow;

    private static void OnCameFG()
    {
        if (_instance is not { _initialized: true } sdk) return;
        // Exactly 120 seconds away is still too short; 121 is enough.
        if ((Time.UtcNow - _userLeftAppDT).TotalSeconds <= BG_TIME_FOR_A_NEW_APPOPEN) return;
        if (AppOpenId.Length == 0 || !_isAppOpenEnabled || !sdk._sdk.IsAppOpenAdReady(AppOpenId)) return;
        sdk.ShowAppOpenAd();
    }
}
