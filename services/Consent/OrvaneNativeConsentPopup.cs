using Platform.Sdks.Urls;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// The privacy-consent popup: "Continue" records the player's acceptance; "Privacy Policy" opens the
/// policy in the browser and shows the popup again. Nothing in this game opens it.
/// </summary>
public sealed class OrvaneNativeConsentPopup : OrvaneNativePopup
{
    public const string Title = "Privacy Policy";
    public const string Message = "Please press \"CONTINUE\" to agree our Privacy Policy and start using the app.";
    public const string LeftButton = "Privacy Policy";
    public const string RightButton = "Continue";

    /// <summary>The placeholder address used when the settings hold none.</summary>
    public const string DefaultPrivacyPolicyUrl = "https://orvane.example/terms-of-service#!/privacy";

    public OrvaneNativeConsentPopup() => ShowConsent();

    public static string PrivacyPolicyUrl =>
        GetConfigSafe<string?>(SDKConfigKeys.URL_PRIVACY_POLICY, null) is { Length: > 0 } url ? url : DefaultPrivacyPolicyUrl;

    private void ShowConsent() => Show(Title, Message, LeftButton, OpenPrivacyPolicyURL, RightButton, Accept);

    public void OpenPrivacyPolicyURL()
    {
        OrvaneSDK.SendAnalyticEvent("CONSENT_PP_OPEN", null, null);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Consent.PRIVACY_POLICY_OPENED);
        UrlOpener.Open(PrivacyPolicyUrl);
        ShowConsent();
    }

    public static void Accept()
    {
        OrvaneSDK.SendAnalyticEvent("CONSENT_ACCEPTED", null, null);
        UserData.Save(OrvaneAtlas.USER_CONSENT, true);
    }
}
