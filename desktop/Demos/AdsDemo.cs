using System.Globalization;
using System.Numerics;
using com.orvane.sdk;
using Platform.Input;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Demos;

/// <summary>
/// The simulated publishing services on one screen: buttons (and the keys I, R, B) for an interstitial, a
/// rewarded ad (both with the placement "Demo") and the banner, and a status panel refreshed every frame.
/// The no-ads objects come from the game's own content builder; the keys N (the no-ads icon's button), O
/// (the special offer), P (an in-game popup), S (a rating request) and C (the consent popup) reach
/// purchases, popups, rating and consent.
/// The services start through their own start-up hooks with the stand-ins of "settings.json".
/// </summary>
public static class AdsDemo
{
    public const string Placement = "Demo";
    public static readonly Color BackgroundColor = new(0.16f, 0.21f, 0.32f, 1f);
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.19f, 0.94f);
    public static readonly Color StatusColor = new(0.93f, 0.94f, 0.97f, 1f);
    public static readonly Color[] ButtonColors = [new(0.25f, 0.52f, 0.96f), new(0.30f, 0.70f, 0.40f), new(0.96f, 0.62f, 0.18f)];

    [DemoScene("ads")]
    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = BackgroundColor;

        var canvas = Ui.Canvas("Ads Demo Canvas", new Vector2(1080, 1920), matchWidthOrHeight: 0.5f);
        var panel = Ui.Image("Panel", canvas.rectTransform, PanelColor);
        panel.sprite = Platform.Sdks.Ads.AdVisuals.Rounded;
        panel.type = Image.Type.Sliced;
        Ui.Stretch(panel.rectTransform, 70, 330, 70, 140);
        var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(56, 56, 56, 56);
        column.spacing = 34;
        column.childForceExpandHeight = false;

        var title = Ui.Text("Title", panel.rectTransform, "CarpetShop", 72, Color.white);
        title.bold = true;
        Fixed(title.rectTransform, 100);
        var subtitle = Ui.Text("Subtitle", panel.rectTransform, "<color=#9fb3d9>Simulated publishing services</color>", 40, Color.white);
        Fixed(subtitle.rectTransform, 56);

        var controller = panel.sceneObject.AddComponent<AdsDemoController>();
        string[] labels = ["Interstitial  (I)", "Rewarded  (R)", "Banner show / hide  (B)"];
        Action[] actions = [AdsDemoController.ShowInterstitial, AdsDemoController.ShowRewarded, controller.ToggleBanner];
        for (int i = 0; i < labels.Length; i++)
        {
            var b = Ui.Button(labels[i].Split(' ')[0], panel.rectTransform, labels[i], ButtonColors[i], 46, Color.white);
            var image = (Image)b.targetGraphic!;
            image.sprite = Platform.Sdks.Ads.AdVisuals.Rounded;
            image.type = Image.Type.Sliced;
            b.transition = Selectable.Transition.ColorTint | Selectable.Transition.Scale;
            b.GetComponentInChildren<Text>()!.bold = true;
            b.onClick.AddListener(actions[i]);
            Fixed(b.rectTransform, 140);
        }

        var statusBox = Ui.Image("Status", panel.rectTransform, new Color(0.18f, 0.21f, 0.29f, 1f));
        statusBox.sprite = Platform.Sdks.Ads.AdVisuals.Rounded;
        statusBox.type = Image.Type.Sliced;
        statusBox.sceneObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        var status = Ui.Text("Status Text", statusBox.rectTransform, "", 38, StatusColor, TextAnchor.UpperLeft);
        status.lineSpacing = 1.25f;
        Ui.Stretch(status.rectTransform, 40, 30, 40, 36);
        controller.status = status;

        // The purchase store creates "NoAdsPurchased" when it starts; the icon shows once it has.
        controller.noAds = Content.NoAdsObjects.Build(World.Current);
        // In the free strip between the card and the banner, not over the card's buttons.
        if (controller.noAds.IconButton.transform is RectTransform icon) icon.anchoredPosition = new System.Numerics.Vector2(124, -1680);
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.IAPHandling.INITIALIZE_FINALIZED, OrvaneSDK.ShowNoAdsIcon);
    }

    private static void Fixed(RectTransform rt, float height)
    {
        var le = rt.sceneObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.flexibleHeight = 0;
    }
}

/// <summary>The demo's keys and its status panel.</summary>
public sealed class AdsDemoController : Behaviour
{
    public Text? status;
    public Content.NoAdsObjects.Built? noAds;
    private bool _bannerShown = true;
    private string _lastRewarded = "none yet";
    private string _lastFetch = "pending";
    private readonly System.Text.StringBuilder _text = new();

    protected internal override void Awake()
    {
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)(p =>
        {
            var (placement, watched) = ((string, bool))p;
            _lastRewarded = $"{(watched ? "watched" : "not watched")} · {placement}";
        }));
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, (Action<object>)(p => _lastFetch = p is true ? "new values" : "defaults or cached"));
    }

    private static bool Initialized => OrvaneSDK.IsEventEmitted(OrvaneEvent.Advertisement.ON_SDK_INITIALIZED_EVENT);

    public static void ShowInterstitial()
    {
        if (Initialized) OrvaneSDK.ShowInterstitialAd(AdsDemo.Placement);
    }

    public static void ShowRewarded()
    {
        if (Initialized) OrvaneSDK.ShowRewardedAd(AdsDemo.Placement);
    }

    public void ToggleBanner()
    {
        if (!Initialized) return;
        if (_bannerShown) OrvaneSDK.HideBanner();
        else OrvaneSDK.ShowBanner();
        _bannerShown = !_bannerShown;
    }

    protected internal override void Update()
    {
        if (Platform.Input.Input.GetKeyDown(KeyCode.I)) ShowInterstitial();
        if (Platform.Input.Input.GetKeyDown(KeyCode.R)) ShowRewarded();
        if (Platform.Input.Input.GetKeyDown(KeyCode.B)) ToggleBanner();
        if (Platform.Input.Input.GetKeyDown(KeyCode.N)) noAds?.IconButton._button?.Click();
        if (Platform.Input.Input.GetKeyDown(KeyCode.O) && OrvaneSDK.IsIAPModuleInitialized()) OrvaneSDK.ShowNoAdsSpecialOffer();
        if (Platform.Input.Input.GetKeyDown(KeyCode.P)) ShowPopup();
        if (Platform.Input.Input.GetKeyDown(KeyCode.S)) OrvaneSDK.ShowRateUs();
        if (Platform.Input.Input.GetKeyDown(KeyCode.C)) _ = new OrvaneNativeConsentPopup();
        if (status is null) return;
        bool ready = Initialized;
        _text.Clear();
        Line("Mediation initialised", ready ? "yes" : "starting…");
        Line("Interstitial ready", ready ? YesNo(OrvaneSDK.IsInterstitialAdReady()) : "—");
        Line("In gap", ready ? YesNo(OrvaneSDK.IsInterstitialInGap()) : "—");
        Line("Rewarded ready", ready ? YesNo(OrvaneSDK.IsRewardedAdReady()) : "—");
        Line("Last rewarded", _lastRewarded);
        Line("Last fetch", _lastFetch);
        Line("Session", UserData.Load<int>("SDK_USER_SESSION_COUNT", 0).ToString(CultureInfo.InvariantCulture));
        Line("Store started", YesNo(OrvaneSDK.IsIAPModuleInitialized()));
        var noAdsValue = GlobalData.Contains("NoAdsPurchased") ? GlobalData.Get("NoAdsPurchased").GetData<object>() : null;
        Line("No ads bought", noAdsValue is bool b ? YesNo(b) : "—");
        _text.Append("<color=#9fb3d9>Keys:</color>  N no-ads · O offer · P popup · S rate · C consent\n");
        // Built every frame, but a new string only when the status changed.
        if (!_text.Equals(status.text.AsSpan())) status.text = _text.ToString();
    }

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>
    /// A kit popup with a title, a body with a Chinese line (drawn with the fallback font when one is installed) and
    /// a web link, one extra button and the default close button.
    /// </summary>
    private static void ShowPopup() =>
        com.orvane.ingamepopups.InGamePopups.ShowPopup(
            new com.orvane.ingamepopups.InGamePopup.TitleInfo("Welcome to CarpetShop", null),
            new com.orvane.ingamepopups.InGamePopup.ContentInfo(
                "Clean carpets, please customers and grow your shop.\n欢迎光临地毯店！\nRead the <color=#2f8f86><link=\"https://example.org/carpetshop/help\">shop guide</link></color> for tips.", null),
            default,
            [new com.orvane.ingamepopups.InGamePopup.ButtonInfo("Rate us", OrvaneSDK.ShowRateUs, null, true)]);

    private void Line(string label, string value) => _text.Append("<color=#9fb3d9>").Append(label).Append(":</color>  ").Append(value).Append('\n');
}
