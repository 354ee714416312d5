/*
 * Builds the carpet job's whole scene in code and returns its root object. Build goes in
 * dependency order: the main camera comes before the shine camera that copies its pose, progress
 * comes before the loader and the screen that take it, and the screen comes before the post that
 * is laid on its canvas. The helpers Glints, Confetti and BuildPost each make one subtree and
 * return the component that Build or another object needs. The gameplay manager and the system
 * come last, because they hold references to the finished pieces. The floor texture is static and
 * shared by successive builds.
 */
using System.Numerics;
using Content.Framework;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Deformers;
using Platform.Math;
using Platform.Particles;
using Platform.Painting;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content.Carpet;

/// <summary>
/// The carpet job template: camera, light, work floor, carpet loader, progress, unrolling, tools, the screen
/// with its social post, and the <see cref="CarpetCleaningSystem"/> with its gameplay, stage feedback and
/// photos wired.
/// </summary>
public static class CarpetJob
{
    public const string GoodCommentsText = CarpetTexts.GoodComments;

    /// <summary>
    /// Makes a new array on each call, so a caller may change its copy without touching another's.
    /// </summary>
    public static CharacterConfigData[] DemoCustomers() => [new CharacterConfigData { Story = "Please clean my carpet!", GoodBye = "Thank you!" }];

    /// <summary>
    /// Hands both arrays to the gameplay manager as they are, without checking for null or empty,
    /// and loads no level itself. The objects it makes hang below the returned root, so moving or
    /// removing that root takes the job with it.
    /// </summary>
    public static SceneObject Build(string[] levelAddresses, CharacterConfigData[] customers)
    {
        var root = new SceneObject("CarpetCleaningSystem");
        // Passing false keeps the child's own local pose, so a new child sits at the root's
        // origin. The root is left unmoved here, which is why the code below can mix world and
        // local positions.
        SceneObject Child(string name)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(root.transform, false);
            return o;
        }

        var camera = Child("Camera").AddComponent<Camera>();
        camera.tag = Camera.MainCameraTag;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.30f, 0.22f, 0.17f);
        camera.fieldOfView = 52f;
        camera.depth = 1;
        // Position has to be set before LookAt, which works out the rotation from it. From 4.4 up
        // and 3 back, the view points down by about 56 degrees at a distance of about 5.3.
        camera.transform.position = new Vector3(0f, 4.4f, -3.0f);
        // Aimed at the carpet's middle (the view sits a little low on the screen), so that a tool at the carpet's far end stays under the progress bar.
        camera.transform.LookAt(new Vector3(0f, 0f, 0f));
        // The lookup can give a negative index when no layer has this name. Without the check, a
        // shift by -1 would act as a shift by 31 in C# and clear an unrelated layer.
        int uiLayer = LayerMask.NameToLayer("UI");
        if (uiLayer >= 0) camera.cullingMask &= ~(1 << uiLayer);
        camera.cullingMask &= ~(1 << Framework.FrameworkScreens.OverlayLayer); // the floating items have a camera of their own

        var key = Child("Key Light").AddComponent<Light>();
        key.color = new Color(1f, 0.93f, 0.82f);
        key.intensity = 0.85f;
        key.transform.rotation = EulerMath.FromEuler(new Vector3(55f, -25f, 0f));

        var floor = Child("Work Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(6f, 8f, 1, 1);
        // The material is new for each build, but the texture is made once and then reused through
        // the static field.
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = "Floor", color = Color.white, mainTexture = FloorTexture ??= CarpetTextures.Floor() };
        // Reaching further back than forward: the camera sees well beyond the carpet's far end.
        floor.transform.position = new Vector3(0f, -0.01f, 1f);

        // The shine camera draws only the shine layer over the job's view: soft glints over the wet carpet,
        // following the sheen, which end with it when the sheen's fade hides the camera's object.
        LayerMask.SetLayerName(ShineLayer, "Shine");
        // Without this the main camera would draw the glints as well, and they would not vanish
        // with the shine camera.
        camera.cullingMask &= ~(1 << ShineLayer);
        var shine = Child("Shine Camera").AddComponent<Camera>();
        // Clearing depth alone keeps the picture the main camera has drawn, and lets the glints
        // draw over it without being hidden by its geometry.
        shine.clearFlags = CameraClearFlags.Depth;
        // Above the main camera's depth of 1, so this camera renders after it.
        shine.depth = 1.5f;
        shine.fieldOfView = camera.fieldOfView;
        shine.cullingMask = 1 << ShineLayer;
        // Pose and field of view are copied once. A later change to the main camera must be
        // repeated here, or the glints will drift off the carpet.
        shine.transform.SetPositionAndRotation(camera.transform.position, camera.transform.rotation);
        var refraction = Child("Refraction").AddComponent<RefractionBehaviour>();
        refraction.RenderCamera = shine;
        var glints = Glints(shine.sceneObject);
        // The glints and the sheen are separate objects, so this component is given both to tie
        // one to the other.
        var follow = glints.sceneObject.AddComponent<GlintsFollowSheen>();
        follow.Glints = glints;
        follow.Sheen = refraction;

        var progressObject = Child("Progress");
        progressObject.transform.localPosition = new Vector3(0f, -0.24f, 0f);
        var counter = progressObject.AddComponent<ChangeCounter>();
        // Build leaves the counter disabled, so counting has to be switched on elsewhere.
        counter.enabled = false;
        var counterBehaviour = progressObject.AddComponent<ChangeCounterBehaviour>();
        counterBehaviour.Counter = counter;
        var progress = progressObject.AddComponent<CarpetProgressManager>();
        progress.ChangeCounterBehaviour = counterBehaviour;
        // The same refraction that the glints follow, so progress and sparkle work from one sheen.
        progress._refractionBehaviour = refraction;

        var loader = Child("Carpet").AddComponent<PaintableTextureInstanceLoader>();
        loader._carpetProgressManager = progress;

        var rollingObject = Child("Rolling");
        var rolling = rollingObject.AddComponent<RollingManager>();
        var roller = rollingObject.AddComponent<RollingController>();
        rolling.RollingController = roller;
        var moving = Child("Roll Point");
        moving.transform.position = new Vector3(0f, 0f, -1.4f);
        var target = Child("Roll Target");
        roller._movingObject = moving;
        roller._targetPosWithoutLerp = target.transform;
        // Scales the step inversely with screen height, so a drag over the same share of the
        // screen covers the same distance: 0.005 at 960 pixels, 0.0025 at 1920. Max keeps a height
        // of 0 from dividing by zero. The height is read once, so a later resize does not change
        // the step.
        roller._stepSize = 0.005f * 960f / System.Math.Max(1, Platform.Rendering.Screen.height);
        // Equal limits leave no range in x; the roll has its range of 3 in the other axis.
        roller._xMin = 0f;
        roller._xMax = 0f;
        roller._yMin = -1.5f;
        roller._yMax = 1.5f;
        var bend = rollingObject.AddComponent<BendDeformer>();
        // The same object the roller moves, so the bend follows the roll without further code.
        // Giving either one a different object would separate them.
        bend.MovingPoint = moving.transform;
        bend.Radius = 0.12f;
        bend.Thickness = 0.012f;
        roller.BendDeformer = bend;

        var tools = Child("Tools").AddComponent<ToolManager>();
        var start = Child("Tool Start");
        // Six units to the side is twice the floor's half width of 3, so tools start well clear of
        // the carpet.
        start.transform.position = new Vector3(6f, 0f, -0.6f);
        tools._initialPosition = start.transform;

        // Needs the progress manager to exist already. The tutorial animator comes back through
        // the out parameter and goes to the roller, since it belongs to the rolling step.
        var screen = CarpetScreen.Build(root.transform, progress, out var hint);
        roller._tutorialAnimator = hint;
        var capture = root.AddComponent<ScreenCaptureBehaviour>();
        capture._captureCamera = camera;
        capture._renderCullingMask = 1 << CarpetContent.CarpetLayer;
        // Copied after the UI, overlay and shine layers were taken out of the camera's mask, so
        // keep this below those lines. Later changes to the camera's mask do not reach this copy.
        capture._renderCullingMaskWithUI = camera.cullingMask;
        // Under the post: the before photo that slides aside after Done.
        var beforeAfter = CarpetEffects.BeforeAfter(screen.GetComponent<Canvas>()!.rectTransform, capture);
        // Must follow the before photo: BuildPost looks that card up by name to hide it, and being
        // added later also draws the post above it.
        screen.SocialMediaManager = BuildPost(screen, capture);

        var stages = Child("Stage Feedback").AddComponent<StageManager>();
        stages.ProgressIndicatorManager = screen.ProgressIndicatorManager;
        stages.BeforeAfterAnimator = beforeAfter;
        stages._stagePositiveFeedback = Confetti(stages.sceneObject);

        var gameplay = root.AddComponent<CarpetCleaningGameplayManager>();
        // A missing catalogue does not stop the build; the gameplay manager then receives null.
        gameplay._carpetData = Assets.TryGet<CarpetData>(CarpetContent.CarpetDataAddress, out var catalogue) ? catalogue : null;
        gameplay._characterConfigData = customers;
        gameplay._assetReferenceTLevelData = levelAddresses;
        gameplay._assetReferenceTToolData = CarpetContent.ToolDataAddress;
        gameplay._paintableTextureInstanceLoader = loader;
        gameplay._stageManager = stages;
        gameplay._carpetProgressManager = progress;
        gameplay._toolManager = tools;
        gameplay._rollingManager = rolling;
        gameplay._screenCaptureBehaviour = capture;

        var system = root.AddComponent<CarpetCleaningSystem>();
        system.GameplayManager = gameplay;
        system.UIManager = screen;
        system.CarpetCleaningGameCamera = camera;
        root.AddComponent<CarpetCleaningManipulator>()._carpetCleaningSystem = system;
        return root;
    }

    /// <summary>The layer of the glints, drawn by the shine camera only.</summary>
    public const int ShineLayer = 10;

    /// <summary>
    /// Outlives any single job, so tearing down one job must not destroy it while another build may
    /// reuse it.
    /// </summary>
    private static Texture? FloorTexture;

    /// <summary>The sparkle of the wet carpet, on the shine layer.</summary>
    private static ParticleSystem Glints(SceneObject shineCamera)
    {
        var o = new SceneObject("Glints") { layer = ShineLayer };
        // Kept inactive while it is set up, so that the first enable already sees playOnAwake off
        // and the other settings.
        o.SetActive(false);
        o.transform.SetParent(shineCamera.transform, false);
        // World pose, set after parenting: it cancels the camera's offset and tilt, so the emitter
        // box lies flat just above the carpet. Set before SetParent with false, these values would
        // be taken as relative to the camera.
        o.transform.position = new Vector3(0f, 0.05f, 0f);
        o.transform.rotation = Quaternion.Identity;
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.startLifetime = new MinMaxFloat(0.5f, 0.9f);
        ps.startSpeed = 0f;
        ps.startSize = new MinMaxFloat(0.04f, 0.09f);
        ps.startColor = new Color(1f, 1f, 0.95f, 0.9f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Emits nothing by itself; the rate has to be raised or particles emitted from outside.
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleShapeType.Box;
        // A flat sheet covering 90% of the carpet each way, which leaves a 5% margin at each edge.
        ps.shape.boxSize = new Vector3(CarpetContent.CarpetWidth * 0.9f, 0f, CarpetContent.CarpetDepth * 0.9f);
        ps.colorOverLifetime.enabled = true;
        // Fades in from clear, peaks at 30% of the lifetime and fades out, so glints never pop. A
        // glint living 0.5 seconds peaks after 0.15, one living 0.9 after 0.27.
        ps.colorOverLifetime.gradient = new ParticleGradient([0f, 0.3f, 1f], [new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f)]);
        ps.material = new Material("Particle") { name = "Glint", transparent = true, mainTexture = CarpetTextures.Blob("Carpet/Glint", 32) };
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Gives a one-shot burst of 40 pieces that waits for Play. Emission lasts 0.3 seconds, but
    /// pieces live up to 1.8, so the effect is visible well after the system stops emitting.
    /// </summary>
    private static ParticleSystem Confetti(SceneObject parent)
    {
        var o = new SceneObject("Confetti");
        o.transform.SetParent(parent.transform, false);
        o.transform.position = new Vector3(0f, 1.2f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.3f;
        ps.startLifetime = new MinMaxFloat(1.2f, 1.8f);
        ps.startSpeed = new MinMaxFloat(2f, 4f);
        ps.startSize = new MinMaxFloat(0.05f, 0.09f);
        ps.gravityModifier = 0.6f;
        ps.startColor = new Color(1f, 0.8f, 0.3f, 1f);
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 40));
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.material = new Material("Particle") { name = "Confetti", transparent = true, mainTexture = CarpetTextures.Blob("Carpet/Confetti", 16) };
        return ps;
    }

    /// <summary>The phone-style post over the finished carpet: photo, heart and likes, scrolling comments, flash.</summary>
    /// <summary>The post card sits a little left of the middle, clear of the top bar's column of buttons at the right.</summary>
    private const float PostCardX = -60f;

    /// <summary>
    /// Expects the screen's object to carry a Canvas, with the elements to hide as its direct
    /// children. Siblings draw in the order they are added, so the order of creation below is also
    /// the layering.
    /// </summary>
    private static SocialMediaManager BuildPost(UIManager screen, ScreenCaptureBehaviour capture)
    {
        var canvas = screen.GetComponent<Canvas>()!;
        var root = canvas.rectTransform;
        var postRoot = Ui.Rect("Social Post", root);
        Ui.Stretch(postRoot);
        var group = postRoot.sceneObject.AddComponent<CanvasGroup>();
        // The post is built active but invisible, and lets touches through to the screen beneath
        // until its group is changed.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var card = Ui.Image("Card", postRoot, new Color(0.98f, 0.97f, 0.95f));
        card.sprite = UiSprites.Rounded;
        card.type = Image.Type.Sliced;
        card.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(PostCardX, 60f), new Vector2(860f, 1500f));
        var cardRt = card.rectTransform;
        var header = Ui.Text("Shop Name", cardRt, "<b>carpetshop</b>  · cleaned today", 40, new Color(0.2f, 0.2f, 0.25f), TextAnchor.MiddleLeft);
        header.rectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(20f, -20f), new Vector2(-80f, 80f));
        var avatar = Ui.Image("Shop Avatar", cardRt, new Color(0.85f, 0.35f, 0.3f));
        avatar.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(60f, 60f));
        // Replaces the x offset of 20 set above. The header is 860 - 80 = 780 wide, so its left
        // edge lands at 110, clear of the avatar, which ends at 90.
        header.rectTransform.anchoredPosition = new Vector2(70f, -20f);
        var photo = Ui.Image("Photo", cardRt, new Color(0.9f, 0.9f, 0.9f));
        photo.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(800f, 800f));
        photo.preserveAspect = true;
        var heart = Ui.Image("Heart", cardRt, new Color(0.9f, 0.2f, 0.3f));
        heart.sprite = CarpetEffects.Heart;
        heart.preserveAspect = true;
        // The photo ends 910 below the card's top. The heart's middle at 966 lines up with the
        // likes row, whose middle is at 965; move them together.
        heart.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(35f, -928f), new Vector2(76f, 76f));
        var likes = Ui.Text("Likes", cardRt, "0", 48, new Color(0.15f, 0.15f, 0.2f), TextAnchor.MiddleLeft);
        likes.bold = true;
        likes.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(130f, -920f), new Vector2(400f, 90f));
        var likesLabel = Ui.Text("Likes Label", cardRt, "likes", 40, new Color(0.4f, 0.4f, 0.45f), TextAnchor.MiddleLeft);
        likesLabel.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(300f, -920f), new Vector2(200f, 90f));
        // Its top is 490 above the card's bottom, or 1010 below the top of the 1500 high card,
        // exactly where the likes row ends.
        var window = Ui.Rect("Comments Window", cardRt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(800f, 460f), new Vector2(0.5f, 0f));
        window.sceneObject.AddComponent<RectMask2D>();
        // Pinned to the window's top and far taller than it, so raising it scrolls the comments.
        // It can rise 2200 - 460 = 1740 before its lower edge reaches the window's. The mask on
        // the window clips the rest.
        var section = Ui.Rect("Comment Section", window, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 2200f), new Vector2(0.5f, 1f));
        var comments = Ui.Text("Comments", section, "", 36, new Color(0.15f, 0.15f, 0.2f), TextAnchor.UpperLeft);
        // The right-hand column stays free for the smileys that float up out of the card's corner.
        Ui.Stretch(comments.rectTransform, 10, 0, CarpetEffects.EmojiColumn, 0);
        comments.supportRichText = true;
        // A line scrolling out under the likes row fades out instead of showing cut in half.
        var fade = Ui.Image("Comments Fade", window, Color.white);
        fade.sprite = CarpetEffects.FadeDown;
        // Must equal the card's colour, or the fade shows as a band. It is a child of the window,
        // not of the section, so it stays in place while the text moves beneath it.
        fade.color = new Color(0.98f, 0.97f, 0.95f);
        fade.rectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 70f));
        // Both emitters sit on the card rather than in the comments window, so the window's mask
        // does not cut off the rising faces.
        var positiveEmojis = CarpetEffects.FloatingEmojis(cardRt, "Positive Emojis", Content.FrameworkUi.UiSprites.EmojiSmile, Color.white, new Color(1f, 0.9f, 0.75f));
        var negativeEmojis = CarpetEffects.FloatingEmojis(cardRt, "Negative Emojis", Content.FrameworkUi.UiSprites.EmojiSad, Color.white, new Color(0.8f, 0.85f, 1f));
        var likeBurst = CarpetEffects.LikeBurst(heart.rectTransform);
        // Starts clear and is added after the card, so that it covers the card when its alpha is
        // raised.
        var flash = Ui.Image("Flash", postRoot, new Color(1f, 1f, 1f, 0f));
        Ui.Stretch(flash.rectTransform);
        // Runs once the post's graphics exist, inactive ones included. A graphic added below this
        // line would keep its own raycast setting and could catch touches.
        foreach (var g in postRoot.sceneObject.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;

        var post = postRoot.sceneObject.AddComponent<SocialMediaManager>();
        post._canvasGroup = group;
        post._flashEffect = flash;
        post._screenCaptureBehaviour = capture;
        post._commentSection = new SocialMediaManager.SocialMediaComments
        {
            CommentSection = section,
            Text = comments,
            GoodCommentsAsset = CarpetTexts.GoodComments,
            BadCommentsAsset = CarpetTexts.BadComments,
            Nicknames = CarpetTexts.Nicknames,
            EmojiParticlePositive = positiveEmojis,
            EmojiParticleNegative = negativeEmojis,
        };
        post._likeSection = new SocialMediaManager.LikeSection { Likes = likes, LikeParticle = likeBurst };
        // The capture component writes to this image, while the post reaches the capture through
        // its own field, so the two refer to each other.
        capture._socialMediaPhoto = photo;
        var hide = new List<SceneObject>();
        // Matched by exact object name, and a name that is not found is skipped silently. Renaming
        // one of these elements on the screen therefore leaves it showing behind the post, with no
        // error.
        foreach (var name in new[] { "Energy", "Stages", "Stars", "Percentage", "Progress Track", "DONE Slot", "PHOTO Slot", "Before After" })
            if (Find(root, name) is { } o) hide.Add(o);
        post._objectsToDisable = new SocialMediaManager.ObjectsToDisable { Objects = hide.ToArray() };
        // The post sits under the Next button.
        if (Find(root, "NEXT Slot") is { } next) next.transform.SetAsLastSibling();
        return post;
    }

    /// <summary>
    /// Searches direct children only, and returns the first match or null. An element nested deeper
    /// is not found.
    /// </summary>
    private static SceneObject? Find(RectTransform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).sceneObject.name == name) return root.GetChild(i).sceneObject;
        return null;
    }
}
