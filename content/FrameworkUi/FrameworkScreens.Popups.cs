/*
 * Builds the popup objects for the level end and the second chance entirely in code, together with
 * the animation that drives them. A host receives a popup type and a template; the template's
 * builder makes a frame with VariantFrame, fills the card, adds the variant component to the
 * "Variant" child and wires its buttons and looks. Entry, Exit, Hidden and Shown supply clips, and
 * Flow joins them into a controller whose triggers start the entry or the close. Clips find their
 * targets by name paths relative to "Variant", such as "Main/Card", so object names and clip paths
 * must change together.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static Content.FrameworkUi.UiClips;

namespace Content.FrameworkUi;

public static partial class FrameworkScreens
{
    /// <summary>
    /// These strings are the keys the templates below are registered under, so a changed value also
    /// changes what a lookup by address must ask for.
    /// </summary>
    public const string LevelCompleteAddress = "FrameworkUi/LevelCompleteVariant";
    public const string X3Address = "FrameworkUi/X3CollectVariant";
    public const string TrainingDayAddress = "FrameworkUi/TrainingDayVariant";
    public const string RetryAddress = "FrameworkUi/SecondChanceRetryVariant";
    public const string SkipAddress = "FrameworkUi/SecondChanceSkipVariant";

    /// <summary>
    /// Each template pairs an address with a build method rather than a finished object, so nothing
    /// is constructed when these fields are initialised.
    /// </summary>
    public static readonly Template LevelCompleteVariant = new(LevelCompleteAddress, BuildLevelCompleteVariant);
    public static readonly Template X3Variant = new(X3Address, BuildX3Variant);
    public static readonly Template TrainingDayVariant = new(TrainingDayAddress, TrainingDayBuilder.Build);
    /// <summary>
    /// Retry and skip share one builder; the lambdas fix its flag, because the other templates pass
    /// build methods that take no argument.
    /// </summary>
    public static readonly Template RetryVariant = new(RetryAddress, () => BuildSecondChanceVariant(skip: false));
    public static readonly Template SkipVariant = new(SkipAddress, () => BuildSecondChanceVariant(skip: true));

    /// <summary>
    /// Covers the whole entry after any delay: 0.5 seconds of pop-in, then 1.3 seconds of hold
    /// before "OnEnableFinished" fires.
    /// </summary>
    public const float EntrySeconds = 1.8f;
    public const float DelaySeconds = 1.0f;
    public const float CloseSeconds = 0.4f;
    /// <summary>
    /// Sets both the length of the countdown clip and the time of its "CountdownEnded" event, so
    /// the ring empties exactly when the event fires.
    /// </summary>
    public const float CountdownSeconds = 5f;

    /// <summary>The level-end host under the popups' parent; its variant is the level-complete card unless given.</summary>
    public static LevelEndPopupUI LevelEndHost(Transform popupParent, Template? variant = null)
    {
        var rt = UiKit.Full("LevelCompletePopup", popupParent);
        var host = rt.sceneObject.AddComponent<LevelEndPopupUI>();
        host._type = PopupTypes.LevelCompletePopup;
        // Passing another template, such as X3Variant, swaps the card while the popup type stays
        // LevelCompletePopup.
        host.Prefab = variant ?? LevelCompleteVariant;
        return host;
    }

    /// <summary>A second-chance host under the popups' parent.</summary>
    public static RewardedOptionPopupUI SecondChanceHost(Transform popupParent, bool skip)
    {
        // The flag picks the object name here and the type and prefab below; the three choices
        // must agree, or a popup opened as one kind would show the other's card.
        var rt = UiKit.Full(skip ? "SecondChanceSkipPopup" : "SecondChanceRetryPopup", popupParent);
        var host = rt.sceneObject.AddComponent<RewardedOptionPopupUI>();
        host._type = skip ? PopupTypes.SecondChanceSkipPopup : PopupTypes.SecondChanceRetryPopup;
        host.Prefab = skip ? SkipVariant : RetryVariant;
        return host;
    }

    /// <summary>
    /// A variant template's frame: the root the host destroys, the child that carries the variant component,
    /// its main object with a dimmed backdrop, and a card holder that the clips scale.
    /// </summary>
    internal static (SceneObject root, RectTransform screen, RectTransform main, RectTransform card) VariantFrame(string name, Vector2 cardSize, float cardY = 40)
    {
        // Four nested levels are returned: root, "Variant", "Main" and "Card". The animator is
        // later added to "Variant", which is why clip paths start at "Main" and not at the root.
        var root = new SceneObject(name);
        var rootRt = UiUtilRect(root);
        var screen = UiKit.Full("Variant", rootRt);
        var main = UiKit.Full("Main", screen);
        var backdrop = Ui.Image("Backdrop", main, UiPalette.Backdrop);
        Ui.Stretch(backdrop.rectTransform);
        // The card is created after the backdrop so that it draws on top of it; cardY raises it 40
        // above the centre unless the caller says otherwise.
        var card = UiKit.Rect("Card", main, UiKit.Centre, new Vector2(0, cardY), cardSize);
        // Starts collapsed to match the first key of the entry clips; otherwise the card could
        // show at full size before the animator applies its first pose.
        card.localScale = Vector3.Zero;
        return (root, screen, main, card);
    }

    /// <summary>
    /// Makes an object usable as a full-size UI parent: an existing RectTransform is reused, a
    /// missing one is added, and either is stretched over its parent.
    /// </summary>
    internal static RectTransform UiUtilRect(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>() ?? (RectTransform)o.AddComponent(typeof(RectTransform));
        Ui.Stretch(rt);
        return rt;
    }

    /// <summary>The entry of a variant: pop in, hold, "OnEnableFinished" at the end; the delayed form waits a second first.</summary>
    internal static AnimationClip Entry(string name, float delay, SoundTypes? sound)
    {
        // With a delay of 1 the card stays at scale 0 until 1.0, reaches full size at 1.5 and
        // holds until the clip ends at 2.8. With a delay of 0 the first two keys coincide at time
        // 0 with equal values, so the pop starts at once.
        float t0 = delay;
        var clip = Clip(name, delay + EntrySeconds)
            .Scale("Main/Card", S(0, 0), S(t0, 0, Ease.OutBack), S(t0 + 0.5f, 1f), S(delay + EntrySeconds, 1f))
            .Alpha("Main/Backdrop", F(0, 0), F(t0, 0), F(t0 + 0.3f, UiPalette.Backdrop.a))
            .Event(delay + EntrySeconds, "OnEnableFinished");
        // The sound falls 0.05 seconds into the pop, so it moves with the delay; null leaves the
        // clip silent.
        if (sound is { } s) clip.Sound(t0 + 0.05f, s);
        return clip;
    }

    /// <summary>
    /// Mirrors the end pose of the entry: it starts from full scale and backdrop alpha, so closing
    /// a settled card shows no jump. "OnDisableFinished" fires on the last frame, once the card has
    /// shrunk to nothing.
    /// </summary>
    internal static AnimationClip Exit() => Clip("Close", CloseSeconds)
        .Scale("Main/Card", S(0, 1f, Ease.InBack), S(CloseSeconds, 0f))
        .Alpha("Main/Backdrop", F(0, UiPalette.Backdrop.a), F(CloseSeconds, 0))
        .Event(CloseSeconds, "OnDisableFinished");

    /// <summary>
    /// A resting pose with one key per property. It is named "Idle", so a controller using it needs
    /// another name for any other resting state.
    /// </summary>
    internal static AnimationClip Hidden() => Clip("Idle", 0.1f).Scale("Main/Card", S(0, 0)).Alpha("Main/Backdrop", F(0, 0));

    /// <summary>
    /// Holds the same values the entry ends on, so passing from entry to this state changes nothing
    /// on screen. The name can be replaced, as "Waiting" does, because Flow names each state after
    /// its clip.
    /// </summary>
    internal static AnimationClip Shown(string name = "Shown") => Clip(name, 0.1f).Scale("Main/Card", S(0, 1)).Alpha("Main/Backdrop", F(0, UiPalette.Backdrop.a));

    /// <summary>
    /// A state machine of named states: the first is the default; each (state, trigger) entry is entered from
    /// any state by its trigger (none: not by a trigger); each (from, to) link follows at the end of "from".
    /// </summary>
    internal static AnimatorController Flow(string name, AnimationClip[] states, (string state, string trigger)[] triggers, (string from, string to)[] links, string? speedParameter = null)
    {
        // States must hold at least one clip, and every name in triggers and links must match a
        // clip's name. The level-complete flow, with 6 states, 3 triggers and 3 links, gets 18
        // trigger transitions and 3 timed ones.
        var c = new AnimatorController(name);
        // Several states may share a trigger, so the parameter is added only once per name.
        foreach (var (_, trigger) in triggers)
            if (!c.parameters.Exists(p => p.name == trigger)) c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        // The parameter starts at 1, so clips run at normal speed until a caller sets it.
        if (speedParameter is not null) c.AddParameter(speedParameter, AnimatorControllerParameterType.Float, 1f);
        var layer = c.AddLayer("Base");
        var made = new List<AnimatorState>();
        foreach (var clip in states)
        {
            var st = layer.AddState(clip.name, clip);
            st.speedParameter = speedParameter;
            made.Add(st);
        }
        // The first clip plays as soon as the animator runs, without a trigger; the order of the
        // array therefore matters.
        layer.defaultState = states[0].name;
        // An exit time of 1 means the end of the clip, so a link lets "from" play through once. An
        // unknown "from" name fails here with a null reference.
        foreach (var (from, to) in links) layer.Find(from)!.AddTransition(to).AtExitTime(1f);
        // Every state gets a transition for every trigger, the target state included, so "Close"
        // works even in the middle of an entry or a countdown.
        foreach (var st in made)
            foreach (var (state, trigger) in triggers)
                st.AddTransition(state).WhenTrigger(trigger);
        return c;
    }

    internal static Animator AddAnimator(SceneObject o, AnimatorController controller)
    {
        var a = o.AddComponent<Animator>();
        // Unscaled time keeps the popup moving when the game's time scale is zero.
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        a.controller = controller;
        return a;
    }

    /// <summary>The card face with a ribbon title.</summary>
    internal static Text CardWithRibbon(RectTransform card, string title, Color ribbon, float titleY = 0)
    {
        // The glow is centred 40 below the card's top edge, at y 280 for a 640-high card and 410
        // for a 900-high one; at 1100 wide it shows past both sides.
        var glow = UiKit.Sprite("Glow", card, UiSprites.SoftCircle, UiKit.WithAlpha(UiPalette.Sun, 0.55f), UiKit.Centre, new Vector2(0, card.sizeDelta.Y / 2 - 40), new Vector2(1100, 1100));
        // Siblings draw in order, so the glow has to come first to stay behind the panel.
        glow.transform.SetAsFirstSibling();
        UiKit.Card("Panel", card, UiKit.Centre, Vector2.Zero, card.sizeDelta);
        var band = UiKit.Sprite("Ribbon", card, UiSprites.Ribbon, ribbon, new Vector2(0.5f, 1), new Vector2(0, titleY), new Vector2(900, 240));
        // Slicing stretches the middle of the sprite and keeps its ends in shape at this width.
        band.type = Image.Type.Sliced;
        // The title is returned so that a caller can rewrite it later; the level-complete card
        // keeps it as its level text.
        return UiKit.Label("Title", band.rectTransform, title, 72, Color.white, UiKit.Centre, new Vector2(0, 22), new Vector2(700, 110));
    }

    private static SceneObject BuildLevelCompleteVariant()
    {
        var (root, screen, main, card) = VariantFrame("LevelCompleteVariant", new Vector2(820, 640));
        var label = CardWithRibbon(card, "Level", UiPalette.Teal);
        // A won level shows a green tick, a failed one a red cross.
        var won = UiKit.Rect("Won", card, UiKit.Centre, Vector2.Zero, card.sizeDelta);
        UiKit.Label("Subtitle", won, "Level finished", 60, UiPalette.Ink, UiKit.Centre, new Vector2(0, 40), new Vector2(700, 100), shadow: new Color(0, 0, 0, 0.08f));
        UiKit.Sprite("Check", won, UiSprites.Circle, UiPalette.Grass, UiKit.Centre, new Vector2(0, -150), new Vector2(190, 190));
        UiKit.Sprite("Tick", won, UiSprites.Check, Color.white, UiKit.Centre, new Vector2(0, -150), new Vector2(150, 150));
        var failed = UiKit.Rect("Failed", card, UiKit.Centre, Vector2.Zero, card.sizeDelta);
        UiKit.Label("Subtitle", failed, "Level failed", 60, UiPalette.Ink, UiKit.Centre, new Vector2(0, 40), new Vector2(700, 100), shadow: new Color(0, 0, 0, 0.08f));
        UiKit.Sprite("Mark", failed, UiSprites.Circle, UiPalette.LossRed, UiKit.Centre, new Vector2(0, -150), new Vector2(190, 190));
        UiKit.Sprite("Cross", failed, UiSprites.Cross, Color.white, UiKit.Centre, new Vector2(0, -150), new Vector2(130, 130));
        // The won look is the starting state; without this line both marks and both subtitles
        // would overlap.
        failed.sceneObject.SetActive(false);

        var v = screen.sceneObject.AddComponent<LevelCompletePopupUIVariant>();
        v._wonLook = won.sceneObject;
        v._failedLook = failed.sceneObject;
        v._mainObject = main.sceneObject;
        v._levelText = label;
        // Rests hidden until "WithoutDelay" or "WithDelay" arrives, then passes to "Shown" by
        // itself. "Gone" keeps the card collapsed after "Close".
        v._animator = AddAnimator(screen.sceneObject, Flow("LevelComplete",
            [Hidden(), Entry("WithoutDelay", 0, SoundTypes.Success), Entry("WithDelay", DelaySeconds, SoundTypes.Success), Shown(), Exit(), Clip("Gone", 0.1f).Scale("Main/Card", S(0, 0)).Alpha("Main/Backdrop", F(0, 0))],
            [("WithoutDelay", "WithoutDelay"), ("WithDelay", "WithDelay"), ("Close", "Close")],
            [("WithoutDelay", "Shown"), ("WithDelay", "Shown"), ("Close", "Gone")]));
        v._animEventTriggerDetector = Relay(v._animator);
        Sounds(v._animator);
        return root;
    }

    private static SceneObject BuildX3Variant()
    {
        var (root, screen, main, card) = VariantFrame("X3CollectVariant", new Vector2(820, 900));
        CardWithRibbon(card, "Great job!", UiPalette.Coral);
        UiKit.Sprite("Coins", card, UiSprites.CoinStack, Color.white, UiKit.Centre, new Vector2(0, 150), new Vector2(300, 300));
        var x3 = UiKit.PillButton("X3", card, "x3", UiPalette.Grass, UiKit.Centre, new Vector2(0, -120), new Vector2(460, 160), 90);
        UiKit.Sprite("WatchAd", x3.transform, UiSprites.WatchAd, Color.white, new Vector2(1, 1), new Vector2(-30, -20), new Vector2(120, 120));
        var noThanks = UiKit.Label("NoThanks", card, "No thanks", 46, UiPalette.InkSoft, UiKit.Centre, new Vector2(0, -300), new Vector2(360, 90), shadow: new Color(0, 0, 0, 0.05f));
        // The label's text sits on a child of the object named "NoThanks"; the parent is taken so
        // that the click area and button cover the whole label box.
        var link = noThanks.rectTransform.parent!.sceneObject;
        var hit = link.AddComponent<Image>();
        // Alpha 0 keeps the image invisible while it still serves as the graphic that receives
        // clicks.
        hit.color = new Color(1, 1, 1, 0);
        var noThanksButton = link.AddComponent<Button>();
        noThanksButton.targetGraphic = hit;

        var v = screen.sceneObject.AddComponent<x3CollectPopupUIVariant>();
        v._mainObject = main.sceneObject;
        v._x3Button = x3;
        v._noThanksButton = noThanksButton;
        // This entry is the controller's first state, so the card pops in with no trigger, unlike
        // the other popups here.
        var enter = Entry("Enter", 0, SoundTypes.Positive);
        // Loops until "Close", pulsing the x3 button to 1.08 and back each second. The last key
        // equals the first, so the loop has no visible seam.
        var idle = Clip("Idle", 1.0f, loop: true).Scale("Main/Card", S(0, 1)).Alpha("Main/Backdrop", F(0, UiPalette.Backdrop.a))
            .Scale("Main/Card/X3", S(0, 1, Ease.InOutSine), S(0.5f, 1.08f, Ease.InOutSine), S(1.0f, 1));
        v._animator = AddAnimator(screen.sceneObject, Flow("X3Collect",
            [enter, idle, Exit(), Clip("Gone", 0.1f).Scale("Main/Card", S(0, 0)).Alpha("Main/Backdrop", F(0, 0))],
            [("Close", "Close")],
            [("Enter", "Idle"), ("Close", "Gone")]));
        v._animEventTriggerDetector = Relay(v._animator);
        Sounds(v._animator);
        return root;
    }

    private static SceneObject BuildSecondChanceVariant(bool skip)
    {
        var (root, screen, main, card) = VariantFrame(skip ? "SkipVariant" : "RetryVariant", new Vector2(820, 900));
        CardWithRibbon(card, skip ? "Skip this level?" : "Second chance?", skip ? UiPalette.Purple : UiPalette.Sky);
        UiKit.Label("Subtitle", card, skip ? "Watch a video to skip it" : "Watch a video to try again", 50, UiPalette.Ink, UiKit.Centre, new Vector2(0, 200), new Vector2(740, 90), shadow: new Color(0, 0, 0, 0.06f));

        var ringHolder = UiKit.Rect("Countdown", card, UiKit.Centre, new Vector2(0, -20), new Vector2(300, 300));
        UiKit.Sprite("Track", ringHolder, UiSprites.Ring, UiPalette.CardShade, UiKit.Centre, Vector2.Zero, new Vector2(300, 300));
        var ring = UiKit.Sprite("Fill", ringHolder, UiSprites.Ring, UiPalette.Sun, UiKit.Centre, Vector2.Zero, new Vector2(300, 300));
        // The fill amount only has an effect on a filled image; the countdown clip lowers it from
        // 1 to 0.
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 1f;
        var rewarded = UiKit.PillButton("Rewarded", ringHolder, skip ? "Skip" : "Retry", UiPalette.Grass, UiKit.Centre, Vector2.Zero, new Vector2(240, 240), 64);
        // The button is square, 240 by 240, so circle sprites replace the pill ones to make it sit
        // round inside the ring. This depends on PillButton naming its children "Rim" and "Face".
        rewarded.transform.Find("Rim")!.GetComponent<Image>()!.sprite = UiSprites.Circle;
        rewarded.transform.Find("Face")!.GetComponent<Image>()!.sprite = UiSprites.Circle;
        UiKit.Sprite("WatchAd", rewarded.transform, UiSprites.WatchAd, Color.white, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 100));

        // When skipping is offered, the decline choice is a full button reading "Retry"; otherwise
        // it is a plain "No thanks" link made clickable by an invisible image. Both end up in the
        // same _noThanksButton field.
        Button decline;
        if (skip) decline = UiKit.PillButton("Decline", card, "Retry", UiPalette.Coral, UiKit.Centre, new Vector2(0, -300), new Vector2(380, 120), 52);
        else
        {
            var label = UiKit.Label("Decline", card, "No thanks", 46, UiPalette.InkSoft, UiKit.Centre, new Vector2(0, -300), new Vector2(360, 90), shadow: new Color(0, 0, 0, 0.05f));
            var link = label.rectTransform.parent!.sceneObject;
            var hit = link.AddComponent<Image>();
            hit.color = new Color(1, 1, 1, 0);
            decline = link.AddComponent<Button>();
            decline.targetGraphic = hit;
        }

        RewardedOptionPopupVariantUI v;
        // The main object is set through the concrete type in each branch, while the buttons,
        // animator and detector are set once below through the shared base type.
        if (skip) { var s = screen.sceneObject.AddComponent<RewardedOptionSkipUI>(); s._mainObject = main.sceneObject; v = s; }
        else { var r = screen.sceneObject.AddComponent<RewardedOptionRetryUI>(); r._mainObject = main.sceneObject; v = r; }
        v._retryButton = rewarded;
        v._noThanksButton = decline;
        // The button pulses twice in the first two seconds and then rests at scale 1, while the
        // ring drains over the full five. The fill setter is looked up on the target, and null is
        // returned if it has no Image.
        var countdown = Clip("Countdown", CountdownSeconds).Scale("Main/Card", S(0, 1)).Alpha("Main/Backdrop", F(0, UiPalette.Backdrop.a))
            .AddFloat("Main/Card/Countdown/Fill", o => o.GetComponent<Image>() is { } img ? f => img.fillAmount = f : null, F(0, 1), F(CountdownSeconds, 0))
            .Scale("Main/Card/Countdown/Rewarded", S(0, 1, Ease.InOutSine), S(0.5f, 1.06f, Ease.InOutSine), S(1f, 1, Ease.InOutSine), S(1.5f, 1.06f, Ease.InOutSine), S(2f, 1))
            .Event(CountdownSeconds, "CountdownEnded");
        // Keeps the card up with an empty ring after the countdown, until "Close" is triggered.
        var waiting = Shown("Waiting").AddFloat("Main/Card/Countdown/Fill", o => o.GetComponent<Image>() is { } img ? f => img.fillAmount = f : null, F(0, 0));
        // Either entry leads to "Countdown", so the five seconds begin after the 1.8-second entry
        // has finished rather than when the popup opens. Both entries are given no sound.
        v._animator = AddAnimator(screen.sceneObject, Flow(skip ? "SecondChanceSkip" : "SecondChanceRetry",
            [Hidden(), Entry("WithoutDelay", 0, null), Entry("WithDelay", DelaySeconds, null), countdown, waiting, Exit(), Clip("Gone", 0.1f).Scale("Main/Card", S(0, 0)).Alpha("Main/Backdrop", F(0, 0))],
            [("WithoutDelay", "WithoutDelay"), ("WithDelay", "WithDelay"), ("Close", "Close")],
            [("WithoutDelay", "Countdown"), ("WithDelay", "Countdown"), ("Countdown", "Waiting"), ("Close", "Gone")]));
        v._animEventTriggerDetector = Relay(v._animator);
        return root;
    }
}
