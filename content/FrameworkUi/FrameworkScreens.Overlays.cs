using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static Content.FrameworkUi.UiClips;

namespace Content.FrameworkUi;

public static partial class FrameworkScreens
{
    /// <summary>The layer the floating items and their camera use.</summary>
    public const int FloatingLayer = 9;
    public const float FloatingDistance = 10f;

    // ---- transitions ----

    /// <summary>The three transitions, each under a parent object of its own key.</summary>
    public static void Transitions(Transform transitionParent)
    {
        // Particle transition: confetti from both bottom corners.
        var primaryParent = UiKit.Full("PrimarySetParticles", transitionParent);
        var screen = UiKit.Full("MinigameTransitionParticleUI", primaryParent);
        var main = UiKit.Full("Main", screen);
        var particles = screen.sceneObject.AddComponent<MinigameTransitionParticleUI>();
        particles._type = TransitionParticleTypes.PrimarySetParticles;
        particles._mainObject = main.sceneObject;
        particles._particleSystem = UiParticles.Confetti(main);

        // Animation transition: a ring of light sweeping out from the centre.
        var secondaryParent = UiKit.Full("SecondarySetParticles", transitionParent);
        var anim = UiKit.Full("TransitionAnimationUI", secondaryParent);
        anim.sceneObject.SetActive(false);
        var ring = UiKit.Sprite("Ring", anim, UiSprites.Ring, new Color(1f, 0.97f, 0.80f, 1f), UiKit.Centre, Vector2.Zero, new Vector2(400, 400));
        var glow = UiKit.Sprite("Glow", anim, UiSprites.SoftCircle, new Color(1f, 0.95f, 0.70f, 0.8f), UiKit.Centre, Vector2.Zero, new Vector2(500, 500));
        ring.transform.localScale = Vector3.Zero;
        glow.transform.localScale = Vector3.Zero;
        var idle = Clip("Idle", 0.1f).Scale("Ring", S(0, 0)).Scale("Glow", S(0, 0));
        var play = Clip("Play", 0.9f)
            .Scale("Ring", S(0, 0.1f, Ease.OutCubic), S(0.9f, 6.5f))
            .Alpha("Ring", F(0, 1), F(0.5f, 0.9f, Ease.InQuad), F(0.9f, 0))
            .Scale("Glow", S(0, 0.2f, Ease.OutQuad), S(0.5f, 3.5f), S(0.9f, 4.5f))
            .Alpha("Glow", F(0, 0.9f), F(0.9f, 0))
            .Event(0.9f, "AnimFinish");
        var t = anim.sceneObject.AddComponent<TransitionAnimationUI>();
        t._type = TransitionParticleTypes.SecondarySetParticles;
        t._animator = AddAnimator(anim.sceneObject, Triggered("RingTransition", idle, [("Play", play)]));
        t._animEventTriggerDetector = Relay(t._animator);

        // Alpha transition: a full-screen dark navy image.
        var alphaParent = UiKit.Full("AlphaTransition", transitionParent);
        var image = Ui.Image("AlphaTweenTransitionUI", alphaParent, UiKit.WithAlpha(UiPalette.Navy, 0f));
        Ui.Stretch(image.rectTransform);
        image.sceneObject.SetActive(false);
        var a = image.sceneObject.AddComponent<AlphaTweenTransitionUI>();
        a._type = TransitionParticleTypes.AlphaTransition;
        a._image = image;
    }

    // ---- toast ----

    /// <summary>The toast overlay: a dark pill at the lower middle that pops in with its message and fades.</summary>
    public static FeedbackUI Toast(Transform overlaysParent)
    {
        var parent = UiKit.Full("FeedBackOverlay", overlaysParent);
        var screen = UiKit.Full("FeedbackUI", parent);
        var main = UiKit.Full("Main", screen);
        var holder = UiKit.Rect("Toast", main, new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(760, 130));
        var group = holder.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        UiKit.Pill("Back", holder, new Color(0.16f, 0.14f, 0.24f, 0.92f), UiKit.Centre, Vector2.Zero, new Vector2(760, 130)).raycastTarget = false;
        var text = UiKit.Label("Message", holder, "", 50, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(720, 120));
        var idle = Clip("Idle", 0.1f).Group("Toast", F(0, 0));
        var show = Clip("Show", 2.0f)
            .Group("Toast", F(0, 0), F(0.15f, 1), F(1.6f, 1, Ease.InQuad), F(2.0f, 0))
            .Scale("Toast", S(0, 0.6f, Ease.OutBack), S(0.3f, 1f))
            .Move("Toast", P(0, 0, 380, Ease.OutCubic), P(0.3f, 0, 420));
        var toast = screen.sceneObject.AddComponent<FeedbackUI>();
        toast._mainObject = main.sceneObject;
        toast._feedbackText = text;
        toast._feedbackAnimator = AddAnimator(holder.sceneObject, Triggered("Toast", idle, [("Show", show)]));
        toast.Disable();
        return toast;
    }

    // ---- tutorial hand ----

    /// <summary>The tutorial-hand overlay: a full-screen rectangle with the gloved hand positioned from its bottom-left corner.</summary>
    public static TutorialHandOverlayUI TutorialHand(Transform overlaysParent)
    {
        var parent = UiKit.Full("TutorialHandOverlayUI", overlaysParent);
        var screen = UiKit.Full("TutorialHand", parent);
        var main = UiKit.Full("Main", screen);
        // The pivot is the fingertip, so that the anchored position is the point shown.
        var hand = UiKit.Rect("Hand", main, Vector2.Zero, Vector2.Zero, new Vector2(200, 240), new Vector2(0.36f, 0.93f));
        var ripple = UiKit.Sprite("Ripple", hand, UiSprites.Ring, new Color(1, 1, 1, 0.9f), Vector2.Zero, Vector2.Zero, new Vector2(140, 140));
        ((RectTransform)ripple.transform).anchorMin = ((RectTransform)ripple.transform).anchorMax = new Vector2(0.36f, 0.93f);
        ripple.transform.localScale = Vector3.Zero;
        var art = UiKit.Rect("Art", hand, UiKit.Centre, Vector2.Zero, new Vector2(200, 240));
        var glove = UiKit.Sprite("Glove", art, UiSprites.Hand, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(200, 240));
        // The art turns and presses about the fingertip.
        art.pivot = new Vector2(0.36f, 0.93f);
        art.anchoredPosition = new Vector2(0.36f * 200 - 100, 0.93f * 240 - 120);

        var idle = Clip("Idle", 0.1f).Scale("Art", S(0, 1)).Scale("Ripple", S(0, 0));
        var free = Clip("Free", 1.2f, loop: true).Move("Art", P(0, -28, 103, Ease.InOutSine), P(0.6f, -28, 123, Ease.InOutSine), P(1.2f, -28, 103)).Scale("Ripple", S(0, 0));
        var click = Clip("Click", 1.0f, loop: true)
            .Scale("Art", S(0, 1, Ease.InQuad), S(0.2f, 0.86f, Ease.OutQuad), S(0.4f, 1f), S(1.0f, 1f))
            .Scale("Ripple", S(0, 0), S(0.18f, 0.2f, Ease.OutCubic), S(0.7f, 1.6f), S(1.0f, 1.6f))
            .Alpha("Ripple", F(0, 0), F(0.18f, 0.9f), F(0.7f, 0), F(1.0f, 0));
        var drag = Clip("Drag", 0.2f).Scale("Art", S(0, 1, Ease.OutQuad), S(0.2f, 0.88f)).Turn("Art", R(0, 0), R(0.2f, -8)).Scale("Ripple", S(0, 0));
        var dragHold = Clip("Dragging", 0.1f).Scale("Art", S(0, 0.88f)).Turn("Art", R(0, -8));
        var dragEnd = Clip("DragEnd", 0.25f).Scale("Art", S(0, 0.88f, Ease.OutBack), S(0.25f, 1)).Turn("Art", R(0, -8), R(0.25f, 0));
        var animator = AddAnimator(hand.sceneObject, Flow("TutorialHand",
            [idle, free, click, drag, dragHold, dragEnd],
            [("Free", "Free"), ("Click", "Click"), ("Drag", "Drag"), ("DragEnd", "DragEnd")],
            [("Drag", "Dragging"), ("DragEnd", "Idle")]));
        // The hand follows game time, as its movement does.
        animator.updateMode = AnimatorUpdateMode.Normal;

        var overlay = screen.sceneObject.AddComponent<TutorialHandOverlayUI>();
        overlay._type = OverlayTypes.TutorialHandOverlayUI;
        overlay._mainObject = main.sceneObject;
        overlay._handTransform = hand;
        overlay._handAnimator = animator;
        overlay._handGraphics = [glove, ripple];
        hand.sceneObject.SetActive(false);
        return overlay;
    }

    // ---- floating overlays ----

    /// <summary>
    /// The floating-overlay handler under the registry: a perspective overlay camera at the origin looking along +z
    /// (drawn after the scene's cameras, depth only, its own layer, with a physics raycaster for taps) and the
    /// "Floating Overlays" parent 10 units in front of it.
    /// </summary>
    public static Floating3DItemOverlayUIsHandler FloatingHandler(Transform registry, out Transform overlaysParent)
    {
        var o = new SceneObject("Floating3DItemOverlayUIsHandler");
        o.transform.SetParent(registry, false);
        var camObject = new SceneObject("Overlay Camera");
        camObject.transform.SetParent(o.transform, false);
        var camera = camObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Depth;
        camera.depth = 50;
        camera.fieldOfView = 60;
        camera.cullingMask = 1 << FloatingLayer;
        var raycaster = camObject.AddComponent<Platform.UI.Events.PhysicsRaycaster>();
        raycaster.eventCamera = camera;
        raycaster.screenPointToRay = camera.ScreenPointToRay;
        raycaster.eventMask = 1 << FloatingLayer;

        var parent = new SceneObject("Floating Overlays") { layer = FloatingLayer };
        parent.transform.SetParent(registry, false);
        parent.transform.localPosition = new Vector3(0, 0, FloatingDistance);
        overlaysParent = parent.transform;

        var handler = o.AddComponent<Floating3DItemOverlayUIsHandler>();
        handler._camera = camera;
        handler._overlaysParent = parent.transform;
        return handler;
    }
}
