/*
 * Assembles the whole mini-game as one inactive object tree and registers the method that builds
 * it under a fixed address. Build creates the managers, the shop scenery with its camera and
 * customer line, the character preview, the screens and the carpet job, and passes references
 * between them as it goes. The order matters: customer registration yields the portraits and
 * configs that the gallery, the order manager and the job use, and the room screen must exist
 * before the gallery. CameraIntro and Emojis supply the camera's opening move and the preview's
 * face sprites.
 */
using System.Numerics;
using General.Customer.Scripts;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content.Carpet;

/// <summary>
/// The carpet mini-game template: the shop room (scenery, door, path, follower board, room camera), the
/// room screen, the receipt, the gallery, the preview and the carpet job template.
/// </summary>
public static partial class CarpetMiniGame
{
    public const string Address = "MiniGames/CarpetCleaning";
    public const int PreviewLayer = 9;

    public static readonly Color Cream = new(0.98f, 0.95f, 0.88f);
    public static readonly Color Ink = new(0.22f, 0.16f, 0.13f);
    public static readonly Color Green = new(0.30f, 0.72f, 0.42f);
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.22f);

    /// <summary>
    /// Passes Build itself as the template's factory, under the same address that other code uses
    /// to ask for it.
    /// </summary>
    public static void RegisterTemplate() => Platform.Assets.Assets.Register(new Template(Address, Build));

    public static SceneObject Build()
    {
        LayerMask.SetLayerName(PreviewLayer, "Preview");
        var root = new SceneObject("CarpetCleaningMiniGame");
        // The root is switched off before any component is added, so nothing in the tree is active
        // while its references are still being filled. It is returned in that state, and the
        // caller has to activate it.
        root.SetActive(false);
        var templates = new SceneObject("Customer Templates");
        templates.transform.SetParent(root.transform, false);
        templates.SetActive(false);
        // The customer models go under an inactive parent, so they serve as templates and do not
        // appear in the room.
        var (portraits, configs) = ShopCustomers.Register(templates.transform);

        var manager = root.AddComponent<CarpetCleaningMinigameManager>();
        manager._gameType = MiniGameTypes.CarpetCleaning;
        manager._ambientColor = new Color(0.55f, 0.48f, 0.42f);
        manager._useSkyboxAsEnvironmentLightning = false;
        manager._useFog = false;

        var roomObject = new SceneObject("Customer Room");
        roomObject.transform.SetParent(root.transform, false);
        var room = roomObject.AddComponent<CustomerRoomManager>();
        room.InitializeType = General.Customer.Scripts.InitializeType.ViaScript;
        manager._customerRoomManager = room;

        var scenery = new SceneObject("Room Scenery");
        scenery.transform.SetParent(roomObject.transform, false);
        // What hangs under the scenery belongs to the room's disposable part: shop, camera, light,
        // customer line and follower board. The preview, the canvas and the job are parented to
        // the room object instead, so they stay outside it.
        room._disposableParent = scenery;
        var (door, doorPivot, environment) = BuildShop(scenery);
        manager._decorationInLevelEnvironment = environment;
        room._doorAnimator = door;

        var cameraObject = new SceneObject("Room Camera");
        cameraObject.transform.SetParent(scenery.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.93f, 0.85f, 0.74f);
        camera.fieldOfView = 50f;
        camera.depth = 0;
        int uiLayer = LayerMask.NameToLayer("UI");
        // Draws everything but the UI, preview and overlay layers. NameToLayer gives -1 for an
        // unknown name, and shifting by -1 would set bit 31, so that case adds no bit. The preview
        // layer, 9, clears the bit worth 512.
        camera.cullingMask = ~((uiLayer >= 0 ? 1 << uiLayer : 0) | (1 << PreviewLayer) | (1 << Framework.FrameworkScreens.OverlayLayer));
        cameraObject.transform.position = new Vector3(0f, 2.3f, -6.2f);
        cameraObject.transform.LookAt(new Vector3(0f, 1.2f, 1f));
        var cameraAnimator = cameraObject.AddComponent<Animator>();
        // The intro ends at the camera's present local position, so this must come after the
        // camera is placed. Only the position is animated, which leaves the LookAt rotation as it
        // is.
        cameraAnimator.controller = CameraIntro(cameraObject.transform.localPosition);
        var cameraEvents = cameraObject.AddComponent<CustomerCameraEventHandler>();
        cameraEvents._cameraAnimator = cameraAnimator;
        room._camera = camera;
        manager._miniGameCamera = camera;

        var lightObject = new SceneObject("Room Light");
        lightObject.transform.SetParent(scenery.transform, false);
        var light = lightObject.AddComponent<Light>();
        light.color = new Color(1f, 0.9f, 0.76f);
        light.intensity = 0.95f;
        light.transform.rotation = EulerMath.FromEuler(new Vector3(50f, -30f, 0f));
        room._light = lightObject;

        // The line.
        var lineObject = new SceneObject("Customer Line");
        lineObject.transform.SetParent(scenery.transform, false);
        var line = lineObject.AddComponent<CustomerManager>();
        var order = lineObject.AddComponent<CustomerOrderManager>();
        order._defaultCustomerList = new CustomerList { CustomerAsset = ShopCustomers.ModelAddresses() };
        // The same configs array later goes to CarpetJob.Build, so the count given to the order
        // manager matches the configs that the job holds.
        order.ConfigCount = configs.Length;
        line._customerOrderManager = order;
        Transform Point(string name, Vector3 p)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(scenery.transform, false);
            o.transform.position = p;
            return o.transform;
        }
        line._customerReferences.WaitingPoint = Point("Waiting Point", new Vector3(3.4f, 0f, 4.6f));
        line._customerReferences.HeadOfTheLinePoint = Point("Head Of The Line", new Vector3(0f, 0f, 0.2f));
        line._customerReferences.ExitPoint = Point("Exit Point", new Vector3(3.4f, 0f, 4.6f));
        // The last path point has the same coordinates as the head of the line, so the curve ends
        // where the customer stands. Move both together.
        line._bezierList = [Point("Path 1", new Vector3(2.6f, 0f, 3.0f)), Point("Path 2", new Vector3(1.2f, 0f, 1.2f)), Point("Path 3", new Vector3(0f, 0f, 0.2f))];
        cameraEvents._customerManager = line;
        room._customerManager = line;

        // The follower board.
        var followers = BuildFollowerBoard(scenery);
        room._followTableController = followers;

        // The preview: far from the room, drawn by its own camera after the job camera.
        var previewObject = new SceneObject("Character Preview");
        previewObject.transform.SetParent(roomObject.transform, false);
        previewObject.transform.position = new Vector3(100f, 0f, 0f);
        previewObject.layer = PreviewLayer;
        var preview = previewObject.AddComponent<CharacterPreviewController>();
        var reference = new SceneObject("Reference Point");
        reference.transform.SetParent(previewObject.transform, false);
        reference.layer = PreviewLayer;
        preview.ReferancePoint = reference.transform;
        preview.Parent = previewObject.transform;
        var previewCamera = new SceneObject("Preview Camera").AddComponent<Camera>();
        previewCamera.transform.SetParent(roomObject.transform, false);
        previewCamera.transform.position = new Vector3(100f, 3.6f, -5.5f);
        previewCamera.transform.LookAt(new Vector3(100f, 3.4f, 0f));
        // Clearing only depth keeps the picture already drawn, and depth 2 places this camera
        // after the room camera at 0. It sees the preview layer alone, in a window that covers
        // 0.68 to 0.98 across and 0.70 to 0.92 up the screen.
        previewCamera.clearFlags = CameraClearFlags.Depth;
        previewCamera.cullingMask = 1 << PreviewLayer;
        previewCamera.depth = 2;
        previewCamera.fieldOfView = 40f;
        previewCamera.rect = new Rect(0.68f, 0.70f, 0.30f, 0.22f);
        previewCamera.enabled = false;
        preview.PreviewCamera = previewCamera;
        var emoji = new SceneObject("Emoji");
        emoji.transform.SetParent(previewObject.transform, false);
        emoji.transform.localPosition = new Vector3(0.45f, 2.1f, 0f);
        // A layer is not inherited from the parent, so each preview object needs it set; without
        // it the preview camera would skip the emoji.
        emoji.layer = PreviewLayer;
        preview._emojiSpriteRenderer = emoji.AddComponent<SpriteRenderer>();
        preview._emojiSprites = Emojis();
        emoji.SetActive(false);
        preview.EmojiParent = emoji;
        previewObject.SetActive(false);
        room._previewController = preview;

        // The screens.
        var canvas = Ui.Canvas("Room Canvas", new Vector2(1080, 1920), 0.5f, 20);
        canvas.transform.SetParent(roomObject.transform, false);
        manager._miniGameCanvas = canvas;
        // The screens are added from back to front: room screen, receipt, gallery, then the
        // transition, as later siblings are drawn over earlier ones. The gallery also needs ui
        // from this call.
        var ui = BuildRoomScreen(canvas, line, room);
        room._customerUIController = ui;
        room._receiptManager = BuildReceipt(canvas.rectTransform);
        room._galleryManager = BuildGallery(canvas.rectTransform, portraits, followers, ui);
        ui.TransitionManager = BuildTransition(canvas.rectTransform);
        // Done once all the screens hang under the canvas. Being on the UI layer keeps them out of
        // the room camera's mask.
        if (uiLayer >= 0) FrameworkScene.SetLayer(canvas.sceneObject, uiLayer);

        // The carpet job template (kept inactive; the room copies it per customer).
        var job = CarpetJob.Build(ShopCustomers.LevelAddresses(), configs);
        job.transform.SetParent(roomObject.transform, false);
        job.SetActive(false);
        room.CarpetCleaningSystem = job.GetComponent<CarpetCleaningSystem>();
        return root;
    }

    /// <summary>
    /// The move starts 0.4 higher and 1.4 further back than its end: for an end of (0, 2.3, -6.2)
    /// it starts at (0, 2.7, -7.6). The event fires at 1.5 seconds, together with the last key, and
    /// names a method of the handler on the camera's own object.
    /// </summary>
    private static AnimatorController CameraIntro(Vector3 end)
    {
        var start = end + new Vector3(0f, 0.4f, -1.4f);
        var clip = new AnimationClip("CameraStart")
            .AddLocalPosition("", new TrackKey<Vector3>(0f, start), new TrackKey<Vector3>(1.5f, end, Ease.InOutSine))
            .AddEvent(1.5f, nameof(CustomerCameraEventHandler.OnAnimationSequenceEnd));
        var controller = new AnimatorController("RoomCamera").AddParameter("Start", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", null).AddTransition("Start").WhenTrigger("Start");
        // Falling back to Idle when the clip ends lets a later Start trigger play the move again.
        layer.AddState("Start", clip).AddTransition("Idle").AtExitTime();
        return controller;
    }

    private static Sprite[] Emojis()
    {
        // One face colour per sprite, so this list needs as many entries as the loop has steps.
        // Entries 0 and 3 are both gold, but their mouths differ because k is even for one and odd
        // for the other.
        Color[] faces = [Gold, new(1f, 0.6f, 0.6f), new(0.6f, 0.85f, 1f), Gold, new(1f, 0.85f, 0.4f), new(0.8f, 1f, 0.6f)];
        var sprites = new Sprite[6];
        for (int k = 0; k < 6; k++)
        {
            const int s = 64;
            var t = new Texture(s, s) { name = "Emoji " + k };
            var px = t.Pixels;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float fx = x - 32f, fy = y - 32f;
                    float d = MathF.Sqrt(fx * fx + fy * fy);
                    Color c = Color.clear;
                    if (d < 30f) c = faces[k];
                    // Two eyes, centred 10 either side of the middle and 6 above it. Taking the
                    // absolute value of fx draws both with one test, and the later tests paint
                    // over the face colour.
                    if (d < 30f && System.Math.Abs(fy - 6f) < 4f && System.Math.Abs(System.Math.Abs(fx) - 10f) < 3f) c = Ink;
                    // Even sprites get a mouth whose corners droop, odd ones a mouth whose corners
                    // rise: 10 texels from the middle, the first curve goes from -8 to -10 and the
                    // second from -12 to -10.5.
                    float smile = k % 2 == 0 ? -8f - 0.02f * fx * fx : -12f + 0.015f * fx * fx;
                    if (d < 30f && System.Math.Abs(fy - smile) < 2.5f && System.Math.Abs(fx) < 14f) c = Ink;
                    px[y * s + x] = c;
                }
            t.MarkAllDirty();
            sprites[k] = Sprite.Create(t);
        }
        return sprites;
    }
}
