/*
 * Creates the framework's UI tree in code and assigns the fields of the components that drive it.
 * Build makes the registry, canvases and parents first, because each later builder takes a rect or
 * the manager made before it. Toast, rate-us and description share one pattern: a switched-off
 * holder, a screen carrying the script, and an inner animated object that also starts switched
 * off. Their animator controllers come from public factory methods, and clips, child names and
 * resting positions must agree with what the matching builder sets up. The no-connection popup has
 * neither holder nor animator and is switched off at its own root.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content.Framework;

/// <summary>
/// Builds the framework's screens under a screen registry: a 1080x1920 canvas with the panel, popup, overlay,
/// transition and floating-overlay parents, the floating-overlay geometry holder with its overlay camera, and one
/// screen per kind the running game asks for (game panel, toast, rate-us, description, no-connection popup).
/// Each show/hide screen sits in a holder of its own, which its show and hide switch with its content.
/// </summary>
public static class FrameworkScreens
{
    public static readonly Color Cream = new(0.96f, 0.90f, 0.80f, 1f);
    public static readonly Color Red = new(0.70f, 0.16f, 0.20f, 1f);
    public static readonly Color Teal = new(0.24f, 0.55f, 0.55f, 1f);
    public static readonly Color Ink = new(0.20f, 0.14f, 0.12f, 1f);
    /// <summary>
    /// The strip's CanvasGroup alpha multiplies this 0.86, so even a fully faded-in toast lets a
    /// little of the screen through.
    /// </summary>
    public static readonly Color ToastColor = new(0.13f, 0.10f, 0.09f, 0.86f);
    /// <summary>
    /// Fills the full-screen blockers behind the rate-us and no-connection cards.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.04f, 0.04f, 0.6f);
    public static readonly Color StarGold = new(0.96f, 0.72f, 0.20f, 1f);
    public static readonly Color Muted = new(0.55f, 0.50f, 0.46f, 1f);

    /// <summary>
    /// A layer index, not a mask: the camera and raycaster shift it (1 &lt;&lt; 8 = 256), while the
    /// items' parent takes it as it is.
    /// </summary>
    public const int OverlayLayer = 8;
    /// <summary>
    /// Ends the fade-out that starts at 1.7 s, so it must stay above 1.7 to keep the clip's keys in
    /// order.
    /// </summary>
    public const float ToastShowLength = 1.9f;
    /// <summary>
    /// End of the slide-out and the time of the closed event; it must stay above the 2.8 s key that
    /// ends the hold.
    /// </summary>
    public const float DescriptionShowLength = 3.1f;
    /// <summary>
    /// The fade, the card's shrink and the finished event all end on this one value, so the event
    /// comes when the card is already invisible.
    /// </summary>
    public const float RateUsCloseLength = 0.25f;

    /// <summary>The panels' canvas: under the game's own screens (the room, the job and the menus sort at 18-30).</summary>
    public const int PanelSortingOrder = 10;

    /// <summary>
    /// The canvas of the popups, overlays, transitions and the settings popup: above the game's own screens, under
    /// the carpet transition (100), the input blocker (150), the no-ads offer (200), the live-ops strip (1000),
    /// the console and the in-game popups.
    /// </summary>
    public const int PopupSortingOrder = 40;

    /// <summary>
    /// Builds the screens; the registry goes under <paramref name="parent"/> when one is given (the framework root).
    /// The registry holds two root canvases: the panels' one and, sorted above the game's screens, the one of the
    /// popups, overlays and transitions (a canvas nested in another cannot sort above a third).
    /// </summary>
    public static UIManager Build(Transform? parent = null)
    {
        // The registry carries no canvas itself, which leaves both canvases below it as roots with
        // their own sorting orders.
        var registry = new SceneObject("FrameworkUI");
        if (parent is not null) registry.transform.SetParent(parent, false);
        Canvas canvas = Ui.Canvas("FrameworkUI Panels", new Vector2(1080, 1920), 0.5f, PanelSortingOrder);
        canvas.transform.SetParent(registry.transform, false);
        Canvas popupCanvas = Ui.Canvas("FrameworkUI Popups", new Vector2(1080, 1920), 0.5f, PopupSortingOrder);
        popupCanvas.transform.SetParent(registry.transform, false);
        var manager = registry.AddComponent<UIManager>();
        // The manager's canvas is the panels' one; the popup canvas is reached only through the
        // parents assigned below.
        manager._canvas = canvas;
        manager._startPanel = PanelTypes.GamePanel;
        RectTransform root = canvas.rectTransform;
        RectTransform top = popupCanvas.rectTransform;

        // Only the panels hang from the lower canvas. The other three share the upper one, where
        // later siblings draw over earlier ones: popups, then overlays, then transitions.
        RectTransform panels = Ui.Stretch(Ui.Rect("PanelsParent", root));
        RectTransform popups = Ui.Stretch(Ui.Rect("PopupParent", top));
        RectTransform overlays = Ui.Stretch(Ui.Rect("OverlaysParent", top));
        RectTransform transitions = Ui.Stretch(Ui.Rect("TransitionParent", top));
        manager.PanelsParent = panels;
        manager.PopupParent = popups;
        manager.OverlaysParent = overlays;
        manager.TransitionParent = transitions;

        // Must run after the manager exists, since it stores the holder and the handler on it.
        BuildFloatingHandler(manager, root);
        // Receives nothing but the manager, so anything it needs from there has to be assigned
        // above this call.
        MicroGames.MicroGameContent.BuildBalloons(manager);
        // The game panel with its counters and settings, the level-end and second-chance hosts and the transitions.
        FrameworkUi.FrameworkScreens.RegisterTemplates();
        // The panel goes under the panels' parent but is also given the popups' parent, for
        // content that has to sort above the game's screens.
        FrameworkUi.FrameworkScreens.GamePanel(panels, out _, popups);
        FrameworkUi.FrameworkScreens.LevelEndHost(popups);
        // Two hosts are built, one for each value of skip.
        FrameworkUi.FrameworkScreens.SecondChanceHost(popups, skip: false);
        FrameworkUi.FrameworkScreens.SecondChanceHost(popups, skip: true);
        FrameworkUi.FrameworkScreens.Transitions(transitions);
        manager._defaultTransitions = [TransitionParticleTypes.PrimarySetParticles];
        BuildToast(overlays);
        BuildRateUs(overlays);
        BuildDescription(overlays);
        BuildNoConnection(popups);
        return manager;
    }

    /// <summary>
    /// Makes the full-size outer object of a show/hide screen; callers put the screen inside it.
    /// </summary>
    private static RectTransform Holder(string name, RectTransform parent)
    {
        RectTransform holder = Ui.Stretch(Ui.Rect(name, parent));
        // Switched off before it gets children, so whatever a builder adds below stays inactive in
        // the hierarchy until the holder is switched on.
        holder.sceneObject.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Slicing stretches only the middle of the sprite, so one sprite serves the 860x130 toast and
    /// the 860x760 card without distorting the corners.
    /// </summary>
    private static Image Rounded(string name, Transform parent, Color color)
    {
        Image image = Ui.Image(name, parent, color);
        image.sprite = UiSprites.Rounded;
        image.type = Image.Type.Sliced;
        return image;
    }

    /// <summary>
    /// Sets up camera, raycaster and items' parent around the same layer; changing the layer in
    /// only one of them would make items invisible or untappable.
    /// </summary>
    private static void BuildFloatingHandler(UIManager manager, RectTransform root)
    {
        // The holder gets no parent here, so its transform is independent of the registry and the
        // canvases.
        var holder = new SceneObject("Floating3DItemOverlayUIsHandlerParent");
        manager.Floating3DItemOverlayUIsHandlerParent = holder.transform;
        var handler = holder.AddComponent<Floating3DItemOverlayUIsHandler>();

        var cameraObject = new SceneObject("OverlayCamera");
        cameraObject.transform.SetParent(holder.transform, false);
        // Ten units back along Z from the items' parent, which stays at the holder's origin.
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Over the scene: a fresh depth buffer, so that the scene's floor never cuts into a floating item.
        camera.clearFlags = CameraClearFlags.Depth;
        // Draws only the overlay layer; the depth of 10 below places this camera after those with
        // a lower depth.
        camera.cullingMask = 1 << OverlayLayer;
        camera.depth = 10;
        // Taps on the floating items reach them through the overlay camera.
        var raycaster = cameraObject.AddComponent<Platform.UI.Events.PhysicsRaycaster>();
        // The ray must come from the camera that draws the items, and the mask must match its
        // culling mask, or taps would miss what the player sees.
        raycaster.eventCamera = camera;
        raycaster.screenPointToRay = camera.ScreenPointToRay;
        raycaster.eventMask = 1 << OverlayLayer;

        // Items go under this object, which the handler receives as its overlays' parent.
        var items = new SceneObject("FloatingItems") { layer = OverlayLayer };
        items.transform.SetParent(holder.transform, false);
        handler._camera = camera;
        handler._overlaysParent = items.transform;
        manager._floating3DItemOverlayUIsHandler = handler;
    }

    // Toast: a dark strip in the lower third that slides up and fades in, holds and fades out.

    private static void BuildToast(RectTransform parent)
    {
        // The script sits on the screen and the animation on the strip inside it, so switching the
        // strip off does not switch off FeedbackUI.
        RectTransform holder = Holder("FeedbackOverlayHolder", parent);
        RectTransform screen = Ui.Stretch(Ui.Rect("FeedbackOverlay", holder));
        Image strip = Rounded("Toast", screen, ToastColor);
        strip.raycastTarget = false;
        // Anchored to the bottom centre with a centred pivot: at 400 up and 130 high it covers 335
        // to 465 above the edge. The y of 400 is also where the show clip ends its slide.
        strip.rectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(860f, 130f));
        // The toast clips animate this group's alpha, so strip and text fade together; it starts
        // at 0 to avoid a flash before the first animated frame.
        strip.sceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        Text text = Ui.Text("Text", strip.rectTransform, "", 46, Color.white);
        text.raycastTarget = false;
        Ui.Stretch(text.rectTransform, 30, 10, 30, 10);
        strip.sceneObject.SetActive(false);

        var animator = strip.sceneObject.AddComponent<Animator>();
        animator.controller = ToastController();
        var toast = screen.sceneObject.AddComponent<FeedbackUI>();
        toast._mainObject = strip.sceneObject;
        toast._feedbackText = text;
        toast._feedbackAnimator = animator;
    }

    /// <summary>
    /// Two states: the trigger leads from Hidden to Show, and the end of the clip leads back. No
    /// clip event is raised, so the controller itself does not report that a toast has ended.
    /// </summary>
    public static AnimatorController ToastController()
    {
        // Two equal keys give the clip a short length while alpha stays at 0.
        var hidden = new AnimationClip("ToastHidden").AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.01f, 0f));
        // Fades in over 0.2 s while rising 60 units (340 to 400), holds until 1.7 s and fades out
        // by 1.9 s. The empty path means the animator's own object.
        var show = new AnimationClip("ToastShow")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.2f, 1f), new TrackKey<float>(1.7f, 1f),
                new TrackKey<float>(ToastShowLength, 0f))
            .AddVector2("", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, new Vector2(0f, 340f)),
                new TrackKey<Vector2>(0.2f, new Vector2(0f, 400f), Ease.OutCubic), new TrackKey<Vector2>(ToastShowLength, new Vector2(0f, 400f)));
        var controller = new AnimatorController("Toast").AddParameter(FeedbackUI.ShowTrigger, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Hidden", hidden).AddTransition("Show").WhenTrigger(FeedbackUI.ShowTrigger);
        var showState = layer.AddState("Show", show);
        // Lets a new message restart the clip from its first key while an older toast is still
        // showing.
        showState.AddTransition("Show").WhenTrigger(FeedbackUI.ShowTrigger);
        showState.AddTransition("Hidden").AtExitTime();
        return controller;
    }

    // Rate-us: a card with a question, five stars and two buttons.

    private static void BuildRateUs(RectTransform parent)
    {
        // The script goes on the screen, while blocker and card sit in Main, the object that is
        // animated and switched.
        RectTransform holder = Holder("AndroidRateUsHolder", parent);
        RectTransform screen = Ui.Stretch(Ui.Rect("AndroidRateUs", holder));
        RectTransform main = Ui.Stretch(Ui.Rect("Main", screen));
        // Created before the card so that it lies behind it; being inside Main, it fades with the
        // card but does not scale.
        Ui.Stretch(Ui.Image("Blocker", main, Dim).rectTransform);
        Image card = Rounded("Card", main, Cream);
        card.rectTransform.sizeDelta = new Vector2(860f, 760f);
        RectTransform cardRect = card.rectTransform;

        Text title = Ui.Text("Title", cardRect, "Enjoying CarpetShop?", 64, Ink);
        title.bold = true;
        // Stretched across the card's top edge and 80 narrower than it: 860 - 80 = 780, a margin
        // of 40 on each side.
        title.rectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(-80f, 100f));
        Text subtitle = Ui.Text("Subtitle", cardRect, "Would you rate us in the store?", 38, Muted);
        subtitle.rectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(-80f, 60f));

        for (int i = 0; i < 5; i++)
        {
            Image star = Ui.Image("Star" + (i + 1), cardRect, StarGold);
            star.sprite = UiSprites.Star;
            star.rectTransform.sizeDelta = new Vector2(110f, 110f);
            // Centres the row on the middle star: i = 0 gives -260, i = 2 gives 0 and i = 4 gives
            // 260. A pitch of 130 leaves 20 between stars 110 wide.
            star.rectTransform.anchoredPosition = new Vector2((i - 2) * 130f, 40f);
        }

        // The casts below rely on the button's target graphic being an Image; another graphic type
        // would throw.
        Button rate = Ui.Button("RateButton", cardRect, "Rate", Red, 48, Color.white);
        ((Image)rate.targetGraphic!).sprite = UiSprites.Rounded;
        ((Image)rate.targetGraphic!).type = Image.Type.Sliced;
        // Measured from the card's bottom, this button covers 170 to 290 and the one below it 50
        // to 140, leaving a gap of 30.
        rate.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(520f, 120f));
        // The zero-alpha background leaves only the label visible.
        Button noThanks = Ui.Button("NoThanksButton", cardRect, "No thanks", new Color(0f, 0f, 0f, 0f), 40, Muted);
        noThanks.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 90f));

        // Needed by the clips' group-alpha tracks, which target the object that carries the
        // animator.
        main.sceneObject.AddComponent<CanvasGroup>();
        var animator = main.sceneObject.AddComponent<Animator>();
        animator.controller = RateUsController();
        // Animation events go to components on the animator's own object, so the relay has to sit
        // here and not beside the script.
        var relay = main.sceneObject.AddComponent<AnimEventTriggerDetector>();
        main.sceneObject.SetActive(false);

        var rateUs = screen.sceneObject.AddComponent<AndroidRateUs>();
        rateUs._mainObject = main.sceneObject;
        rateUs._animator = animator;
        rateUs._animEventTriggerDetector = relay;
        rateUs._rateButton = rate;
        rateUs._noThanksButton = noThanks;
    }

    /// <summary>
    /// Runs one way, Hidden to Open to Close, with a trigger for each step. The trigger names are
    /// literals, so code that sets them must use the same spelling.
    /// </summary>
    public static AnimatorController RateUsController()
    {
        var hidden = new AnimationClip("RateUsHidden").AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.01f, 0f));
        // "Card" is a path below the animator's object and must match the name used in
        // BuildRateUs. OutBack overshoots full size slightly before settling.
        var open = new AnimationClip("RateUsOpen")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.25f, 1f))
            .AddLocalScale("Card", new TrackKey<Vector3>(0f, new Vector3(0.85f)), new TrackKey<Vector3>(0.25f, Vector3.One, Ease.OutBack));
        // Calls the relay's method by name at the last key, when alpha has reached 0, so the
        // screen can be switched off without a visible jump.
        var close = new AnimationClip("RateUsClose")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 1f), new TrackKey<float>(RateUsCloseLength, 0f))
            .AddLocalScale("Card", new TrackKey<Vector3>(0f, Vector3.One), new TrackKey<Vector3>(RateUsCloseLength, new Vector3(0.9f)))
            .AddEvent(RateUsCloseLength, nameof(AnimEventTriggerDetector.OnAnimEvent), AndroidRateUs.FinishedEvent);
        var controller = new AnimatorController("RateUs")
            .AddParameter("Open", AnimatorControllerParameterType.Trigger)
            .AddParameter("Close", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Hidden", hidden).AddTransition("Open").WhenTrigger("Open");
        layer.AddState("Open", open).AddTransition("Close").WhenTrigger("Close");
        layer.AddState("Close", close);
        return controller;
    }

    // Description: a banner under the top edge that slides in, holds and slides out.

    private static void BuildDescription(RectTransform parent)
    {
        RectTransform holder = Holder("MiniGameDescriptionHolder", parent);
        RectTransform screen = Ui.Stretch(Ui.Rect("MiniGameDescriptionOverlay", holder));
        Image banner = Rounded("Banner", screen, Teal);
        banner.raycastTarget = false;
        // The pivot is at the banner's top, so y = 200 puts that top 200 above the screen's edge.
        // At 170 high, its bottom is still 30 above the edge and nothing shows.
        banner.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 200f), new Vector2(940f, 170f));
        Text text = Ui.Text("Description", banner.rectTransform, "", 44, Color.white);
        text.raycastTarget = false;
        Ui.Stretch(text.rectTransform, 40, 16, 40, 16);
        var animator = banner.sceneObject.AddComponent<Animator>();
        animator.controller = DescriptionController();
        // On the animator's object, where the show clip's closed event is delivered.
        var relay = banner.sceneObject.AddComponent<AnimEventTriggerDetector>();
        banner.sceneObject.SetActive(false);

        var overlay = screen.sceneObject.AddComponent<MiniGameDescriptionOverlayUI>();
        overlay._mainObject = banner.sceneObject;
        overlay._descriptionText = text;
        overlay._animator = animator;
        overlay._animEventTriggerDetector = relay;
        // Banner and label are both registered, so the overlay can treat them as one set of
        // graphics.
        overlay._maskableGraphics.Add(banner);
        overlay._maskableGraphics.Add(text);
    }

    public static AnimatorController DescriptionController()
    {
        // Must equal the resting position set in BuildDescription, or the banner would jump when
        // the animator takes over.
        var outside = new Vector2(0f, 200f);
        // Puts the banner's top 60 below the screen's edge, so it covers 60 to 230.
        var inside = new Vector2(0f, -60f);
        var hidden = new AnimationClip("DescriptionHidden").AddVector2("", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, outside), new TrackKey<Vector2>(0.01f, outside));
        // Slides in for 0.3 s, holds for 2.5 s and slides out for 0.3 s, 3.1 s in all. The closed
        // event fires on the last key, once the banner is outside again.
        var show = new AnimationClip("DescriptionShow")
            .AddVector2("", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, outside), new TrackKey<Vector2>(0.3f, inside, Ease.OutCubic),
                new TrackKey<Vector2>(2.8f, inside), new TrackKey<Vector2>(DescriptionShowLength, outside, Ease.InCubic))
            .AddEvent(DescriptionShowLength, nameof(AnimEventTriggerDetector.OnAnimEvent), MiniGameDescriptionOverlayUI.ClosedEvent);
        var controller = new AnimatorController("Description").AddParameter(MiniGameDescriptionOverlayUI.ShowTrigger, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Hidden", hidden).AddTransition("Show").WhenTrigger(MiniGameDescriptionOverlayUI.ShowTrigger);
        var showState = layer.AddState("Show", show);
        // A repeated trigger restarts the slide from outside. The interrupted run never reaches
        // its last key, so only the final run raises the closed event.
        showState.AddTransition("Show").WhenTrigger(MiniGameDescriptionOverlayUI.ShowTrigger);
        showState.AddTransition("Hidden").AtExitTime();
        return controller;
    }

    // No connection: a dimmed blocker and a centred card with a crossed-out signal icon.

    private static void BuildNoConnection(RectTransform parent)
    {
        // Unlike the overlays, this popup is its own on/off object: script, blocker and card all
        // share the root that is switched off last.
        RectTransform screen = Ui.Stretch(Ui.Rect("NoConnectionPopup", parent));
        Image blocker = Ui.Image("BackgroundInputBlocker", screen, Dim);
        Ui.Stretch(blocker.rectTransform);
        // The name repeats that of the canvas-level parent, but this is the card, which the script
        // gets as its _popupParent.
        Image card = Rounded("PopupParent", screen, Cream);
        card.rectTransform.sizeDelta = new Vector2(820f, 700f);
        RectTransform c = card.rectTransform;

        RectTransform icon = Ui.Rect("NoSignalIcon", c);
        icon.anchoredPosition = new Vector2(0f, 150f);
        icon.sizeDelta = new Vector2(220f, 200f);
        for (int i = 0; i < 4; i++)
        {
            Image bar = Ui.Image("Bar" + (i + 1), icon, Muted);
            float h = 50f + i * 45f;
            // Bars share a baseline and grow by 45: heights 50, 95, 140 and 185 at x = -84, -28,
            // 28 and 84. At 40 wide and 56 apart they leave gaps of 16 and fit the 220x200 icon.
            bar.rectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-84f + i * 56f, 0f), new Vector2(40f, h));
        }
        Image slash = Ui.Image("Slash", icon, Red);
        // Made after the bars so that it draws over them. Turned by 45 degrees, its 270 length
        // spans about 209 each way, roughly the icon's size.
        slash.rectTransform.sizeDelta = new Vector2(26f, 270f);
        slash.rectTransform.anchoredPosition = new Vector2(0f, 0f);
        slash.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

        Text title = Ui.Text("Title", c, "No connection", 64, Ink);
        title.bold = true;
        // Centred 60 below the card's middle and 90 high, it ends at -105; the body text starts at
        // -115, so the two do not overlap.
        title.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(-80f, 90f));
        Text body = Ui.Text("Body", c, "Please check your internet connection.", 40, Muted);
        body.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(-100f, 110f));

        var popup = screen.sceneObject.AddComponent<NoConnectionPopupUI>();
        popup._popupParent = card.rectTransform;
        popup._backGroundInputBlocker = blocker;
        screen.sceneObject.SetActive(false);
    }
}
