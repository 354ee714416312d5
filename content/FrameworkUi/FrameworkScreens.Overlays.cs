/*
 * Builds the three screen transitions and the gloved tutorial hand, and wires the component that
 * runs each. Where a screen is animated, the objects come first, then clips that address them by
 * object name, then the animator, and last the component that receives it. Renaming an object such
 * as "Ring" or "Art" therefore means renaming it in the clips too. Objects that must not show at
 * the start are left inactive, transparent or at zero scale.
 */
using System.Numerics;
using MiniGameSystem.UI;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static Content.FrameworkUi.UiClips;

namespace Content.FrameworkUi;

public static partial class FrameworkScreens
{
    /// <summary>The layer the floating items and their camera use.</summary>
    public const int FloatingLayer = Framework.FrameworkScreens.OverlayLayer;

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
        // The whole animated object starts inactive, so it has to be activated before the ring can
        // play.
        anim.sceneObject.SetActive(false);
        var ring = UiKit.Sprite("Ring", anim, UiSprites.Ring, new Color(1f, 0.97f, 0.80f, 1f), UiKit.Centre, Vector2.Zero, new Vector2(400, 400));
        var glow = UiKit.Sprite("Glow", anim, UiSprites.SoftCircle, new Color(1f, 0.95f, 0.70f, 0.8f), UiKit.Centre, Vector2.Zero, new Vector2(500, 500));
        ring.transform.localScale = Vector3.Zero;
        glow.transform.localScale = Vector3.Zero;
        var idle = Clip("Idle", 0.1f).Scale("Ring", S(0, 0)).Scale("Glow", S(0, 0));
        // The ring grows from 40 to 2600 units across and starts to fade only after 0.5 seconds.
        // The event sits at 0.9, the clip's full length, when both alphas have reached 0; if the
        // length changes, move the event and the last keys with it.
        var play = Clip("Play", 0.9f)
            .Scale("Ring", S(0, 0.1f, Ease.OutCubic), S(0.9f, 6.5f))
            .Alpha("Ring", F(0, 1), F(0.5f, 0.9f, Ease.InQuad), F(0.9f, 0))
            .Scale("Glow", S(0, 0.2f, Ease.OutQuad), S(0.5f, 3.5f), S(0.9f, 4.5f))
            .Alpha("Glow", F(0, 0.9f), F(0.9f, 0))
            .Event(0.9f, "AnimFinish");
        var t = anim.sceneObject.AddComponent<TransitionAnimationUI>();
        t._type = TransitionParticleTypes.SecondarySetParticles;
        t._animator = AddAnimator(anim.sceneObject, Triggered("RingTransition", idle, [("Play", play)]));
        // Relay puts the event detector on the animator's own object, so the animator has to exist
        // by now.
        t._animEventTriggerDetector = Relay(t._animator);

        // Alpha transition: a full-screen dark navy image.
        var alphaParent = UiKit.Full("AlphaTransition", transitionParent);
        // Alpha starts at 0, so activating the image darkens nothing until its alpha is raised.
        var image = Ui.Image("AlphaTweenTransitionUI", alphaParent, UiKit.WithAlpha(UiPalette.Navy, 0f));
        Ui.Stretch(image.rectTransform);
        image.sceneObject.SetActive(false);
        var a = image.sceneObject.AddComponent<AlphaTweenTransitionUI>();
        a._type = TransitionParticleTypes.AlphaTransition;
        a._image = image;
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
        // The anchors are then moved to the hand's own pivot, (0.36, 0.93), so the ring spreads
        // from the fingertip and not from the corner of the rectangle.
        var ripple = UiKit.Sprite("Ripple", hand, UiSprites.Ring, new Color(1, 1, 1, 0.9f), Vector2.Zero, Vector2.Zero, new Vector2(140, 140));
        ((RectTransform)ripple.transform).anchorMin = ((RectTransform)ripple.transform).anchorMax = new Vector2(0.36f, 0.93f);
        ripple.transform.localScale = Vector3.Zero;
        var art = UiKit.Rect("Art", hand, UiKit.Centre, Vector2.Zero, new Vector2(200, 240));
        var glove = UiKit.Sprite("Glove", art, UiSprites.Hand, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(200, 240));
        // The art turns and presses about the fingertip.
        art.pivot = new Vector2(0.36f, 0.93f);
        // Moving the pivot alone would shift the art, so this offset puts it back over the hand's
        // rectangle: 72 - 100 = -28 and 223.2 - 120 = 103.2.
        art.anchoredPosition = new Vector2(0.36f * 200 - 100, 0.93f * 240 - 120);

        var idle = Clip("Idle", 0.1f).Scale("Art", S(0, 1)).Scale("Ripple", S(0, 0));
        // Move sets positions outright, so the keys repeat the resting offset of -28 and 103 and
        // bob 20 units above it. If the hand's size or pivot changes, these numbers must change
        // too.
        var free = Clip("Free", 1.2f, loop: true).Move("Art", P(0, -28, 103, Ease.InOutSine), P(0.6f, -28, 123, Ease.InOutSine), P(1.2f, -28, 103)).Scale("Ripple", S(0, 0));
        // The ripple starts at 0.18, just before the press is deepest at 0.2, and has faded out at
        // 0.7 when it is 224 units wide. The rest of the second is a pause before the loop
        // repeats.
        var click = Clip("Click", 1.0f, loop: true)
            .Scale("Art", S(0, 1, Ease.InQuad), S(0.2f, 0.86f, Ease.OutQuad), S(0.4f, 1f), S(1.0f, 1f))
            .Scale("Ripple", S(0, 0), S(0.18f, 0.2f, Ease.OutCubic), S(0.7f, 1.6f), S(1.0f, 1.6f))
            .Alpha("Ripple", F(0, 0), F(0.18f, 0.9f), F(0.7f, 0), F(1.0f, 0));
        // Drag ends at scale 0.88 and a turn of -8, Dragging holds that pose and DragEnd starts
        // from it, so the three must keep the same values. Drag also sets the ripple to zero
        // scale, which clears one left over from Click.
        var drag = Clip("Drag", 0.2f).Scale("Art", S(0, 1, Ease.OutQuad), S(0.2f, 0.88f)).Turn("Art", R(0, 0), R(0.2f, -8)).Scale("Ripple", S(0, 0));
        var dragHold = Clip("Dragging", 0.1f).Scale("Art", S(0, 0.88f)).Turn("Art", R(0, -8));
        var dragEnd = Clip("DragEnd", 0.25f).Scale("Art", S(0, 0.88f, Ease.OutBack), S(0.25f, 1)).Turn("Art", R(0, -8), R(0.25f, 0));
        // Four clips are paired with triggers of the same name. Dragging and Idle have no trigger
        // here; the last list names them as what follows Drag and DragEnd.
        var animator = AddAnimator(hand.sceneObject, Flow("TutorialHand",
            [idle, free, click, drag, dragHold, dragEnd],
            [("Free", "Free"), ("Click", "Click"), ("Drag", "Drag"), ("DragEnd", "DragEnd")],
            [("Drag", "Dragging"), ("DragEnd", "Idle")]));

        var overlay = screen.sceneObject.AddComponent<TutorialHandOverlayUI>();
        overlay._type = OverlayTypes.TutorialHandOverlayUI;
        overlay._mainObject = main.sceneObject;
        overlay._handTransform = hand;
        overlay._handAnimator = animator;
        overlay._handGraphics = [glove, ripple];
        // Only the hand is switched off; the screen that carries the overlay component stays
        // active.
        hand.sceneObject.SetActive(false);
        return overlay;
    }
}
