/*
 * Builds the settings popup as a tree of UI objects and hands back the parts that other code
 * drives. Build creates the backdrop and card, calls Row once per setting, then puts an Animator
 * on the root with the states made by Controller. The clips find their targets by path, so the
 * object names given in Build and the paths in Controller have to agree. No click handler is
 * attached here, and the switches only display what they are told. TintFollower runs each frame to
 * keep a switch's track the colour of its icon disc.
 */
using MiniGameSystem.GameData;
using System.Numerics;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static Content.FrameworkUi.UiClips;

namespace Content.FrameworkUi;

/// <summary>
/// The settings popup's look: a dimmed backdrop and an 860x760 card with the vibration and sound rows
/// (icon, label, slider-style switch), a restore button and a close cross. Its animator has "Hidden"
/// (default, content inactive), "Enter" (slide down with a slight overshoot, then "Shown") and "Exit".
/// </summary>
public sealed class SettingsPopupLayout
{
    public static readonly Color32 OnColor = new(64, 201, 110, 255);
    public static readonly Color32 OffColor = new(184, 187, 196, 255);
    /// <summary>
    /// Resting height of the card, shared by Build and the clips so that the slide ends exactly
    /// where the card was laid out.
    /// </summary>
    public const float CardY = 40;

    /// <summary>
    /// The fields are filled by Build; an instance made with the constructor alone holds nulls in
    /// spite of the non-null types.
    /// </summary>
    public RectTransform Root = null!;
    public Animator Animator = null!;
    public Button Restore = null!, Close = null!, VibrationButton = null!, SoundButton = null!;
    public Slider VibrationSlider = null!, SoundSlider = null!;
    public Image VibrationImage = null!, SoundImage = null!;
    public SceneObject VibrateOn = null!, VibrateOff = null!, SoundOn = null!, SoundOff = null!;

    public static SettingsPopupLayout Build(Transform parent)
    {
        var l = new SettingsPopupLayout();
        l.Root = UiKit.Full("SettingsPopUp", parent);
        // Everything visible hangs under Content, not the root: the Hidden clip switches Content
        // off while the root, which carries the Animator, stays active and can still play Enter.
        var content = UiKit.Full("Content", l.Root);
        var backdrop = Ui.Image("Backdrop", content, UiPalette.Backdrop);
        Ui.Stretch(backdrop.rectTransform);
        // The clips move this holder, while the panel inside stays at zero. Renaming "Card",
        // "Content" or "Backdrop" breaks the clip paths.
        var cardHolder = UiKit.Rect("Card", content, UiKit.Centre, new Vector2(0, CardY), new Vector2(860, 760));
        var card = UiKit.Card("Panel", cardHolder, UiKit.Centre, Vector2.Zero, new Vector2(860, 760));
        var header = UiKit.Pill("Header", card.rectTransform, UiPalette.Teal, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(520, 120));
        UiKit.Label("Title", header.rectTransform, "Settings", 66, Color.white, UiKit.Centre, new Vector2(0, 2), new Vector2(500, 110));

        (l.VibrationButton, l.VibrationSlider, l.VibrationImage, l.VibrateOn, l.VibrateOff) =
            Row(card.rectTransform, "Vibration", "Vibration", 150, UiSprites.VibrationOn, UiSprites.VibrationOff);
        (l.SoundButton, l.SoundSlider, l.SoundImage, l.SoundOn, l.SoundOff) =
            Row(card.rectTransform, "Sound", "Sound", -20, UiSprites.SoundOn, UiSprites.SoundOff);

        l.Restore = UiKit.PillButton("Restore", card.rectTransform, "Restore purchases", UiPalette.Sky, UiKit.Centre, new Vector2(0, -230), new Vector2(560, 120), 48);
        l.Close = UiKit.RoundButton("Close", card.rectTransform, UiSprites.Cross, UiPalette.Coral, new Vector2(1, 1), new Vector2(-20, -20), 110);

        l.Animator = l.Root.sceneObject.AddComponent<Animator>();
        // Unscaled time lets the popup slide in and out even when the game's time scale is 0.
        l.Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        l.Animator.controller = Controller();
        return l;
    }

    /// <summary>
    /// Makes one setting's row, centred y units from the card's middle. With a height of 140, the
    /// rows at 150 and -20 span 80 to 220 and -90 to 50, leaving a gap of 30. The row starts with
    /// the On picture visible and the Off tint, and the slider drives neither, so the caller sets
    /// picture, tint and slider value together.
    /// </summary>
    private static (Button, Slider, Image, SceneObject, SceneObject) Row(RectTransform card, string name, string label, float y,
        Platform.Rendering.Sprite on, Platform.Rendering.Sprite off)
    {
        var row = UiKit.Rect(name + "Row", card, UiKit.Centre, new Vector2(0, y), new Vector2(740, 140));
        // The whole row is the switch's target: a press anywhere on it (label, icon, track) toggles.
        var bg = UiKit.Pill("Back", row, UiPalette.CardShade, UiKit.Centre, Vector2.Zero, new Vector2(740, 140));
        bg.raycastTarget = true;
        var iconDisc = UiKit.Sprite("IconDisc", row, UiSprites.Circle, UiPalette.Off, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(112, 112));
        var onImg = UiKit.Sprite("On", iconDisc.rectTransform, on, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(84, 84));
        var offImg = UiKit.Sprite("Off", iconDisc.rectTransform, off, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(84, 84));
        offImg.sceneObject.SetActive(false);
        UiKit.Label("Label", row, label, 54, UiPalette.Ink, new Vector2(0, 0.5f), new Vector2(310, 0), new Vector2(260, 100), shadow: new Color(0, 0, 0, 0.08f), alignment: TextAnchor.MiddleLeft);

        // The switch: a tinted track with a white knob that the slider moves between 0 and 1.
        var sw = UiKit.Rect("Switch", row, new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(180, 92));
        var track = UiKit.Pill("Track", sw, UiPalette.Off, UiKit.Centre, Vector2.Zero, new Vector2(180, 92));
        // The insets of 46 are half the track's height of 92, so the knob's centre stops at the
        // middle of each rounded end. It travels 180 - 2 * 46 = 88 units, and the 76-wide knob
        // keeps a margin of 8.
        var handleArea = Ui.Stretch(Ui.Rect("Handle Slide Area", sw), 46, 0, 46, 0);
        var knob = Ui.Image("Knob", handleArea, Color.white);
        knob.sprite = UiSprites.Circle;
        knob.raycastTarget = false;
        knob.rectTransform.sizeDelta = new Vector2(76, 76);
        var slider = sw.sceneObject.AddComponent<Slider>();
        slider.interactable = false;
        // The slider only shows the state: it takes no press, so the row's button gets every one.
        var look = sw.sceneObject.AddComponent<CanvasGroup>();
        look.blocksRaycasts = false;
        look.interactable = false;
        slider.handleRect = knob.rectTransform;
        slider.minValue = 0;
        slider.maxValue = 1;

        var button = row.sceneObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.transition = Selectable.Transition.Scale;
        // The icon disc and the track share one tint: the popup tints the disc; the track follows it.
        iconDisc.sceneObject.AddComponent<TintFollower>().Targets = [track];
        // The last two items have the same type, so swapping them would compile and silently
        // exchange the on and off pictures; the order must match the assignments in Build.
        return (button, slider, iconDisc, onImg.sceneObject, offImg.sceneObject);
    }

    /// <summary>
    /// Hidden and Shown have no outgoing transitions, so Enter and Exit start only when code plays
    /// them on the Animator; each then moves on by itself.
    /// </summary>
    private static AnimatorController Controller()
    {
        const float off = 1400;
        var hidden = Clip("Hidden", 0.1f).Show("Content", false);
        // The card drops from 1440 (40 + 1400) to 40 in 0.35 seconds, while the backdrop reaches
        // its full alpha sooner, at 0.25.
        var enter = Clip("Enter", 0.35f).Show("Content", true)
            .Move("Content/Card", P(0, 0, CardY + off, Ease.OutBack), P(0.35f, 0, CardY))
            .Alpha("Content/Backdrop", F(0, 0), F(0.25f, UiPalette.Backdrop.a))
            .Sound(0f, SoundTypes.ButtonClick);
        // Repeats Enter's final values, so playing Shown directly gives the same picture without
        // the slide.
        var shown = Clip("Shown", 0.1f).Show("Content", true).Move("Content/Card", P(0, 0, CardY)).Alpha("Content/Backdrop", F(0, UiPalette.Backdrop.a));
        var exit = Clip("Exit", 0.25f).Show("Content", true)
            .Move("Content/Card", P(0, 0, CardY, Ease.InBack), P(0.25f, 0, CardY + off))
            .Alpha("Content/Backdrop", F(0, UiPalette.Backdrop.a), F(0.25f, 0))
            .Sound(0f, SoundTypes.ButtonClick);
        var c = new AnimatorController("SettingsPopUp");
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", hidden);
        layer.defaultState = "Hidden";
        // Exit time 1 is the end of the clip, so Shown follows after the full 0.35 seconds.
        layer.AddState("Enter", enter).AddTransition("Shown").AtExitTime(1f);
        layer.AddState("Shown", shown);
        layer.AddState("Exit", exit).AddTransition("Hidden").AtExitTime(1f);
        return c;
    }
}

/// <summary>Copies its image's tint to other graphics (the settings switch's track follows its icon disc).</summary>
public sealed class TintFollower : Behaviour
{
    public Graphic[] Targets = [];
    private Graphic? _source;

    /// <summary>
    /// Runs after the frame's Update calls, so a tint set there reaches the targets in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        // Looked up on first use and then kept; while no Graphic is found, the search repeats each
        // frame and nothing is tinted.
        _source ??= GetComponent<Graphic>();
        if (_source is null) return;
        foreach (var t in Targets)
            if (t.color != _source.color) t.color = _source.color;
    }
}
