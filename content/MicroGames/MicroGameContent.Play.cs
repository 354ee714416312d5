/*
 * Builds the object trees of three micro games and holds the mesh, key and badge helpers they draw
 * with. BuildToolset, BuildKeySystem and BuildProgression each take a root, a holder and a main
 * object from Layout2D, put the game's component on the holder, fill its fields and return the
 * root. The progression points and the achievement are passed on as Template factories instead of
 * being built on the spot. Clips reach their targets by child names, so renaming an object means
 * changing the clip paths as well. The balloons and the mascot also use Mesh, and the item
 * pictures use Badge.
 */
using System.Numerics;
using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content.MicroGames;

/// <summary>The micro games that stay over the play: the toolset tray, the key system and the progression bar.</summary>
public static partial class MicroGameContent
{
    /// <summary>
    /// The key slots' offset from the top (world units): below the carpet game's progress label and bar, which
    /// sit across the top centre, so that both read.
    /// </summary>
    public const float KeySlotTop = -2.6f;

    /// <summary>
    /// The slot index carries meaning: slot 0 is the no-thanks choice, slot 1 is bought with money
    /// and slot 2 is the rewarded one. Frames, images, locks and tags are stored by that index, so
    /// those collections must already have three places.
    /// </summary>
    private static SceneObject BuildToolset()
    {
        var (root, holder, main) = Layout2D("Toolset");
        var tray = UiKit.Rect("Tray", main, new Vector2(1f, 0f), new Vector2(-30, 300), new Vector2(620, 260), new Vector2(1f, 0f));
        UiKit.Card("Panel", tray, UiKit.Centre, Vector2.Zero, new Vector2(620, 260));
        var t = holder.AddComponent<ToolsetMicroGame>();
        t._mainObject = main.sceneObject;
        t.Is2DGame = true;
        t._timeScale = 1f;
        t._stayOpen = true;
        for (int i = 0; i < 3; i++)
        {
            // Centres at 110, 310 and 510 with a width of 180 leave 20 units between slots and at
            // both ends of the 620 wide tray.
            var slot = UiKit.Rect("Slot " + i, tray, new Vector2(0f, 0.5f), new Vector2(110 + 200 * i, 10), new Vector2(180, 180));
            // The frame fills the 180 slot and the 160 face covers its middle, which leaves a
            // border 10 units wide to show the selection.
            var frame = Ui.Image("Frame", slot, Color.white);
            frame.sprite = UiSprites.RoundedPanel;
            frame.type = Image.Type.Sliced;
            Ui.Stretch(frame.rectTransform);
            t._selectedFrameRenderers[i] = frame;
            var face = UiKit.Sprite("Face", slot, UiSprites.RoundedPanel, UiPalette.Card, UiKit.Centre, Vector2.Zero, new Vector2(160, 160));
            face.type = Image.Type.Sliced;
            t._rewardedObjectImages[i] = UiKit.Sprite("Tool", slot, UiSprites.CoinStack, Color.white, UiKit.Centre, new Vector2(0, 8), new Vector2(120, 120));
            // Created after the tool's image so that it is drawn on top of it.
            var lockIcon = UiKit.Sprite("Lock", slot, UiSprites.Circle, UiKit.WithAlpha(UiPalette.Ink, 0.55f), UiKit.Centre, Vector2.Zero, new Vector2(90, 90));
            t._locks[i] = lockIcon.sceneObject;
            var tag = UiKit.Rect("Tag", slot, new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(170, 56));
            t._tags[i] = tag.sceneObject;
            var button = slot.sceneObject.AddComponent<Button>();
            button.targetGraphic = frame;
            // The first slot has neither a price nor an ad badge, so its empty tag is hidden.
            if (i == 0) { t._toolsetNoThanksButton = button; tag.sceneObject.SetActive(false); }
            if (i == 1)
            {
                t._toolsetBuyMoneyButton = button;
                // The available and locked pills share one place inside the tag. The component
                // receives both objects and both price labels, so it can show either one and write
                // the price in each.
                var available = UiKit.Pill("Available", tag, Green, UiKit.Centre, Vector2.Zero, new Vector2(170, 56));
                UiKit.Sprite("Banknote", available.rectTransform, UiSprites.Banknote, Color.white, new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(46, 34));
                t._coinItemPriceAvailable = UiKit.Label("Price", available.rectTransform, "150", 34, Color.white, UiKit.Centre, new Vector2(18, 0), new Vector2(110, 50));
                var locked = UiKit.Pill("Locked", tag, UiPalette.InkSoft, UiKit.Centre, Vector2.Zero, new Vector2(170, 56));
                t._coinItemPriceLocked = UiKit.Label("Price", locked.rectTransform, "150", 34, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(150, 50));
                t._priceTagAvailable = available.sceneObject;
                t._priceTagLocked = locked.sceneObject;
            }
            if (i == 2)
            {
                t._toolsetRewardedButton = button;
                var badge = UiKit.Pill("WatchAd", tag, UiPalette.Teal, UiKit.Centre, Vector2.Zero, new Vector2(170, 56));
                UiKit.Sprite("Icon", badge.rectTransform, UiSprites.WatchAd, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(50, 50));
                var sparkle = UiKit.Sprite("Sparkle", slot, UiSprites.Sparkle, Gold, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(70, 70));
                // The empty path addresses the animator's own object. The sparkle has a separate
                // animator, so its loop keeps running whichever clip the tray plays; equal first
                // and last scales make the loop seamless.
                var idle = UiClips.Clip("Idle", 1.2f, loop: true).Scale("", UiClips.S(0, 0.8f), UiClips.S(0.6f, 1.1f, Ease.InOutSine), UiClips.S(1.2f, 0.8f, Ease.InOutSine));
                var play = UiClips.Clip("Play", 0.6f).Scale("", UiClips.S(0, 1), UiClips.S(0.3f, 1.8f, Ease.OutBack), UiClips.S(0.6f, 1, Ease.InQuad)).Sound(0f, SoundTypes.Positive2);
                t._rewardedAnimator = UnscaledAnimator(sparkle.sceneObject, UiClips.Triggered("Sparkle", idle, [("Play", play)]));
            }
        }
        // Repeats the tray's layout position of -30, 300; "Open" ends there and "Close" starts
        // there, so moving the tray means changing all of them.
        var idleTray = UiClips.Clip("Idle", 0.1f).Move("Content/Tray", UiClips.P(0, -30, 300));
        // The tray's pivot and anchor are at the right edge, so at x 700 its left side is at 700 -
        // 620 = 80 beyond that edge and the tray starts fully out of view.
        var open = UiClips.Clip("Open", 0.4f).Move("Content/Tray", UiClips.P(0, 700, 300), UiClips.P(0.4f, -30, 300, Ease.OutBack)).Sound(0f, SoundTypes.Positive);
        // The event waits for the last key, when the tray has slid out, so closing is not reported
        // while it is still visible.
        var close = UiClips.Clip("Close", 0.35f).Move("Content/Tray", UiClips.P(0, -30, 300), UiClips.P(0.35f, 700, 300, Ease.InBack)).Event(0.35f, ToolsetMicroGame.ClosedEvent);
        // Pulses the slot that was bought; "GetRewarded" does the same for slot 2. The numbers in
        // both paths follow the indices used in the loop above.
        var paid = UiClips.Clip("BuyPaid", 0.5f).Scale("Content/Tray/Slot 1", UiClips.S(0, 1), UiClips.S(0.2f, 1.2f, Ease.OutQuad), UiClips.S(0.5f, 1, Ease.InOutQuad)).Sound(0f, SoundTypes.Positive3);
        var got = UiClips.Clip("GetRewarded", 0.5f).Scale("Content/Tray/Slot 2", UiClips.S(0, 1), UiClips.S(0.2f, 1.2f, Ease.OutQuad), UiClips.S(0.5f, 1, Ease.InOutQuad)).Sound(0f, SoundTypes.Success);
        t._animator = UnscaledAnimator(holder, UiClips.Triggered("Toolset", idleTray, [("Open", open), ("Close", close), ("BuyPaid", paid), ("GetRewarded", got)], "Close"));
        t._animEventTriggerDetector = holder.AddComponent<AnimEventTriggerDetector>();
        return root;
    }

    /// <summary>
    /// Returns a new material each time, so callers can change one mesh, for example make it
    /// transparent, without touching others of the same colour.
    /// </summary>
    private static Material Lit(string name, Color color) => new("Lit") { name = name, color = color };

    /// <summary>
    /// Position and scale are local to the parent, and a null scale leaves the object's own. The
    /// layer is not set, so callers that need one run SetLayerDeep afterwards. The returned object
    /// lets callers rotate it or hang further meshes on it.
    /// </summary>
    internal static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        if (scale is { } s) o.transform.localScale = s;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = Lit(name, color);
        return o;
    }

    /// <summary>
    /// Builds two branches below the main object: the floating balloon with a key inside, and three
    /// keyhole slots with a spare key that travels. Both are made of meshes rather than UI
    /// graphics.
    /// </summary>
    private static SceneObject BuildKeySystem()
    {
        var (root, holder, main) = Layout2D("Key system");
        var keys = holder.AddComponent<ChestroomKeySystemMicroGame>();
        keys.Is2DGame = true;
        keys._timeScale = 1f;

        var balloonOverlay = new SceneObject("Floating3DRewardedKeyBubbleOverlayUI");
        balloonOverlay.transform.SetParent(main, false);
        var overlay = balloonOverlay.AddComponent<Floating3DRewardedKeyBubbleOverlayUI>();
        var balloon = new SceneObject("Key balloon");
        balloon.transform.SetParent(balloonOverlay.transform, false);
        // The collider sits on the balloon and not on "Body", so the clips that scale the body do
        // not change the area that can be hit. The element gets the same collider in its single
        // field and in its list; keep the two in step.
        var sphere = balloon.AddComponent<SphereCollider>();
        sphere.radius = 0.6f;
        var element = balloon.AddComponent<Floating3DRewardedKeyBubbleUIElement>();
        element._collider = sphere;
        element._colliders.Add(sphere);
        element._onlyBounceFromEdges = true;
        element._speed = 1.2f;
        element._movementCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var body = new SceneObject("Body");
        body.transform.SetParent(balloon.transform, false);
        // The key first, the glass after it: the sphere is see-through and drawn over the key, which shows golden inside.
        var key = new SceneObject("Key");
        key.transform.SetParent(body.transform, false);
        // At 1.7 the upright key reaches from about -0.48 to 0.56 along its length, which still
        // fits inside the glass of radius 0.6.
        key.transform.localScale = new Vector3(1.7f);
        key.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, -MathF.PI / 7);
        GoldenKey(key);
        var glass = Mesh(body, "Sphere", MeshBuilder.CreateSphere(0.6f), new Color(0.5f, 0.8f, 1f, 0.4f), Vector3.Zero);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent = true;
        var gloss = Mesh(body, "Gloss", MeshBuilder.CreateSphere(0.11f), new Color(1f, 1f, 1f, 0.85f), new Vector3(-0.26f, 0.28f, -0.5f), new Vector3(1f, 1.4f, 0.4f));
        gloss.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent = true;
        Mesh(body, "Knot", MeshBuilder.CreateSphere(0.07f), Rgb(90, 160, 220), new Vector3(0, -0.62f, 0));
        Mesh(body, "String", MeshBuilder.CreateCylinder(0.015f, 0.8f, 8), Color.white, new Vector3(0, -1.05f, 0));
        element._keyObject = key;
        // Undoes what the other clips leave behind: after "Pop" the sphere, gloss, knot and string
        // are at zero scale, and a reused balloon would lack them. The gloss returns to its own
        // flattened scale, not to one. The clip also serves as the idle state.
        var bob = UiClips.Clip("Reset", 0.1f).AddLocalScale("Body", new TrackKey<Vector3>(0, Vector3.One)).AddLocalScale("Body/Sphere", new TrackKey<Vector3>(0, Vector3.One))
            .AddLocalScale("Body/Gloss", new TrackKey<Vector3>(0, new Vector3(1f, 1.4f, 0.4f))).AddLocalScale("Body/Knot", new TrackKey<Vector3>(0, Vector3.One))
            .AddLocalScale("Body/String", new TrackKey<Vector3>(0, Vector3.One));
        var inflate = UiClips.Clip("Open", 0.4f).AddLocalScale("Body", new TrackKey<Vector3>(0, new Vector3(0.2f)), new TrackKey<Vector3>(0.4f, Vector3.One, Ease.OutBack));
        var hit = UiClips.Clip("Hit", 0.25f).AddLocalScale("Body", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.1f, new Vector3(1.2f, 0.8f, 1f)), new TrackKey<Vector3>(0.25f, Vector3.One));
        // Scales the glass, gloss, knot and string separately and not "Body", because the key is a
        // child of the body and has to remain after the balloon bursts.
        var pop = UiClips.Clip("Pop", 0.3f).AddLocalScale("Body/Sphere", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.15f, new Vector3(1.4f)), new TrackKey<Vector3>(0.3f, Vector3.Zero))
            .AddLocalScale("Body/Gloss", new TrackKey<Vector3>(0, new Vector3(1f, 1.4f, 0.4f)), new TrackKey<Vector3>(0.1f, Vector3.Zero))
            .AddLocalScale("Body/Knot", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.1f, Vector3.Zero))
            .AddLocalScale("Body/String", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.1f, Vector3.Zero))
            .Sound(0f, SoundTypes.Positive1);
        element._animator = UnscaledAnimator(balloon, UiClips.Triggered("KeyBalloon", bob, [("Reset", bob), ("Open", inflate), ("Hit", hit), ("Pop", pop)], "Pop"));
        element._animEventTriggerDetector = balloon.AddComponent<AnimEventTriggerDetector>();
        keys._keyBubbleOverlayUI = overlay;

        var slotsObject = new SceneObject("KeySlotsRect3DOverlayUI");
        slotsObject.transform.SetParent(main, false);
        var slots = slotsObject.AddComponent<KeySlotsRect3DOverlayUI>();
        // Fractions of the width, which centre the three slots as a group; the y anchor of 1 below
        // hangs them from the top.
        float[] anchors = [0.3f, 0.5f, 0.7f];
        for (int i = 0; i < 3; i++)
        {
            var s = new SceneObject("Slot " + i);
            s.transform.SetParent(slotsObject.transform, false);
            var e = s.AddComponent<KeySlotRect3DOverlayUIElement>();
            e.Anchor = new Vector2(anchors[i], 1f);
            e.Pivot = new Vector2(0.5f, 1f);
            // The slot's 0.9 square leaves a small margin round the plate, whose rim is 0.84
            // across.
            e.RectTransform = new Rect(0, KeySlotTop, 0.9f, 0.9f);
            var plate = new SceneObject("Plate");
            plate.transform.SetParent(s.transform, false);
            KeyholePlate(plate);
            var slot = plate.AddComponent<KeySlot>();
            var active = new SceneObject("Key");
            active.transform.SetParent(plate.transform, false);
            // The plate's front reaches z -0.07, and the key's back face, enlarged by 1.25, lies
            // near -0.08, so the key clears the plate instead of cutting into it.
            active.transform.localPosition = new Vector3(0, 0, -0.12f);
            active.transform.localScale = new Vector3(1.25f);
            active.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, -MathF.PI / 7);
            GoldenKey(active);
            // Hidden at first, so the slot shows its bare keyhole until the key object is
            // activated.
            active.SetActive(false);
            slot._activeKey = active;
        }
        var moving = new SceneObject("Moving key");
        moving.transform.SetParent(slotsObject.transform, false);
        // Scale and tilt equal those of the keys in the slots, so the travelling key can give way
        // to a slot's key without a visible change.
        moving.transform.localScale = new Vector3(1.25f);
        moving.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, -MathF.PI / 7);
        GoldenKey(moving);
        moving.SetActive(false);
        slots._movingKey = moving.transform;
        keys._keySlots = slots;
        // Layers are set once both branches are complete, since the meshes come without one and
        // later children would be missed.
        SetLayerDeep(balloonOverlay, Framework.FrameworkScreens.OverlayLayer);
        SetLayerDeep(slotsObject, Framework.FrameworkScreens.OverlayLayer);
        return root;
    }

    /// <summary>
    /// Turns a cylinder a quarter round x, so that its axis points along z and its round end is
    /// seen from the front.
    /// </summary>
    private static readonly Quaternion FacingCamera = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);

    /// <summary>A keyhole plate facing the camera: a gold rim round a deep violet face with a dark keyhole.</summary>
    private static void KeyholePlate(SceneObject plate)
    {
        // The discs have the same thickness and step forward by 0.02, which puts their fronts at
        // -0.03, -0.05 and -0.07. Without the steps the faces would lie in one plane and flicker.
        Mesh(plate, "Rim", MeshBuilder.CreateCylinder(0.42f, 0.06f, 32), KeyGoldDark, Vector3.Zero).transform.localRotation = FacingCamera;
        Mesh(plate, "Face", MeshBuilder.CreateCylinder(0.34f, 0.06f, 32), Rgb(82, 66, 128), new Vector3(0, 0, -0.02f)).transform.localRotation = FacingCamera;
        Mesh(plate, "Keyhole", MeshBuilder.CreateCylinder(0.085f, 0.06f, 20), Rgb(24, 18, 40), new Vector3(0, 0.07f, -0.04f)).transform.localRotation = FacingCamera;
        Mesh(plate, "Keyhole slot", MeshBuilder.CreateBox(new Vector3(0.075f, 0.2f, 0.06f)), Rgb(24, 18, 40), new Vector3(0, -0.05f, -0.04f));
    }

    private static readonly Color KeyGoldDark = Rgb(196, 138, 36);

    /// <summary>A golden key standing upright: a round bow with a hole, the shaft and two teeth.</summary>
    internal static void GoldenKey(SceneObject parent)
    {
        Mesh(parent, "Bow", MeshBuilder.CreateCylinder(0.15f, 0.06f, 20), Gold, new Vector3(0, 0.18f, 0)).transform.localRotation = FacingCamera;
        // Not a real opening but a darker disc, slightly thicker than the bow and shifted forward,
        // so that its face stands 0.01 in front of the gold.
        Mesh(parent, "Bow hole", MeshBuilder.CreateCylinder(0.06f, 0.07f, 16), KeyGoldDark, new Vector3(0, 0.18f, -0.005f)).transform.localRotation = FacingCamera;
        Mesh(parent, "Shaft", MeshBuilder.CreateBox(new Vector3(0.07f, 0.38f, 0.06f)), Gold, new Vector3(0, -0.09f, 0));
        // The teeth start at the shaft's centre line (0.065 is half of 0.13), so they overlap the
        // shaft and no gap shows between them.
        Mesh(parent, "Bit", MeshBuilder.CreateBox(new Vector3(0.13f, 0.06f, 0.06f)), Gold, new Vector3(0.065f, -0.24f, 0));
        Mesh(parent, "Bit 2", MeshBuilder.CreateBox(new Vector3(0.09f, 0.05f, 0.06f)), Gold, new Vector3(0.045f, -0.13f, 0));
    }

    /// <summary>
    /// The length sets how many badge sprites BuildProgression adds, and the position sets the
    /// shape: even entries become medals, odd ones shields.
    /// </summary>
    private static readonly Color[] BadgeColors = [Rgb(205, 127, 50), Rgb(192, 192, 200), Gold, Rgb(64, 196, 220), Rgb(230, 90, 140), Rgb(120, 200, 90), Rgb(150, 110, 230), Rgb(250, 120, 60)];

    private static SceneObject BuildProgression()
    {
        var (root, holder, main) = Layout2D("Progression");
        var m = holder.AddComponent<ProgressionSystemMicroGame>();
        m.Is2DGame = true;
        m._timeScale = 1f;
        for (int i = 0; i < BadgeColors.Length; i++) m._sprites.Add(Badge(i, BadgeColors[i]));
        var uiRect = UiKit.Rect("ProgressionUI", main, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(760, 90), new Vector2(0.5f, 1f));
        var ui = uiRect.sceneObject.AddComponent<ProgressionSystemUI>();
        var barRect = Ui.Stretch(Ui.Rect("Bar", uiRect));
        var layout = barRect.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The group only places the points and leaves their size alone, because Point gives them
        // 60 or, for the end point, 90 units.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var bar = barRect.sceneObject.AddComponent<ProgressionSystemBar>();
        bar._progressionSystemProgressionPointPrefab = new Template("MicroGames/Progression/Point", () => Point(false));
        bar._progressionSystemProgressionEndPointPrefab = new Template("MicroGames/Progression/EndPoint", () => Point(true));
        ui._progressionBar = bar;
        ui._achievementPrefab = new Template("MicroGames/Progression/Achievement", Achievement);
        m._progressionUI = ui;
        return root;
    }

    /// <summary>A medal (even numbers) or shield (odd) in its colour with a light star at its centre.</summary>
    internal static Sprite Badge(int number, Color color)
    {
        // Side of the square texture in pixels; the shape below is worked out in -1 to 1
        // coordinates, so this changes the sharpness and not the proportions.
        const int n = 160;
        var t = new Texture(n, n) { name = "Badge " + (number + 1) };
        var rim = UiKit.Darker(color, 0.7f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to -1..1: x = 0 gives 0.5 / 160 * 2 - 1 = -0.997 and x = 159
                // gives 0.997, so the shape is symmetric about the middle.
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                // The medal is a disc of radius about 0.96. The shield is 0.85 wide to each side
                // and cut off at v 0.85; below v -0.1 it narrows, so at v -0.5 the half width is
                // 0.85 - 0.4 * 0.9 = 0.49.
                bool inside = number % 2 == 0 ? u * u + v * v <= 0.92f : MathF.Abs(u) <= 0.85f - MathF.Max(0, -v - 0.1f) * 0.9f && v <= 0.85f;
                // Uses the same outlines drawn smaller, so the rim is the band between the two. It
                // is also true outside the shape, which is why the inside test has to come first
                // when the colour is chosen.
                bool edge = number % 2 == 0 ? u * u + v * v > 0.7f : MathF.Abs(u) > 0.7f - MathF.Max(0, -v - 0.1f) * 0.9f || v > 0.72f;
                float a = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
                // The cosine repeats five times a turn: the star reaches 0.42 at its tips, the
                // first at angle 0, and falls to 0.42 * 0.24, about 0.1, in the notches.
                bool star = r < 0.42f * (0.62f + 0.38f * MathF.Cos(5 * a));
                t.SetPixel(x, y, !inside ? new Color(0, 0, 0, 0) : edge ? rim : star ? new Color(1, 1, 1, 0.9f) : color);
            }
        t.Apply();
        var sprite = Sprite.Create(t);
        sprite.name = t.name;
        return sprite;
    }

    /// <summary>
    /// Makes both kinds of bar point. The end point's component is also a
    /// ProgressionSystemProgressionPoint, so the animator and detector are wired once through p.
    /// </summary>
    private static SceneObject Point(bool end)
    {
        var o = new SceneObject(end ? "End point" : "Point", typeof(RectTransform));
        ((RectTransform)o.transform).sizeDelta = new Vector2(end ? 90 : 60, end ? 90 : 60);
        var back = Ui.Image("Back", o.transform, UiPalette.CardShade);
        back.sprite = UiSprites.Circle;
        Ui.Stretch(back.rectTransform);
        var fill = Ui.Image("Fill", o.transform, UiPalette.Teal);
        fill.sprite = UiSprites.Circle;
        // Inset by 8 on each side, so the back circle stays visible as a ring; the fill is hidden
        // until a clip shows it.
        Ui.Stretch(fill.rectTransform, 8, 8, 8, 8);
        fill.sceneObject.SetActive(false);
        ProgressionSystemProgressionPoint p;
        if (end)
        {
            var e = o.AddComponent<ProgressionSystemBarEndPoint>();
            var badge = Ui.Image("Badge", o.transform, Color.white);
            Ui.Stretch(badge.rectTransform, 12, 12, 12, 12);
            e._image = badge;
            p = e;
        }
        else p = o.AddComponent<ProgressionSystemProgressionPoint>();
        var idle = UiClips.Clip("Idle", 0.1f);
        // Fills the point at once, without the sound, the growth or the closing event that "Open"
        // has.
        var filled = UiClips.Clip("StartOpened", 0.05f).Show("Fill", true);
        var open = UiClips.Clip("Open", 0.6f).Show("Fill", true).Scale("Fill", UiClips.S(0, 0.2f), UiClips.S(0.4f, 1.3f, Ease.OutBack), UiClips.S(0.6f, 1f))
            .Sound(0.1f, SoundTypes.StarSound).Event(0.6f, ProgressionSystemProgressionPoint.ClosedEvent);
        p._animator = UnscaledAnimator(o, UiClips.Triggered("Point", idle, [("StartOpened", filled), ("Open", open)], "StartOpened", "Open"));
        p._animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        return o;
    }

    private static SceneObject Achievement()
    {
        var o = new SceneObject("Achievement", typeof(RectTransform));
        ((RectTransform)o.transform).sizeDelta = new Vector2(360, 360);
        var glow = Ui.Image("Shine", o.transform, UiKit.WithAlpha(Gold, 0.6f));
        glow.sprite = UiSprites.Sparkle;
        // Negative insets let the shine reach 80 beyond each side, making it 520 across behind the
        // 360 badge.
        Ui.Stretch(glow.rectTransform, -80, -80, -80, -80);
        var a = o.AddComponent<ProgressionSystemAchievement>();
        var badge = Ui.Image("Badge", o.transform, Color.white);
        Ui.Stretch(badge.rectTransform);
        a._image = badge;
        // Keeps the whole achievement at zero scale, and so unseen, until "Open" plays.
        var idle = UiClips.Clip("Idle", 0.1f).Scale("", UiClips.S(0, 0));
        // Pops up 500 below its anchor, stays there until 1.1 s, then flies to 330, 0 while
        // shrinking to 0.2. The closing event comes at 1.6 s, when the flight has ended.
        var open = UiClips.Clip("Open", 1.6f)
            .Scale("", UiClips.S(0, 0), UiClips.S(0.4f, 1.2f, Ease.OutBack), UiClips.S(1.1f, 1f), UiClips.S(1.6f, 0.2f, Ease.InBack))
            .Move("", UiClips.P(0, 0, -500), UiClips.P(1.1f, 0, -500), UiClips.P(1.6f, 330, 0, Ease.InQuad))
            .Turn("Shine", UiClips.R(0, 0), UiClips.R(1.6f, 120))
            .Sound(0.2f, SoundTypes.Success).Event(1.6f, ProgressionSystemAchievement.ClosedEvent);
        a._animator = UnscaledAnimator(o, UiClips.Triggered("Achievement", idle, [("Open", open)], "Open"));
        a._animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        return o;
    }
}
