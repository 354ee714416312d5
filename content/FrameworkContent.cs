/*
 * Looks up the no-connection popup and builds a tutorial hand out of generated parts.
 * BuildTutorialHand nests the rectangles, takes its picture from HandTexture and its animator from
 * HandController, and hands them all to the overlay component. HandStates ties the animator
 * together, since the same names serve as triggers, clip keys and states. The texture is made by
 * testing each pixel against three overlapping rounded boxes.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content;

/// <summary>The framework's screens under the screen registry, the tutorial hand and the sound list.</summary>
public static class FrameworkContent
{
    /// <summary>
    /// A name added here also needs a clip in HandController, where the lookup by name throws if
    /// the key is missing.
    /// </summary>
    public static readonly string[] HandStates = ["Free", "Drag", "Click", "DragEnd"];

    /// <summary>The no-connection popup of the framework screens.</summary>
    public static NoConnectionPopupUI? NoConnectionPopup(UIManager ui) => ui.sceneObject.GetComponentInChildren<NoConnectionPopupUI>(true);

    /// <summary>The tutorial-hand overlay: a drawn pointing hand whose animator has the states "Free", "Drag", "Click" and "DragEnd".</summary>
    public static TutorialHandOverlayUI BuildTutorialHand(Transform overlaysParent)
    {
        var parent = Ui.Stretch(Ui.Rect("TutorialHandOverlay", overlaysParent));
        var mainObject = Ui.Stretch(Ui.Rect("Content", parent));
        var overlay = mainObject.sceneObject.AddComponent<TutorialHandOverlayUI>();
        overlay._type = OverlayTypes.TutorialHandOverlayUI;
        overlay._mainObject = mainObject.sceneObject;

        // The last vector lies by the tip of the finger in HandTexture, whose box spans 0.34 to
        // 0.52 across and ends at 0.96 of the height.
        var hand = Ui.Rect("Hand", mainObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(150, 150), new Vector2(0.35f, 0.95f));
        var image = hand.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.Create(HandTexture(96));
        image.raycastTarget = false;
        overlay._handTransform = hand;
        overlay._handGraphics.Add(image);
        var animator = hand.sceneObject.AddComponent<Animator>();
        animator.controller = HandController();
        overlay._handAnimator = animator;
        // Only the hand starts inactive; the overlay component sits on its parent, which stays
        // active.
        hand.sceneObject.SetActive(false);
        return overlay;
    }

    private static AnimatorController HandController()
    {
        var controller = new AnimatorController("TutorialHand");
        foreach (var state in HandStates) controller.AddParameter(state, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var one = Vector3.One;
        var pressed = new Vector3(0.85f, 0.85f, 1f);
        // Free and Click loop, while Drag and DragEnd run once. DragEnd starts at the 0.85 scale
        // where Drag stops, so a release follows on without a jump; change both together.
        var clips = new Dictionary<string, AnimationClip>
        {
            ["Free"] = new AnimationClip("Free", loop: true).AddLocalScale("", new TrackKey<Vector3>(0, one), new TrackKey<Vector3>(0.5f, new Vector3(1.05f, 1.05f, 1f)), new TrackKey<Vector3>(1f, one)),
            ["Drag"] = new AnimationClip("Drag").AddLocalScale("", new TrackKey<Vector3>(0, one), new TrackKey<Vector3>(0.15f, pressed)),
            ["Click"] = new AnimationClip("Click", loop: true).AddLocalScale("", new TrackKey<Vector3>(0, one), new TrackKey<Vector3>(0.2f, pressed), new TrackKey<Vector3>(0.4f, one)),
            ["DragEnd"] = new AnimationClip("DragEnd").AddLocalScale("", new TrackKey<Vector3>(0, pressed), new TrackKey<Vector3>(0.15f, one)),
        };
        foreach (var name in HandStates) layer.AddState(name, clips[name]);
        layer.defaultState = "Free";
        // This has to follow the loop that adds the states. Each of the four states gets a
        // transition to the other three, twelve in all, and none to itself.
        foreach (var from in layer.states)
            foreach (var to in HandStates)
                if (to != from.name) from.AddTransition(to).WhenTrigger(to);
        return controller;
    }

    /// <summary>A white pointing hand with a dark outline: the palm, a raised index finger and the folded fingers.</summary>
    public static Texture HandTexture(int size)
    {
        var t = new Texture(size, size) { name = "TutorialHand" };
        var px = t.Pixels;
        var fill = new Color32(255, 250, 242, 255);
        var outline = new Color32(70, 44, 34, 255);
        float s = size;
        // Growing the box and its corner radius by the same amount leaves the corner centres in
        // place, which keeps the outline equally wide around curves.
        bool Inside(float x, float y, float grow)
        {
            bool palm = Rounded(x, y, 0.22f * s - grow, 0.08f * s - grow, 0.80f * s + grow, 0.55f * s + grow, 0.14f * s + grow);
            bool finger = Rounded(x, y, 0.34f * s - grow, 0.45f * s - grow, 0.52f * s + grow, 0.96f * s + grow, 0.09f * s + grow);
            bool thumb = Rounded(x, y, 0.10f * s - grow, 0.22f * s - grow, 0.30f * s + grow, 0.46f * s + grow, 0.09f * s + grow);
            return palm || finger || thumb;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // The plain shape is tested first because the grown one contains it. At size 96
                // the outline is 3.84 pixels wide, and pixels outside both stay transparent.
                px[y * size + x] = Inside(fx, fy, 0) ? fill : Inside(fx, fy, 0.04f * s) ? outline : default;
            }
        // The loop writes straight into the pixel array, so the texture has to be told that its
        // contents changed.
        t.MarkAllDirty();
        return t;
    }

    /// <summary>
    /// Measures from the nearest point of the box shrunk by r, comparing squares to spare a root.
    /// In a box from 0 to 10 with r = 2, (1, 1) gives 2 &lt;= 4 and is inside, while (0.5, 0.5)
    /// gives 4.5 and is outside. The radius may not exceed half of either side, or Clamp throws
    /// because its minimum passes its maximum.
    /// </summary>
    private static bool Rounded(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float cx = System.Math.Clamp(x, x0 + r, x1 - r), cy = System.Math.Clamp(y, y0 + r, y1 - r);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }
}
