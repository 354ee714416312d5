/*
 * Assembles two playable rooms from code alone, as trees of scene objects whose behaviour fields
 * are filled in on the spot. A builder first calls Room for the shell, puts a manager on the
 * returned holder, copies the lighting into it with RoomLight, and then fills the main object with
 * meshes, wheels, chests, keys and buttons. Wheel, Button3D and Chest make one prop apiece,
 * including its animation clips, and hand back the behaviour for the builder to store.
 * SetRoomLayer has to come last, because it works on the finished tree. Both builders return a
 * root that is still inactive, so showing the room is left to the caller.
 */
using System.Numerics;
using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Platform.UI.Events;

namespace Content.MicroGames;

/// <summary>The two 3D rooms: the wheel of fortune and the chest room, each with its camera, sun, ambient colour and button canvas.</summary>
public static partial class MicroGameContent
{
    /// <summary>
    /// Cameras with a higher depth draw later, so the room covers the picture of any camera whose
    /// depth is below 50.
    /// </summary>
    public const int RoomCameraDepth = 50;
    /// <summary>
    /// The rooms' button canvas: above the game's own screens (hidden while a room is open anyway) and the
    /// framework panels, just under the framework popups, so that a toast, a transition or the settings popup
    /// shows over the room's buttons.
    /// </summary>
    public const int RoomCanvasOrder = Framework.FrameworkScreens.PopupSortingOrder - 1;
    /// <summary>The rooms' own layer: their camera sees only them, whatever else stands at the origin.</summary>
    public const int RoomLayer = 12;
    public static readonly Color Cream = Rgb(255, 240, 214);
    /// <summary>
    /// Components here run from 0 to 1, while Rgb takes 0 to 255.
    /// </summary>
    public static readonly Color WheelAmbient = new(0.55f, 0.48f, 0.44f, 1f);
    public static readonly Color ChestAmbient = new(0.42f, 0.38f, 0.46f, 1f);

    /// <summary>
    /// Makes the nested shell root &gt; holder &gt; main and returns its parts. The manager goes on
    /// the holder and the visible content under main, so main can be switched off while the
    /// manager's object stays active. The distance moves the camera back along −z; it has no
    /// rotation and looks towards +z, so props need a smaller z to stand in front of others.
    /// </summary>
    private static (SceneObject Root, SceneObject Holder, SceneObject Main, RectTransform Ui) Room(string name, Color back, Color ambient, MicroGameManager? _, float distance = 12f)
    {
        var root = new SceneObject(name);
        var holder = new SceneObject("MicroGame");
        holder.transform.SetParent(root.transform, false);
        var main = new SceneObject("Content");
        main.transform.SetParent(holder.transform, false);
        var cameraObject = new SceneObject("Room Camera");
        cameraObject.transform.SetParent(main.transform, false);
        cameraObject.transform.localPosition = new Vector3(0, 1.2f, -distance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.depth = RoomCameraDepth;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = back;
        camera.fieldOfView = 50f;
        // The mask has one bit per layer, so 1 << 12 admits layer 12 and nothing else. A prop left
        // on another layer is in the scene but not in the picture.
        camera.cullingMask = 1 << RoomLayer;
        // Passes pointer events on to 3D colliders, such as the box collider that Chest adds.
        cameraObject.AddComponent<PhysicsRaycaster>();
        var sun = new SceneObject("Room Sun").AddComponent<Light>();
        sun.transform.SetParent(main.transform, false);
        sun.color = new Color(1f, 0.95f, 0.88f, 1f);
        sun.intensity = 1f;
        // CreateFromYawPitchRoll takes radians, hence the conversion of 20° yaw and 40° pitch. The
        // localEulerAngles values elsewhere in this class are in degrees.
        sun.transform.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 20f, MathF.PI / 180f * 40f, 0f);
        // The canvas is laid out for 1080 × 1920, and the pill button positions and sizes in both
        // builders are in those units.
        var canvas = Ui.Canvas("Room Canvas", new Vector2(1080, 1920), 0.5f, RoomCanvasOrder);
        canvas.transform.SetParent(main.transform, false);
        // Placed on main, so it is active only while main is.
        main.AddComponent<GameScreensCover>();
        // Switched off before the builders add managers and fill their fields, so the room is not
        // live while half wired.
        root.SetActive(false);
        return (root, holder, main, canvas.rectTransform);
    }

    /// <summary>The 3D objects go on the room layer; the button canvas keeps the UI layer.</summary>
    private static void SetRoomLayer(SceneObject main, RectTransform ui)
    {
        // The order matters: the canvas is a child of main, so this call moves it to the room
        // layer too and the next call takes it back. A negative UiLayer would not be a valid
        // layer, so 0 stands in for it.
        SetLayerDeep(main, RoomLayer);
        SetLayerDeep(ui.sceneObject, FrameworkScene.UiLayer < 0 ? 0 : FrameworkScene.UiLayer);
    }

    /// <summary>
    /// Copies the room's look into the manager's fields. It needs the shell from Room, since the
    /// sun is looked up under main.
    /// </summary>
    private static void RoomLight(MicroGameManager m, Color ambient, SceneObject main)
    {
        m.Is2DGame = false;
        m._ambientColor = ambient;
        m._useFog = false;
        // The argument true includes inactive objects. The root is already switched off at this
        // point, so without it the search would find no light.
        m._sunSource = main.GetComponentInChildren<Light>(true);
        m._hideGamePanel = true;
    }

    /// <summary>
    /// Returns the scene object rather than the text component, so that callers can hide it; those
    /// who need to change the text fetch WorldText from it.
    /// </summary>
    private static SceneObject Text3D(SceneObject parent, string name, string text, Color color, Vector3 position, float size = 0.35f)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        var t = o.AddComponent<WorldText>();
        t.text = text;
        t.color = color;
        t.characterSize = size;
        t.fontStyle = FontStyle.Bold;
        return o;
    }

    // ---- wheel ----

    private static SceneObject BuildWheelRoom()
    {
        var (root, holder, main, ui) = Room("Wheel room", Rgb(255, 214, 170), WheelAmbient, null);
        var m = holder.AddComponent<WheelOfFortuneManager>();
        // The manager sits on the holder and reaches the content through this reference, so it
        // must be set to main and not to the root.
        m._mainObject = main;
        RoomLight(m, WheelAmbient, main);
        Mesh(main, "Back wall", MeshBuilder.CreateBox(new Vector3(30, 20, 0.2f)), Rgb(250, 200, 160), new Vector3(0, 2, 4));
        Mesh(main, "Floor", MeshBuilder.CreatePlane(30, 20), Rgb(196, 132, 96), new Vector3(0, -4, 0));
        Mesh(main, "Stand", MeshBuilder.CreateBox(new Vector3(1.2f, 5, 1)), Rgb(150, 96, 70), new Vector3(0, -2.2f, 1.2f));
        var level = main.AddComponent<WheelOfFortuneLevelManager>();
        // Both wheels are placed at the same point, so they overlap if shown together. The amounts
        // are listed in slice order, and in the second list the first one, 1000, belongs to the
        // special main slice.
        level.SoftWheel = Wheel<SoftWheel>(main, "Free wheel", [50, 100, 150, 200, 300, 500], false);
        level.RewardedWheel = Wheel<RewardedWheel>(main, "Mega wheel", [1000, 250, 400, 500, 600, 800], true);
        // The box spans y 3.15 to 3.75 and the wedges end at 1.2 + 2.4 = 3.6, so the pointer
        // reaches 0.45 over the wheel, in front of it at z −0.4.
        Mesh(main, "Pointer", MeshBuilder.CreateBox(new Vector3(0.3f, 0.6f, 0.2f)), Coral, new Vector3(0, 3.45f, -0.4f));
        level.TurnButton = Button3D(main, "Turn button", Coral, new Vector3(-2.2f, -3.2f, 0));
        level.RewardedButton = Button3D(main, "Rewarded button", Gold, new Vector3(0, -3.2f, 0));
        level.NoThanksButton = Button3D(main, "No thanks button", UiPalette.InkSoft, new Vector3(2.2f, -3.2f, 0));
        m._currentLevel = level;
        // This button's area overlaps those of the two buttons below, which are laid out as a
        // pair, so showing all three at once would make them cover one another.
        m._freeSpinButton = UiKit.PillButton("SPIN!", ui, "SPIN!", Coral, new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(560, 150), 72);
        m._rewardedButton = UiKit.PillButton("Rewarded", ui, "Spin the Mega Wheel", UiPalette.Teal, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(760, 150), 52);
        UiKit.Sprite("WatchAd", m._rewardedButton.transform, UiSprites.WatchAd, Color.white, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        m._noThanksButton = UiKit.PillButton("NoThanks", ui, "No thanks", UiPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(420, 110), 44);
        // Runs after the last prop and button is added; anything attached later would keep its own
        // layer and could be missing from the room camera's view.
        SetRoomLayer(main, ui);
        return root;
    }

    /// <summary>
    /// Builds a wheel of six 60° slices, so amounts needs at least six entries: a shorter array
    /// throws and extra entries are ignored. T picks the behaviour, while rewarded picks the
    /// colours and the main slice, so the two must agree, as they do in both calls.
    /// </summary>
    private static T Wheel<T>(SceneObject main, string name, int[] amounts, bool rewarded) where T : Wheel, new()
    {
        var o = new SceneObject(name);
        o.transform.SetParent(main.transform, false);
        o.transform.localPosition = new Vector3(0, 1.2f, 0);
        var wheel = o.AddComponent<T>();
        var disc = new SceneObject("Disc");
        disc.transform.SetParent(o.transform, false);
        // The slices hang on this disc, while the rim, hub and confetti hang on the wheel itself
        // and stay still when the disc turns.
        wheel.WheelObject = disc;
        var rimColor = rewarded ? Gold : Rgb(230, 120, 90);
        // A quarter turn of pitch swings the cylinder's axis from y to z, so its flat side faces
        // the camera. Its radius of 2.55 leaves a 0.15 edge showing around the 2.4 wedges.
        Mesh(o, "Rim", MeshBuilder.CreateCylinder(2.55f, 0.2f, 48), rimColor, new Vector3(0, 0, 0.15f)).transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        for (int k = 0; k < 6; k++)
        {
            var s = new SceneObject("Slice " + k);
            s.transform.SetParent(disc.transform, false);
            // Slice k is centred at 30 − 60k degrees from +y, so at rest the border of slices 0
            // and 1 is at the top. Turning the disc by 60k − 30 brings slice k there: slice 2 sits
            // at −90 and needs +90.
            s.transform.localEulerAngles = new Vector3(0, 0, 30 - 60 * k);
            // Alternating by parity keeps neighbours apart even where slice 5 meets slice 0, as
            // six is an even count.
            Color face = rewarded && k == 0 ? Gold : k % 2 == 0 ? Cream : Coral;
            var wedge = Mesh(s, "Wedge", Wedge(2.4f, 60), face, Vector3.Zero);
            wedge.transform.localEulerAngles = new Vector3(0, 0, 0);
            var label = Text3D(s, "Amount", amounts[k].ToString(System.Globalization.CultureInfo.InvariantCulture), UiPalette.Ink, new Vector3(0, 1.55f, -0.12f));
            Slice slice;
            // The main slice can show either the coin pile or an item picture. The coins start
            // visible and the item holder starts hidden, and both are handed to MainSlice for
            // switching.
            if (rewarded && k == 0 && wheel is RewardedWheel rw)
            {
                var main0 = s.AddComponent<MainSlice>();
                main0._playSelectedAnimNotTween = true;
                var coins = new SceneObject("Coins");
                coins.transform.SetParent(s.transform, false);
                Mesh(coins, "Coin pile", MeshBuilder.CreateCylinder(0.3f, 0.25f, 16), Rgb(255, 210, 80), new Vector3(0, 1.0f, -0.15f));
                main0._obj = coins;
                var itemHolder = new SceneObject("Item");
                itemHolder.transform.SetParent(s.transform, false);
                var picture = new SceneObject("Picture");
                picture.transform.SetParent(itemHolder.transform, false);
                picture.transform.localPosition = new Vector3(0, 1.3f, -0.15f);
                main0._objImage = picture.AddComponent<SpriteRenderer>();
                itemHolder.SetActive(false);
                var idle = UiClips.Clip("Idle", 0.1f).AddLocalScale("", new TrackKey<Vector3>(0, Vector3.One));
                // The slice swells to 1.25 and is back at 1 at 0.9 s, the moment the finished
                // event fires, so a listener finds it at its normal size.
                var play = UiClips.Clip("Play", 0.9f).AddLocalScale("", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.35f, new Vector3(1.25f), Ease.OutBack), new TrackKey<Vector3>(0.9f, Vector3.One, Ease.InOutQuad))
                    .Sound(0.1f, SoundTypes.Success).Event(0.9f, MainSlice.FinishedEvent);
                main0._animator = UnscaledAnimator(s, UiClips.Triggered("MainSlice", idle, [("Play", play)]));
                main0.animEventTriggerDetector = s.AddComponent<AnimEventTriggerDetector>();
                rw._mainSlice = main0;
                slice = main0;
            }
            else slice = s.AddComponent<Slice>();
            // Runs for the plain and the main slice alike. Adding in loop order keeps an index in
            // Slices equal to the index in amounts and to the angle step above.
            slice._money = amounts[k];
            slice._text = label.GetComponent<WorldText>();
            wheel.Slices.Add(slice);
        }
        Mesh(o, "Hub", MeshBuilder.CreateCylinder(0.35f, 0.3f, 24), rimColor, new Vector3(0, 0, -0.15f)).transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        var particles = new SceneObject("Particles");
        particles.transform.SetParent(o.transform, false);
        particles.AddComponent<Particles>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve pieces at 30° steps on a circle of radius 3.1, outside the 2.55 rim; piece 3,
            // for example, lands at (0, 3.1).
            float a = i * MathF.PI / 6;
            Mesh(particles, "Confetti " + i, MeshBuilder.CreateBox(0.18f), i % 2 == 0 ? Gold : Coral, new Vector3(3.1f * MathF.Cos(a), 3.1f * MathF.Sin(a), -0.3f));
        }
        particles.SetActive(false);
        wheel.Particles = particles;
        if (wheel is RewardedWheel r)
        {
            var idle = UiClips.Clip("Idle", 0.1f);
            // The track finds its target by the child name "Rim", so renaming that object means
            // changing this too. Scaling x and z but not y widens the cylinder without thickening
            // it, because its own axis is still y.
            var shine = UiClips.Clip(RewardedWheel.ShineState, 1.2f).AddLocalScale("Rim", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.6f, new Vector3(1.05f, 1f, 1.05f)), new TrackKey<Vector3>(1.2f, Vector3.One));
            var c = new AnimatorController("MegaWheel");
            c.AddParameter(RewardedWheel.DirectionParameter, AnimatorControllerParameterType.Float);
            var layer = c.AddLayer("Base");
            layer.AddState("Idle", idle);
            // No transition is added between the two states, so the shine has to be started by
            // playing this state by name.
            layer.AddState(RewardedWheel.ShineState, shine);
            layer.defaultState = "Idle";
            r._animator = UnscaledAnimator(o, c);
        }
        return wheel;
    }

    /// <summary>A flat pie slice in the xy plane facing −z, centred on +y, <paramref name="degrees"/> wide.</summary>
    private static Mesh Wedge(float radius, float degrees)
    {
        const int steps = 12;
        var positions = new List<Vector3> { Vector3.Zero };
        // Half the width in radians, which is why the divisor is 360 and not 180: 60° gives π/6,
        // and the arc then runs from 60° to 120° around +y.
        float half = degrees * MathF.PI / 360f;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2 - half + 2 * half * i / steps;
            positions.Add(new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0));
        }
        var indices = new List<int>();
        // A fan of 12 triangles around vertex 0. Taking i + 1 before i winds them so that their
        // front agrees with the −z normals; swapping the two would turn the face away from the
        // camera.
        for (int i = 1; i <= steps; i++) { indices.Add(0); indices.Add(i + 1); indices.Add(i); }
        var normals = positions.Select(_ => -Vector3.UnitZ).ToArray();
        var mesh = new Mesh { name = "Wedge" };
        mesh.vertices = positions.ToArray();
        mesh.normals = normals;
        mesh.triangles = indices.ToArray();
        return mesh;
    }

    /// <summary>
    /// Makes a round button whose five clips scale the whole object to appear and vanish, but move
    /// only the cap for a press.
    /// </summary>
    private static Wheel3DButton Button3D(SceneObject main, string name, Color color, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(main.transform, false);
        o.transform.localPosition = position;
        var cap = Mesh(o, "Cap", MeshBuilder.CreateCylinder(0.55f, 0.3f, 24), color, Vector3.Zero);
        // The −60° pitch leans the top of the cap towards the camera at −z.
        cap.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 3, 0);
        var b = o.AddComponent<Wheel3DButton>();
        var idle = UiClips.Clip("Idle", 0.1f);
        var open = UiClips.Clip("Open", 0.35f).AddLocalScale("", new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(0.35f, Vector3.One, Ease.OutBack));
        var spin = UiClips.Clip("Spin", 0.3f).AddLocalPosition("Cap", new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(0.12f, new Vector3(0, -0.15f, 0)), new TrackKey<Vector3>(0.3f, Vector3.Zero)).Sound(0f, SoundTypes.Positive1);
        // The closed event fires on the last key, when the scale has reached zero, so whatever
        // reacts to it does so with the button out of sight.
        var close = UiClips.Clip("Close", 0.3f).AddLocalScale("", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.3f, Vector3.Zero, Ease.InBack)).Event(0.3f, Wheel3DButton.ClosedEvent);
        var hidden = UiClips.Clip("StartDeactivated", 0.05f).AddLocalScale("", new TrackKey<Vector3>(0, Vector3.Zero));
        b._animator = UnscaledAnimator(o, UiClips.Triggered("Wheel3DButton", idle, [("Open", open), ("Spin", spin), ("Close", close), ("StartDeactivated", hidden)], "Close", "StartDeactivated"));
        b._animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        return b;
    }

    // ---- chest room ----

    private static SceneObject BuildChestroom()
    {
        // The camera stands 21 back instead of the default 12, which takes in the wider layout:
        // the mega chest reaches to about x 4.6.
        var (root, holder, main, ui) = Room("Chest room", Rgb(70, 52, 88), ChestAmbient, null, 21f);
        var m = holder.AddComponent<ChestroomMicroGame>();
        m._mainObject = main;
        m._stayOpen = true;
        RoomLight(m, ChestAmbient, main);
        Mesh(main, "Back wall", MeshBuilder.CreateBox(new Vector3(30, 20, 0.2f)), Rgb(96, 74, 120), new Vector3(0, 2, 5));
        Mesh(main, "Floor", MeshBuilder.CreatePlane(30, 20), Rgb(120, 86, 64), new Vector3(0, -4, 0));
        Mesh(main, "Shelf", MeshBuilder.CreateBox(new Vector3(3.6f, 0.2f, 0.8f)), Rgb(150, 105, 70), new Vector3(-3.2f, 4.1f, 1));
        var places = new List<Transform>();
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                var p = new SceneObject($"Place {row * 3 + col + 1}");
                p.transform.SetParent(main.transform, false);
                // Columns stand at x −3.2, 0 and 3.2, and the first row is the upper one. Row 1,
                // column 2 is "Place 6" at (3.2, −1.9, 0).
                p.transform.localPosition = new Vector3(-3.2f + 3.2f * col, row == 0 ? 1.2f : -1.9f, 0);
                places.Add(p.transform);
            }
        m._chestParents = places.ToArray();
        // Seven chests for six places, so one more than can be dealt out with one chest to a
        // place.
        for (int i = 0; i < 7; i++) m._chests.Add(Chest(main, "Chest " + i, rewarded: false));
        var megaPedestal = Mesh(main, "Pedestal", MeshBuilder.CreateCylinder(0.9f, 0.8f, 24), Rgb(210, 180, 130), new Vector3(3.8f, 3.5f, 1));
        var mega = Chest(main, "Mega chest", rewarded: true);
        // Replaces the parking position that Chest gives. The pedestal's top is at 3.5 + 0.4 = 3.9
        // and the chest's body reaches 0.5 below its centre, so 4.4 sets it exactly on top. This
        // chest is not added to _chests, so code that goes through that list does not meet it.
        mega.transform.localPosition = new Vector3(3.8f, 4.4f, 1);
        _ = megaPedestal;
        var keys = new List<KeyBehaviour>();
        for (int i = 0; i < 3; i++)
        {
            var k = new SceneObject("Key " + i);
            k.transform.SetParent(main.transform, false);
            // The keys stand at x −4.2, −3.2 and −2.2, centred over the shelf, whose middle is at
            // −3.2.
            k.transform.localPosition = new Vector3(-4.2f + i, 4.55f, 0.8f);
            k.transform.localScale = new Vector3(1.6f);
            GoldenKey(k);
            var kb = k.AddComponent<KeyBehaviour>();
            var idle = UiClips.Clip("Idle", 0.1f);
            // Clips write absolute scales, so the 1.6 in both clips has to match the key's resting
            // scale above or the key would jump in size. Use ends at zero, and Reset is what
            // brings the key back.
            var reset = UiClips.Clip("Reset", 0.3f).AddLocalScale("", new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(0.3f, new Vector3(1.6f), Ease.OutBack));
            var use = UiClips.Clip("Use", 0.5f).AddLocalEulerAngles("", new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(0.5f, new Vector3(0, 360, 0)))
                .AddLocalScale("", new TrackKey<Vector3>(0, new Vector3(1.6f)), new TrackKey<Vector3>(0.5f, Vector3.Zero, Ease.InBack)).Sound(0f, SoundTypes.Positive2);
            kb._animator = UnscaledAnimator(k, UiClips.Triggered("Key", idle, [("Reset", reset), ("Use", use)], "Reset", "Use"));
            keys.Add(kb);
        }
        m._keyBehaviours = keys.ToArray();
        m._rewardedButton = UiKit.PillButton("Rewarded", ui, "3 more keys", UiPalette.Teal, new Vector2(0.5f, 0f), new Vector2(-220, 250), new Vector2(460, 130), 50);
        UiKit.Sprite("WatchAd", m._rewardedButton.transform, UiSprites.WatchAd, Color.white, new Vector2(1f, 0.5f), new Vector2(-10, 56), new Vector2(80, 80));
        m._noThanksButton = UiKit.PillButton("NoThanks", ui, "Leave", UiPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(260, 250), new Vector2(340, 130), 50);
        SetRoomLayer(main, ui);
        return root;
    }

    /// <summary>
    /// Builds either kind of chest. Both share the base type's fields, so the wiring below is the
    /// same for the two, and the rewarded one differs in colour, behaviour and the extra invitation
    /// text.
    /// </summary>
    private static BaseChestBehaviour Chest(SceneObject main, string name, bool rewarded)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(main.transform, false);
        // Out of sight until dealt to a place; a chest left over when there are fewer places stays there.
        o.transform.localPosition = new Vector3(0, -40, 0);
        var wood = rewarded ? Gold : Rgb(160, 104, 62);
        Mesh(o, "Body", MeshBuilder.CreateBox(new Vector3(1.6f, 1f, 1f)), wood, Vector3.Zero);
        Mesh(o, "Band", MeshBuilder.CreateBox(new Vector3(1.65f, 0.16f, 1.05f)), Rgb(110, 110, 120), new Vector3(0, 0.1f, 0));
        var lid = new SceneObject("Lid");
        lid.transform.SetParent(o.transform, false);
        // The pivot lies on the body's upper rear edge, and the lid's mesh is shifted forward by
        // the same 0.5. Clips turn this pivot, so the lid swings around that edge and not around
        // its own middle.
        lid.transform.localPosition = new Vector3(0, 0.5f, 0.5f);
        Mesh(lid, "Lid face", MeshBuilder.CreateBox(new Vector3(1.65f, 0.35f, 1.05f)), UiKit.Darker(wood, 0.9f), new Vector3(0, 0.17f, -0.5f));
        // Starts blank and hidden; the behaviour gets the text component through _moneyAmountText,
        // and the clips decide when it shows.
        var amount = Text3D(o, "Amount", "", Gold, new Vector3(0, 0.8f, -0.6f), 0.4f);
        amount.SetActive(false);
        // The mega chest's invitation gives way to the amount once the chest is open.
        if (rewarded) Text3D(o, "Watch to open", "Watch to open", Gold, new Vector3(0, 1.4f, -0.4f), 0.28f);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1.6f, 1.4f, 1f);
        BaseChestBehaviour chest = rewarded ? o.AddComponent<RewardedChestBehaviour>() : o.AddComponent<ChestBehaviour>();
        chest._moneyAmountText = amount.GetComponent<WorldText>();
        var idle = UiClips.Clip("Idle", 0.1f);
        // Puts back what Open changes, the lid's angle and the texts' visibility, so anything new
        // that Open alters needs its counterpart here.
        var reset = UiClips.Clip("Reset", 0.2f).AddLocalEulerAngles("Lid", new TrackKey<Vector3>(0, Vector3.Zero)).Show("Amount", false);
        // The returned value is dropped, so this counts on Show changing the clip itself. The
        // condition is needed because a plain chest has no child of that name.
        if (rewarded) reset.Show("Watch to open", true);
        // The lid's turn ends at 0.6 s and the opened event fires at that same moment, halfway
        // through the clip, while the amount goes on rising until 1.2 s. A listener therefore must
        // not take the event for the end of the animation.
        var open = UiClips.Clip("Open", 1.2f)
            .AddLocalEulerAngles("Lid", new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(0.6f, new Vector3(-110, 0, 0), Ease.OutBack))
            .Show("Amount", true)
            .AddLocalPosition("Amount", new TrackKey<Vector3>(0.3f, new Vector3(0, 0.8f, -0.6f)), new TrackKey<Vector3>(1.2f, new Vector3(0, 1.6f, -0.6f), Ease.OutQuad))
            .Sound(0.05f, SoundTypes.Positive4).Event(0.6f, BaseChestBehaviour.OpenedEvent);
        if (rewarded) open.Show("Watch to open", false);
        chest._animator = UnscaledAnimator(o, UiClips.Triggered("Chest", idle, [("Reset", reset), ("Open", open)], "Open"));
        chest._animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        return chest;
    }
}
