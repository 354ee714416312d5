using System.Numerics;
using com.orvane.sdk;
using Content.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Demos;

/// <summary>
/// The framework screens under their registry, with the game data, the sound manager (34 sounds) and haptics:
/// shows the toast "No video available!" and the no-connection popup at start, and a row of buttons to try the
/// toast, the popup, the description banner, the rate-us card, the sounds and a vibration.
/// </summary>
public static class ScreensDemo
{
    public static readonly Color Background = new(0.93f, 0.86f, 0.74f, 1f);

    private static int _nextSound;
    private static SoundTypes? _looping;

    [DemoScene("screens")]
    public static void Build()
    {
        _nextSound = 0;
        _looping = null;
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;

        var data = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
        data.Initialize();
        var sound = new SceneObject("SoundManager").AddComponent<SoundManager>();
        sound.maxSoundPlaySimultaneously = 10;
        sound._defaultMasterVolume = 0.8f;
        sound.Initialize(FrameworkSounds.Build());
        VibrationManager.Initialize();
        GameConfig.SetDescriptionStatus(true);

        BuildBackdrop();
        UIManager registry = FrameworkScreens.Build();
        registry.Initialize();
        var popup = registry.GetComponentInChildren<NoConnectionPopupUI>(true)!;
        popup.Initialize();
        BuildButtons(registry, popup);

        // On the first frame: animators of objects switched on while the scene is built start only after the build.
        MainThread.Post(() =>
        {
            registry.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!.ShowFeedBackText("No video available!");
            popup.Open(null);
        });
    }

    private static void BuildBackdrop()
    {
        var canvas = Ui.Canvas("DemoBackdrop", new Vector2(1080, 1920), 0.5f, sortingOrder: 0);
        Text title = Ui.Text("Title", canvas.rectTransform, "CarpetShop screens", 64, FrameworkScreens.Ink);
        title.bold = true;
        title.rectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(0f, 100f));
    }

    private static void BuildButtons(UIManager registry, NoConnectionPopupUI popup)
    {
        // Over the framework's popups, so that the buttons stay pressable while a popup is open.
        var canvas = Ui.Canvas("DemoButtons", new Vector2(1080, 1920), 0.5f, sortingOrder: FrameworkScreens.PopupSortingOrder + 1);
        RectTransform row = Ui.Rect("Row", canvas.rectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 70f), new Vector2(-40f, 110f));
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12;
        layout.childForceExpandWidth = true;
        layout.childControlWidth = true;
        layout.childControlHeight = true;

        void Add(string label, Action onClick)
        {
            Button b = Ui.Button(label, row, label, FrameworkScreens.Teal, 26, Color.white);
            b.onClick.AddListener(onClick);
        }

        Add("Toast", () => registry.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!.ShowFeedBackText("No video available!"));
        Add("Offline", () => popup.Open(null));
        Add("Online", () => popup.Close(null));
        Add("Description", () => MiniGameDescriptionOverlayUI.ShowDescription("Clean the carpet until it shines!"));
        Add("Rate us", () => registry.OpenOverlay(OverlayTypes.AndroidRateUsOverlayUI, null));
        Add("Sound", PlayNextSound);
        Add("Vibrate", () => VibrationManager.Vibrate(HapticTypes.MediumImpact));
    }

    /// <summary>Plays the next of the 34 sounds; a loop sound plays until the next press.</summary>
    private static void PlayNextSound()
    {
        if (_looping is { } loop)
        {
            SoundManager.StopSound(loop);
            _looping = null;
        }
        var type = (SoundTypes)(_nextSound % 34);
        _nextSound++;
        bool isLoop = FrameworkSounds.IsLoop(type);
        SoundManager.PlayOneShot(type, 1f, true, isLoop, 1f);
        if (isLoop) _looping = type;
        OrvaneSDK.Log("Demo", "sound " + type);
    }
}
