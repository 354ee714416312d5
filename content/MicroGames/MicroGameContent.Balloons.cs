/*
 * Sets up two floating money balloons, each made of an overlay, a moving element and a visual.
 * BuildBalloons checks the two parents and calls Balloon once per money type; Balloon creates the
 * overlay and the element under different parents and links them through the overlay's element
 * field. The visual is handed over as a Template whose factory calls BalloonVisual, so its meshes
 * are described here but not built in Balloon. Clips in BalloonVisual find their target by the
 * child name "Body", so that name and the clip paths must change together.
 */
using System.Numerics;
using Content.FrameworkUi;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content.MicroGames;

/// <summary>The two money-balloon overlays: the overlay under the registry's overlays, its drifting balloon among the floating items.</summary>
public static partial class MicroGameContent
{
    public const string PrimaryBalloonAddress = "MicroGames/Balloons/Primary";
    public const string SecondaryBalloonAddress = "MicroGames/Balloons/Secondary";

    /// <summary>
    /// Builds nothing and returns silently when the overlays parent, the floating-item handler or
    /// that handler's parent is null. The amounts 500 and 50 travel through BalloonVisual into the
    /// visual's RewardAmount.
    /// </summary>
    public static void BuildBalloons(UIManager registry)
    {
        var floating = registry._floating3DItemOverlayUIsHandler?._overlaysParent;
        if (registry.OverlaysParent is null || floating is null) return;
        Balloon(registry.OverlaysParent, floating, OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI,
            new Template(PrimaryBalloonAddress, () => BalloonVisual("Green balloon", Green, 500, false)));
        Balloon(registry.OverlaysParent, floating, OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI,
            new Template(SecondaryBalloonAddress, () => BalloonVisual("Purple balloon", Rgb(160, 100, 230), 50, true)));
    }

    /// <summary>
    /// The same type value goes on the overlay and on the element, and also names both objects, so
    /// the pair stays matched.
    /// </summary>
    private static void Balloon(Transform overlays, Transform floating, OverlayTypes type, Template visual)
    {
        var holder = Ui.Rect(type.ToString(), overlays);
        var overlay = holder.sceneObject.AddComponent<Floating3DRewardedMoneyBubbleOverlayUI>();
        overlay._type = type;
        var e = new SceneObject(type + " Balloon") { layer = Framework.FrameworkScreens.OverlayLayer };
        e.transform.SetParent(floating, false);
        var element = e.AddComponent<Floating3DRewardedMoneyBubbleUIElement>();
        element._moneyBubbleType = type;
        element._moneyBubblePrefab = visual;
        element._onlyBounceFromEdges = true;
        element._speed = 1f;
        element._movementCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        overlay._floating3DItemOverlayUiElement = element;
        // Both objects are switched off once their fields are filled, so a balloon stays unseen
        // until something activates them.
        e.SetActive(false);
        holder.sceneObject.SetActive(false);
    }

    /// <summary>
    /// The root carries the collider, the amount and the animator, while the meshes hang under
    /// "Body". The clips move and scale only "Body", so the collider keeps its 0.6 radius while the
    /// look bobs or squashes.
    /// </summary>
    private static SceneObject BalloonVisual(string name, Color color, int amount, bool gem)
    {
        var o = new SceneObject(name) { layer = Framework.FrameworkScreens.OverlayLayer };
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = 0.6f;
        o.AddComponent<MoneyBubbleAmountHolder>().RewardAmount = amount;
        var body = new SceneObject("Body");
        body.transform.SetParent(o.transform, false);
        // The prize inside, then the see-through skin drawn over it, so the prize shows through.
        if (gem) Mesh(body, "Gem", MeshBuilder.CreateSphere(0.26f, 6, 4), Rgb(120, 230, 255), Vector3.Zero, new Vector3(1f, 1.25f, 1f));
        else
        {
            var note = Mesh(body, "Banknote", MeshBuilder.CreateBox(new Vector3(0.66f, 0.36f, 0.04f)), Rgb(120, 200, 110), Vector3.Zero);
            note.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.25f);
            // Being a child of the note, the coin shares its tilt. The quarter turn lays the
            // cylinder's axis along z, and its 0.05 thickness, shifted by -0.01, stands 0.015
            // proud of the note's front.
            Mesh(note, "Coin mark", MeshBuilder.CreateCylinder(0.1f, 0.05f, 16), Rgb(230, 250, 220), new Vector3(0, 0, -0.01f)).transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        }
        var skin = Mesh(body, "Sphere", MeshBuilder.CreateSphere(0.6f), UiKit.WithAlpha(color, 0.5f), Vector3.Zero);
        // Mesh makes a new material for each call, so turning this one transparent leaves the
        // other meshes opaque.
        skin.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent = true;
        var gloss = Mesh(body, "Gloss", MeshBuilder.CreateSphere(0.11f), new Color(1f, 1f, 1f, 0.85f), new Vector3(-0.26f, 0.28f, -0.5f), new Vector3(1f, 1.4f, 0.4f));
        gloss.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent = true;
        Mesh(body, "Knot", MeshBuilder.CreateSphere(0.08f), UiKit.Darker(color, 0.7f), new Vector3(0, -0.62f, 0));
        Mesh(body, "String", MeshBuilder.CreateCylinder(0.012f, 0.8f, 8), Color.white, new Vector3(0, -1.05f, 0));
        // Runs after the last mesh is added, because Mesh sets no layer itself and the walk
        // reaches only children that already exist.
        SetLayerDeep(o, Framework.FrameworkScreens.OverlayLayer);
        // The first and last keys are equal, so the two-second loop restarts without a jump.
        var idle = UiClips.Clip("Idle", 2f, loop: true).AddLocalPosition("Body", new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(1f, new Vector3(0, 0.12f, 0), Ease.InOutSine), new TrackKey<Vector3>(2f, Vector3.Zero, Ease.InOutSine));
        var hit = UiClips.Clip("Hit", 0.25f).AddLocalScale("Body", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.1f, new Vector3(1.2f, 0.8f, 1f)), new TrackKey<Vector3>(0.25f, Vector3.One));
        // The body is at zero scale by 0.3 s and the event follows at 0.4 s, so whoever listens
        // acts when the balloon is already gone.
        var pop = UiClips.Clip("Pop", 0.4f).AddLocalScale("Body", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.15f, new Vector3(1.35f)), new TrackKey<Vector3>(0.3f, Vector3.Zero))
            .Sound(0.05f, MiniGameSystem.GameData.SoundTypes.Positive3).AddEvent(0.4f, "OnAnimEventNonParam");
        UnscaledAnimator(o, UiClips.Triggered("MoneyBalloon", idle, [("Hit", hit), ("Pop", pop)], "Pop"));
        o.AddComponent<AnimEventTriggerDetector>();
        return o;
    }

    internal static void SetLayerDeep(SceneObject o, int layer)
    {
        o.layer = layer;
        for (int i = 0; i < o.transform.childCount; i++) SetLayerDeep(o.transform.GetChild(i).sceneObject, layer);
    }
}
