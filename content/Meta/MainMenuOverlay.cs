/*
 * Assembles the main menu's object tree in code and wires its parts into the
 * MainMenu_UiStateController that Build returns. Build makes two canvases, one for the visible
 * controls and one far below it for room input, and calls one private builder per area; each
 * builder returns the component that the state controller keeps. Small helpers share the layout of
 * pills, icons, round buttons and anchored rectangles. The animator controllers at the end address
 * objects by path and parameters by name, so renaming a child such as "Glint" or "Unlocked/Glow"
 * means changing its clip too.
 */
using System.Numerics;
using Content.Framework;
using Platform.Animation;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Content.Meta;

/// <summary>
/// The main-menu overlay over the customer room, on the 1080x1920 design canvas: the coin and star counters at
/// the top left, the round resume and decoration buttons on the right edge (with the place of the daily-reward
/// button under them), the feedback texts and the decoration room's full-screen pointer target.
/// </summary>
public static class MainMenuOverlay
{
    /// <summary>
    /// Sits between the room's input target at -100 and the loading screen at 32000, so these
    /// buttons win over the room and the loading screen covers them.
    /// </summary>
    public const int SortOrder = 20;
    /// <summary>
    /// The decoration room's pointer target has a canvas of its own under every other screen (the top bar, the
    /// item panels, the style menu, this overlay's buttons): it takes only the presses that no control takes,
    /// as the room behind the screens would.
    /// </summary>
    public const int InputSortOrder = -100;
    public static readonly Color PillColor = new(0.36f, 0.21f, 0.12f, 1f);
    public static readonly Color Grey = new(0.62f, 0.60f, 0.58f, 1f);

    /// <summary>Where the icons sit on the canvas (top-left origin offsets), for tests and checks.</summary>
    public static readonly Vector2 CoinAreaPosition = new(26, -34), StarAreaPosition = new(26, -166);
    // Narrow enough to end before the top bar's "Served" pill, which starts 370 units from the left edge.
    public static readonly Vector2 AreaSize = new(330, 120);
    // The right edge under the game panel's buttons and beside the customer's speech bubble.
    public static readonly Vector2 ResumePosition = new(-30, -330), DecorationPosition = new(-30, -560), DailyRewardPosition = new(-30, -820);

    /// <summary>
    /// Returns with the visible canvas switched off, so the menu shows only once something
    /// activates it. The state controller lives on that same canvas object, while the input canvas
    /// is a separate object and stays active.
    /// </summary>
    public static MainMenu_UiStateController Build(World world)
    {
        var canvas = Ui.Canvas("MainMenuCanvas", new Vector2(1080, 1920), 0.5f, SortOrder);
        var root = canvas.rectTransform;
        var ui = canvas.sceneObject.AddComponent<MainMenu_UiStateController>();

        // Behind every screen: the decoration room's drag and tap target.
        var inputCanvas = Ui.Canvas("DecorationInputCanvas", new Vector2(1080, 1920), 0.5f, InputSortOrder);
        // The image is fully transparent and exists to give pointer events a surface; it keeps its
        // raycastTarget, unlike the decorative images here.
        var target = Ui.Image("InputManager", inputCanvas.rectTransform, new Color(0, 0, 0, 0));
        Ui.Stretch(target.rectTransform);
        ui.InputManager = target.sceneObject.AddComponent<MainMenu_InputManager>();
        FrameworkScene.SetLayer(inputCanvas.sceneObject, FrameworkScene.UiLayer);

        ui.CoinManager = BuildCoinArea(root);
        ui.StarManager = BuildStarArea(root);
        ui.ResumeGameButton = BuildResumeButton(root);
        ui.DecorationButtons = BuildDecorationButton(root);

        // Reserves the slot only. Measured down from the top edge, resume takes 330 to 480,
        // decoration 560 to 750 and this slot 820 to 990, which leaves room for the decoration
        // button's caption between the last two.
        var dailyPlace = Ui.Rect("DailyRewardButtonPlace", root, Vector2.One, Vector2.One, DailyRewardPosition, new Vector2(170, 170), Vector2.One);
        _ = dailyPlace;

        ui.FeedbackManager = BuildFeedback(root);
        // Done last, after the components are added and their references are set, so hiding the
        // canvas cuts off none of the wiring above.
        canvas.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Anchor and pivot are both the parent's top-left corner, so x counts right and a negative y
    /// counts down. The coin area at (26, -34) with size (330, 120) thus spans x 26 to 356 and ends
    /// 154 below the top, 12 above the star area.
    /// </summary>
    private static RectTransform TopLeft(string name, Transform parent, Vector2 position, Vector2 size) =>
        Ui.Rect(name, parent, new Vector2(0, 1), new Vector2(0, 1), position, size, new Vector2(0, 1));

    /// <summary>
    /// Two sliced images form a bordered pill: the rim is created first and lies behind. The left
    /// side starts well inside the parent so that the icon can overlap the pill's end.
    /// </summary>
    private static Image Pill(Transform parent)
    {
        var rim = Ui.Add<Image>("PillRim", parent);
        rim.sprite = UiSprites.Rounded;
        rim.type = Image.Type.Sliced;
        rim.color = new Color(0.98f, 0.84f, 0.52f, 1f);
        rim.raycastTarget = false;
        // These insets are 6 less than the pill's on every side (50 against 56, 4 against 10, -6
        // against 0), which leaves a 6-unit border. Change both calls together.
        Ui.Stretch(rim.rectTransform, 50, 4, -6, 4);
        var pill = Ui.Add<Image>("Pill", parent);
        pill.sprite = UiSprites.Rounded;
        pill.type = Image.Type.Sliced;
        pill.color = PillColor;
        pill.raycastTarget = false;
        Ui.Stretch(pill.rectTransform, 56, 10, 0, 10);
        return pill;
    }

    private static Image Icon(string name, Transform parent, Sprite sprite, float size, Vector2 position)
    {
        var icon = Ui.Add<Image>(name, parent);
        icon.sprite = sprite;
        icon.raycastTarget = false;
        icon.rectTransform.sizeDelta = new Vector2(size, size);
        // Both anchors sit at the middle of the parent's left edge, so sizeDelta is the real size
        // and position.x counts from that edge, whatever the parent's width.
        icon.rectTransform.anchorMin = icon.rectTransform.anchorMax = new Vector2(0, 0.5f);
        icon.rectTransform.anchoredPosition = position;
        return icon;
    }

    /// <summary>
    /// Builds the coin counter and fills in the fields of MainMenu_UiCoinManager: the animated
    /// icon, the amount text, the container and the particle burst. The pill is created before the
    /// icon and the label so that it lies behind them.
    /// </summary>
    private static MainMenu_UiCoinManager BuildCoinArea(RectTransform root)
    {
        var area = TopLeft("CoinArea", root, CoinAreaPosition, AreaSize);
        var coin = area.sceneObject.AddComponent<MainMenu_UiCoinManager>();
        var container = Ui.Stretch(Ui.Rect("Container", area));
        Pill(container);
        var icon = Icon("CoinIcon", container, MetaSprites.Coin, 128, new Vector2(62, 0));
        // Child of the icon, because the animator on the icon finds it by the relative path
        // "Glint" and because it then grows with the icon's pop. Its alpha starts at zero, and the
        // CoinGet clip brings it up.
        var glint = Ui.Add<Image>("Glint", icon.rectTransform);
        glint.sprite = MetaSprites.Glint;
        glint.raycastTarget = false;
        glint.color = new Color(1f, 1f, 1f, 0f);
        glint.rectTransform.sizeDelta = new Vector2(90, 90);
        glint.rectTransform.anchoredPosition = new Vector2(-18, 22);
        coin._coinAnimator = icon.sceneObject.AddComponent<Animator>();
        coin._coinAnimator.controller = CoinController();
        coin._coinAmountTmp = TextShadow.Label("CoinAmount", container, "0", 70, Color.white, new Vector2(230, 110), new Vector2(52, 0));
        coin._container = container;

        // The burst's origin hangs on the canvas root and not in the coin area, so it can be moved
        // over the canvas without shifting the counter.
        var from = Ui.Rect("ParticleFrom", root);
        coin._particleImageFrom = from;
        var particles = Ui.Add<ParticleGraphic>("CoinParticles", from);
        var system = particles.sceneObject.AddComponent<ParticleSystem>();
        // Nothing is emitted until the system is told to play, and without looping one play gives
        // one burst.
        system.playOnAwake = false;
        system.loop = false;
        system.duration = 0.3f;
        system.renderSpace = ParticleRenderSpace.Canvas;
        system.startLifetime = 0.9f;
        system.startSpeed = 700f;
        system.startSize = 64f;
        system.gravityModifier = 0f;
        system.drag = 2.5f;
        // With the steady rate at zero, the only source is the burst of 14 at time 0. The
        // particles live 0.9 s, longer than the 0.3 s duration, so a burst is visible for about
        // 0.9 s after the start.
        system.emission.rateOverTime = 0f;
        system.emission.SetBursts(new ParticleBurst(0f, 14));
        system.shape.shapeType = ParticleShapeType.Sphere;
        system.shape.radius = 20f;
        system.particleTexture = MetaSprites.Coin.texture;
        coin._particleImage = system;
        return coin;
    }

    /// <summary>
    /// Same layout as the coin area, but without an animator or particles: the manager gets just
    /// the text and the container.
    /// </summary>
    private static MainMenu_UiStarManager BuildStarArea(RectTransform root)
    {
        var area = TopLeft("StarArea", root, StarAreaPosition, AreaSize);
        var star = area.sceneObject.AddComponent<MainMenu_UiStarManager>();
        var container = Ui.Stretch(Ui.Rect("Container", area));
        Pill(container);
        Icon("StarIcon", container, MetaSprites.Star, 136, new Vector2(62, 2));
        star._starTmp = TextShadow.Label("StarAmount", container, "0", 70, Color.white, new Vector2(230, 110), new Vector2(52, 0));
        star._container = container;
        return star;
    }

    /// <summary>
    /// Anchor and pivot are both the parent's top-right corner, so negative x moves left from the
    /// right edge and negative y moves down. Position (-30, -330) leaves a 30-unit margin on the
    /// right.
    /// </summary>
    private static RectTransform RightEdge(string name, Transform parent, Vector2 position, float size) =>
        Ui.Rect(name, parent, Vector2.One, Vector2.One, position, new Vector2(size, size), Vector2.One);

    /// <summary>
    /// Stacks shadow, rim and face in that order and returns the face, so that callers can parent
    /// an icon to it and have it drawn on top. None of the three takes pointer events; the caller
    /// supplies the hit area.
    /// </summary>
    private static Image Round(string name, Transform parent, Color color, float size)
    {
        var holder = Ui.Rect(name, parent);
        holder.sizeDelta = new Vector2(size, size);
        var shadow = Ui.Add<Image>("Shadow", holder);
        shadow.sprite = MetaSprites.Circle;
        shadow.color = new Color(0.15f, 0.07f, 0.03f, 0.35f);
        shadow.raycastTarget = false;
        // The offset is set after stretching, so the shadow keeps the full size and only moves 4
        // right and 8 down, where it shows past the rim.
        Ui.Stretch(shadow.rectTransform).anchoredPosition = new Vector2(4, -8);
        var rim = Ui.Add<Image>("Rim", holder);
        rim.sprite = MetaSprites.Circle;
        rim.color = Color.white;
        rim.raycastTarget = false;
        Ui.Stretch(rim.rectTransform);
        var face = Ui.Add<Image>("Face", holder);
        face.sprite = MetaSprites.Circle;
        face.color = color;
        face.raycastTarget = false;
        // The inset of 10 leaves a white ring of that width: a size of 150 gives a face of 130,
        // and 190 gives 170.
        Ui.Stretch(face.rectTransform, 10, 10, 10, 10);
        return face;
    }

    private static MainMenu_Button BuildResumeButton(RectTransform root)
    {
        var rect = RightEdge("ResumeButton", root, ResumePosition, 150);
        var hit = rect.sceneObject.AddComponent<Image>();
        // An invisible square takes the presses for the whole button, since the pictures above it
        // have raycastTarget off. Without it the button would have nothing to hit.
        hit.color = new Color(0, 0, 0, 0);
        var face = Round("Visual", rect, MetaSprites.CarpetRed, 150);
        var arrow = Ui.Add<Image>("Arrow", face.rectTransform);
        arrow.sprite = MetaSprites.BackArrow;
        arrow.raycastTarget = false;
        arrow.rectTransform.sizeDelta = new Vector2(100, 100);
        var button = rect.sceneObject.AddComponent<MainMenu_Button>();
        button.Button = rect.sceneObject.AddComponent<Button>();
        button.Button.targetGraphic = hit;
        return button;
    }

    /// <summary>
    /// Builds two complete looks, locked and unlocked, under one "Visual" object and returns the
    /// handles needed to switch between them. The main button sits on the outer rectangle; the
    /// locked look carries its own button, so a press while locked arrives separately and can be
    /// answered with the warning.
    /// </summary>
    private static MainMenu_UiController.DecorationButtonStruct BuildDecorationButton(RectTransform root)
    {
        var rect = RightEdge("DecorationButton", root, DecorationPosition, 190);
        var hit = rect.sceneObject.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var controller = rect.sceneObject.AddComponent<MainMenu_Button>();
        controller.Button = rect.sceneObject.AddComponent<Button>();
        controller.Button.targetGraphic = hit;

        var visual = Ui.Stretch(Ui.Rect("Visual", rect));
        // The animator sits on "Visual" and not on the outer rectangle, so wobble and pulse move
        // the pictures while the main button's hit area stays still. Clip paths start from this
        // object.
        var animator = visual.sceneObject.AddComponent<Animator>();
        animator.controller = LockController();
        var warning = visual.sceneObject.AddComponent<MainMenu_UiWarning>();
        warning._shakeContainer = visual;

        // The unlocked look: a bright teal button with a soft glow and a paint roller.
        var unlocked = Ui.Stretch(Ui.Rect("Unlocked", visual));
        var glow = Ui.Add<Image>("Glow", unlocked);
        glow.sprite = MetaSprites.Glint;
        // Starts invisible; the UnlockedPulse clip drives this alpha between 0.15 and 0.7. At 280
        // units the glow reaches 45 past the 190-unit button on each side.
        glow.color = new Color(1f, 0.95f, 0.6f, 0.0f);
        glow.raycastTarget = false;
        glow.rectTransform.sizeDelta = new Vector2(280, 280);
        var face = Round("Round", unlocked, MetaSprites.Teal, 190);
        var roller = Ui.Add<Image>("Roller", face.rectTransform);
        roller.sprite = MetaSprites.Roller;
        roller.raycastTarget = false;
        roller.rectTransform.sizeDelta = new Vector2(130, 130);
        roller.rectTransform.anchoredPosition = new Vector2(0, 4);
        TextShadow.Label("Caption", unlocked, "Decorate", 40, Color.white, new Vector2(260, 60), new Vector2(0, -120), offset: 4f);

        // The locked look lies over the controller's button and catches the click.
        var locked = Ui.Stretch(Ui.Rect("Locked", visual));
        var lockedHit = locked.sceneObject.AddComponent<Image>();
        lockedHit.color = new Color(0, 0, 0, 0);
        var grey = Round("Round", locked, Grey, 190);
        var greyRoller = Ui.Add<Image>("Roller", grey.rectTransform);
        greyRoller.sprite = MetaSprites.Roller;
        greyRoller.color = new Color(0.85f, 0.85f, 0.85f, 0.6f);
        greyRoller.raycastTarget = false;
        greyRoller.rectTransform.sizeDelta = new Vector2(130, 130);
        var padlock = Ui.Add<Image>("Padlock", grey.rectTransform);
        padlock.sprite = MetaSprites.Padlock;
        padlock.raycastTarget = false;
        padlock.rectTransform.sizeDelta = new Vector2(96, 96);
        padlock.rectTransform.anchoredPosition = new Vector2(0, 10);
        // "Day 4" is only the starting text; the label goes out as UnlockLevelTmp so that the real
        // value can be written to it.
        var day = TextShadow.Label("UnlockLevel", locked, "Day 4", 44, Color.white, new Vector2(260, 60), new Vector2(0, -120), offset: 4f);
        var lockedButton = locked.sceneObject.AddComponent<Button>();
        lockedButton.targetGraphic = lockedHit;
        // The locked look is the starting state, in step with LockController, whose "Lock"
        // parameter starts true. Whoever unlocks the button has to switch both objects and the
        // parameter, as the clips do not change which object is active.
        unlocked.sceneObject.SetActive(false);

        return new MainMenu_UiController.DecorationButtonStruct
        {
            ButtonController = controller,
            ButtonWarning = warning,
            LockedDecorationButton = locked.sceneObject,
            UnlockedDecorationButton = unlocked.sceneObject,
            LockedButton = lockedButton,
            UnlockLevelTmp = day,
            ButtonAnimator = animator,
        };
    }

    /// <summary>
    /// Creates one hidden feedback text and gives it to the manager as its template. The holder
    /// sets where feedback appears, 380 above the canvas centre.
    /// </summary>
    private static MainMenu_FeedbackManager BuildFeedback(RectTransform root)
    {
        var holder = Ui.Rect("FeedbackManager", root);
        holder.sizeDelta = new Vector2(1000, 200);
        holder.anchoredPosition = new Vector2(0, 380);
        var manager = holder.sceneObject.AddComponent<MainMenu_FeedbackManager>();

        var template = Ui.Rect("Feedback", holder);
        template.sizeDelta = new Vector2(1000, 140);
        // The FeedbackShow clip fades through GroupAlpha, which needs a CanvasGroup on the
        // animated object itself; the group fades the label and its shadow together.
        template.sceneObject.AddComponent<CanvasGroup>();
        var feedback = template.sceneObject.AddComponent<MainMenu_Feedback>();
        feedback._tmp = TextShadow.Label("Label", template, "", 64, new Color(1f, 0.93f, 0.55f, 1f), new Vector2(1000, 140), Vector2.Zero, offset: 6f);
        feedback._animator = template.sceneObject.AddComponent<Animator>();
        feedback._animator.controller = FeedbackController();
        // Kept inactive so that the empty template neither shows nor runs its animation.
        template.sceneObject.SetActive(false);
        manager._feedbackTemp = feedback;
        return manager;
    }

    /// <summary>
    /// Rests in Idle and plays a half-second pop with a flash on each "GetCoin" trigger. Code that
    /// fires the trigger must use that exact name.
    /// </summary>
    public static AnimatorController CoinController()
    {
        var one = Vector3.One;
        var idle = new AnimationClip("CoinIdle").AddLocalScale("", new TrackKey<Vector3>(0f, one), new TrackKey<Vector3>(0.01f, one));
        // The scale overshoots to 1.3, dips to 0.92, rises to 1.05 and settles at 1 after 0.5 s.
        // Clip and glint end on the resting values, so the return to Idle makes no jump.
        var get = new AnimationClip("CoinGet")
            .AddLocalScale("", new TrackKey<Vector3>(0f, one), new TrackKey<Vector3>(0.12f, new Vector3(1.3f, 1.3f, 1f), Ease.OutQuad),
                new TrackKey<Vector3>(0.28f, new Vector3(0.92f, 0.92f, 1f)), new TrackKey<Vector3>(0.4f, new Vector3(1.05f, 1.05f, 1f)), new TrackKey<Vector3>(0.5f, one))
            .AddFloat("Glint", AnimationBindings.GraphicAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.15f, 1f), new TrackKey<float>(0.5f, 0f));
        var controller = new AnimatorController("CoinIcon").AddParameter("GetCoin", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // Transitions name their target state, which is why "Get" can be used here before it is
        // added on the next line.
        layer.AddState("Idle", idle).AddTransition("Get").WhenTrigger("GetCoin");
        var getState = layer.AddState("Get", get);
        // Lets a second coin restart the pop while the first is still playing; without it the
        // trigger would have to wait for the return to Idle.
        getState.AddTransition("Get").WhenTrigger("GetCoin");
        getState.AddTransition("Idle").AtExitTime();
        layer.defaultState = "Idle";
        return controller;
    }

    /// <summary>"Lock" true: a slow idle wobble; false: a soft glow pulse.</summary>
    public static AnimatorController LockController()
    {
        // Tilts 5 degrees each way during the first 2 s, then rests until 3.2 s. The first and
        // last keys are equal, so the loop has no seam.
        var wobble = new AnimationClip("LockedWobble", loop: true)
            .AddLocalEulerAngles("", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.5f, new Vector3(0, 0, 5f)),
                new TrackKey<Vector3>(1.0f, Vector3.Zero), new TrackKey<Vector3>(1.5f, new Vector3(0, 0, -5f)), new TrackKey<Vector3>(2.0f, Vector3.Zero),
                new TrackKey<Vector3>(3.2f, Vector3.Zero));
        // The zero rotation keys level the button: if the unlock comes 0.5 s into the wobble, the
        // tilt of 5 degrees would otherwise have no track to undo it. Scale and glow share the 1.4
        // s period and stay in step.
        var pulse = new AnimationClip("UnlockedPulse", loop: true)
            .AddLocalEulerAngles("", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.01f, Vector3.Zero))
            .AddLocalScale("", new TrackKey<Vector3>(0f, Vector3.One), new TrackKey<Vector3>(0.7f, new Vector3(1.06f, 1.06f, 1f)), new TrackKey<Vector3>(1.4f, Vector3.One))
            .AddFloat("Unlocked/Glow", AnimationBindings.GraphicAlpha, new TrackKey<float>(0f, 0.15f), new TrackKey<float>(0.7f, 0.7f), new TrackKey<float>(1.4f, 0.15f));
        // The last argument starts "Lock" as true, which agrees with the Locked default state; a
        // false start would move to Unlocked at once.
        var controller = new AnimatorController("DecorationButton").AddParameter("Lock", AnimatorControllerParameterType.Bool, 1f);
        var layer = controller.AddLayer("Base");
        layer.AddState("Locked", wobble).AddTransition("Unlocked").AddCondition(AnimatorConditionMode.IfNot, 0, "Lock");
        layer.AddState("Unlocked", pulse).AddTransition("Locked").AddCondition(AnimatorConditionMode.If, 0, "Lock");
        layer.defaultState = "Locked";
        return controller;
    }

    /// <summary>A feedback text pops in, rises about 120 units and fades over 1.2 s.</summary>
    public static AnimatorController FeedbackController()
    {
        // The position keys are absolute, from (0, 0) to (0, 120) within the holder, so they
        // overwrite a position set on the text itself. To show feedback elsewhere, move the
        // holder.
        var show = new AnimationClip("FeedbackShow")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.12f, 1f), new TrackKey<float>(0.8f, 1f), new TrackKey<float>(1.2f, 0f))
            .AddVector2("", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, Vector2.Zero), new TrackKey<Vector2>(1.2f, new Vector2(0, 120), Ease.OutCubic))
            .AddLocalScale("", new TrackKey<Vector3>(0f, new Vector3(0.6f, 0.6f, 1f)), new TrackKey<Vector3>(0.12f, new Vector3(1.1f, 1.1f, 1f), Ease.OutBack),
                new TrackKey<Vector3>(0.22f, Vector3.One));
        var controller = new AnimatorController("Feedback");
        var layer = controller.AddLayer("Base");
        // The only state, without transitions: the clip does not loop and ends at alpha 0. The
        // object is then invisible but still active, because the clip does not switch it off.
        layer.AddState("Show", show);
        layer.defaultState = "Show";
        return controller;
    }
}
