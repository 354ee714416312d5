/*
 * Builds the customer room in code: the shop's meshes, the follower board, the room's screen and
 * the fade between screens. BuildShop makes one switchable group per decoration item and hands
 * back the door's animator and pivot with the environment. BuildRoomScreen needs the customer line
 * and the room manager to exist already, because it writes its buttons and bubble into their
 * fields as well as into the screen's own controller. The animation clips find their targets by
 * object name, so the names given while building are part of the wiring and have to change
 * together with the clip paths.
 */
using System.Numerics;
using Content.Framework;
using General.Customer.Scripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Content.Meta;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Content.Carpet;

public static partial class CarpetMiniGame
{
    /// <summary>
    /// The position is local to the parent. Each call makes its own material, so giving the rug its
    /// stripes later leaves other meshes alone; without a texture the plain colour remains.
    /// </summary>
    private static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Texture? texture = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color, mainTexture = texture };
        return o;
    }

    /// <summary>
    /// An empty holder at the parent's origin, so children placed in it use the parent's
    /// coordinates until the holder is moved.
    /// </summary>
    private static SceneObject Group(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>The cosy shop: boards, two walls with a window and shelves of rolled carpets, the counter, a lounge corner, the door.</summary>
    private static (Animator door, Transform doorPivot, Decoration_InLevelEnvironment environment) BuildShop(SceneObject scenery)
    {
        var environment = scenery.AddComponent<Decoration_InLevelEnvironment>();
        // Makes the item's group, puts a "None" child in it as the container for the undecorated
        // look, and lists the group in the environment. Meshes go into look and not into the group
        // itself, which keeps the default pieces apart from the style pieces added beside them.
        Decoration_InLevelItemGroup Item(ItemType type, out SceneObject look, Vector3 position = default)
        {
            var g = Group(scenery, type.ToString());
            g.transform.localPosition = position;
            var item = g.AddComponent<Decoration_InLevelItemGroup>();
            item.ItemType = type;
            look = Group(g, "None");
            item._groupContainers.Add(new Decoration_Item.GroupContainer { ItemOrder = ItemOrder.None, Container = look });
            environment._itemGroups.Add(item);
            return item;
        }

        Item(ItemType.Floor, out var floor);
        var planks = CarpetTextures.Planks();
        var boards = Mesh(floor, "Boards", MeshBuilder.CreatePlane(12f, 12f, 1, 1), new Color(1f, 0.95f, 0.9f), new Vector3(0f, 0f, 1f), planks);
        // Boxes are placed by their centre, so y is half the height when something stands on the
        // floor: the rug is 0.02 thick and sits at 0.01, the back wall is 4.5 high and sits at
        // 2.25.
        var rug = Mesh(floor, "Shop Rug", MeshBuilder.CreateBox(new Vector3(2.6f, 0.02f, 1.6f)), new Color(0.62f, 0.2f, 0.22f), new Vector3(0f, 0.01f, -0.6f));
        rug.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = StartScene.CarpetStripes(128, 64);

        Item(ItemType.Wall, out var wall);
        Mesh(wall, "Back Wall", MeshBuilder.CreateBox(new Vector3(12f, 4.5f, 0.2f)), new Color(0.93f, 0.82f, 0.66f), new Vector3(0f, 2.25f, 5f));
        Mesh(wall, "Side Wall", MeshBuilder.CreateBox(new Vector3(0.2f, 4.5f, 12f)), new Color(0.88f, 0.76f, 0.60f), new Vector3(-4.6f, 2.25f, 1f));
        Mesh(wall, "Skirting", MeshBuilder.CreateBox(new Vector3(12f, 0.2f, 0.25f)), Wood, new Vector3(0f, 0.1f, 4.88f));
        // The door's frame belongs to the wall (the door item swings, its frame stays).
        Mesh(wall, "Door Frame", MeshBuilder.CreateBox(new Vector3(1.5f, 2.6f, 0.15f)), Cream, new Vector3(3.0f, 1.3f, 4.92f));
        // The back wall's front face is at z = 5 - 0.1 = 4.9. The pane reaches from 4.855 to
        // 4.905, so it shows just in front of the wall. Its bars are children and move along with
        // it.
        var window = Mesh(wall, "Window", MeshBuilder.CreateBox(new Vector3(1.8f, 1.3f, 0.05f)), new Color(0.65f, 0.85f, 0.95f), new Vector3(-2.2f, 2.5f, 4.88f));
        Mesh(window, "Frame H", MeshBuilder.CreateBox(new Vector3(1.9f, 0.08f, 0.08f)), Cream, new Vector3(0f, 0f, -0.03f));
        Mesh(window, "Frame V", MeshBuilder.CreateBox(new Vector3(0.08f, 1.4f, 0.08f)), Cream, new Vector3(0f, 0f, -0.03f));
        // Shelves of rolled carpets along the side wall.
        Color[] rolls = [new(0.66f, 0.13f, 0.16f), new(0.13f, 0.18f, 0.38f), new(0.12f, 0.50f, 0.50f), new(0.88f, 0.64f, 0.22f), new(0.55f, 0.3f, 0.6f)];
        for (int shelf = 0; shelf < 3; shelf++)
        {
            // Shelf heights come out at 0.9, 1.85 and 2.8.
            float y = 0.9f + shelf * 0.95f;
            Mesh(wall, "Shelf " + shelf, MeshBuilder.CreateBox(new Vector3(0.7f, 0.06f, 3.6f)), Wood, new Vector3(-4.15f, y, 2.4f));
            for (int k = 0; k < 4; k++)
            {
                // A roll's centre is 0.2 above the shelf's and its radius is 0.16, so its
                // underside is at 0.04, just clear of the board's top at 0.03. The colour index
                // runs on from shelf to shelf: the second starts at 4 % 5 = 4 and the third at 8 %
                // 5 = 3, so the rows do not repeat in columns.
                var roll = Mesh(wall, $"Roll {shelf}-{k}", MeshBuilder.CreateCylinder(0.16f, 0.66f, 16), rolls[(shelf * 4 + k) % rolls.Length], new Vector3(-4.15f, y + 0.2f, 1.0f + k * 0.9f));
                // A quarter turn about Z lays the upright cylinder along X, so its 0.66 length
                // fits the 0.7 depth of the shelf.
                roll.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
        }

        Item(ItemType.Table, out var table);
        Mesh(table, "Counter", MeshBuilder.CreateBox(new Vector3(2.8f, 1.0f, 0.8f)), Wood, new Vector3(0f, 0.5f, 2.0f));
        // The slab rests on the counter, from y = 1.0 to 1.08. The table's style anchor at 1.09
        // lies just above it, so a change of height here has to be carried over to StyleAnchor.
        Mesh(table, "Counter Top", MeshBuilder.CreateBox(new Vector3(3.0f, 0.08f, 0.95f)), new Color(0.42f, 0.26f, 0.16f), new Vector3(0f, 1.04f, 2.0f));
        Mesh(table, "Till", MeshBuilder.CreateBox(new Vector3(0.5f, 0.35f, 0.4f)), new Color(0.3f, 0.35f, 0.4f), new Vector3(0.8f, 1.25f, 2.0f));
        Mesh(table, "Bell", MeshBuilder.CreateSphere(0.08f, 12, 8), Gold, new Vector3(-0.7f, 1.12f, 1.8f));

        Item(ItemType.Lounge, out var lounge);
        Mesh(lounge, "Armchair", MeshBuilder.CreateBox(new Vector3(1.0f, 0.5f, 0.9f)), new Color(0.35f, 0.55f, 0.5f), new Vector3(-3.2f, 0.25f, -0.8f));
        Mesh(lounge, "Armchair Back", MeshBuilder.CreateBox(new Vector3(1.0f, 0.9f, 0.2f)), new Color(0.32f, 0.5f, 0.46f), new Vector3(-3.2f, 0.7f, -0.3f));
        Mesh(lounge, "Pot", MeshBuilder.CreateCylinder(0.22f, 0.45f, 16), new Color(0.75f, 0.42f, 0.28f), new Vector3(-3.8f, 0.22f, -2.0f));
        Mesh(lounge, "Plant", MeshBuilder.CreateSphere(0.42f, 16, 12), new Color(0.3f, 0.6f, 0.3f), new Vector3(-3.8f, 0.85f, -2.0f));

        // The door item is the swinging leaf itself: every style's look turns with it.
        var pivot = Item(ItemType.Door, out var doorLook, new Vector3(2.4f, 0f, 4.85f)).sceneObject;
        // The leaf is 1.2 wide and centred at x = 0.6, which puts its edge on the item's origin.
        // That origin is the hinge: turning the group swings the leaf around its edge, while a
        // leaf centred on 0 would spin about its middle.
        Mesh(doorLook, "Door", MeshBuilder.CreateBox(new Vector3(1.2f, 2.4f, 0.08f)), new Color(0.45f, 0.6f, 0.72f), new Vector3(0.6f, 1.2f, 0f));
        Mesh(doorLook, "Knob", MeshBuilder.CreateSphere(0.05f, 8, 6), Gold, new Vector3(1.05f, 1.15f, -0.07f));
        var animator = pivot.AddComponent<Animator>();
        // The empty path targets the animator's own object, the pivot. The door opens to -80
        // degrees in 0.5 s, stays there because the key at 2.5 s repeats the value, and is shut
        // again at 3.0 s.
        var open = new AnimationClip("DoorOpen").AddLocalEulerAngles("",
            new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.5f, new Vector3(0f, -80f, 0f), Ease.OutCubic),
            new TrackKey<Vector3>(2.5f, new Vector3(0f, -80f, 0f)), new TrackKey<Vector3>(3.0f, Vector3.Zero, Ease.InOutSine));
        var controller = new AnimatorController("Door").AddParameter(CustomerRoomManager.Open, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // Closed has no clip and waits for the trigger. Open leaves only at the end of its clip,
        // so a second customer's trigger cannot restart the swing halfway.
        layer.AddState("Closed", null).AddTransition("Open").WhenTrigger(CustomerRoomManager.Open);
        layer.AddState("Open", open).AddTransition("Closed").AtExitTime();
        animator.controller = controller;

        // The styles bought in the decoration room, beside each item's "None" look.
        RoomStyles.AddTo(environment._itemGroups.Select(g => KeyValuePair.Create(g.ItemType, g.sceneObject)), StyleAnchor);
        // Looks up the pieces by style name, so AddTo must have created them first. An item
        // without a child of that name still gets an entry, with a null Container. The "None"
        // entry made in Item stays first in the list.
        foreach (var group in environment._itemGroups)
            foreach (var style in RoomStyles.Styles)
                group._groupContainers.Add(new Decoration_Item.GroupContainer { ItemOrder = style, Container = group.transform.Find(style.ToString())?.sceneObject });
        return (animator, pivot.transform, environment);
    }

    /// <summary>Where each item's style pieces sit in this room (each item's own space; the door's is its swinging leaf).</summary>
    private static RoomStyles.Anchor StyleAnchor(ItemType type) => type switch
    {
        ItemType.Table => new(new Vector3(0f, 1.09f, 2.12f), 3.6f, 0f, 3.0f / 3.6f),
        ItemType.Wall => new(new Vector3(0f, 3.9f, 4.88f), 9.6f),
        ItemType.Floor => new(new Vector3(0f, 0.02f, 1f), 9f),
        ItemType.Door => new(new Vector3(0.6f, 2.49f, -0.03f), 1.4f, 0f, 1.2f / 1.4f),
        _ => new(new Vector3(-3.2f, 1.15f, -0.3f), 1.0f / 0.92f, 0f, 0.92f),
    };

    /// <summary>
    /// Hangs on the back wall and returns the controller already tied to its count text. Title and
    /// count are children of the board, so they move with it.
    /// </summary>
    private static FollowTableController BuildFollowerBoard(SceneObject scenery)
    {
        var board = Mesh(scenery, "Follower Board", MeshBuilder.CreateBox(new Vector3(1.7f, 1.0f, 0.08f)), new Color(0.25f, 0.2f, 0.18f), new Vector3(0.9f, 2.9f, 4.85f));
        Mesh(board, "Board Face", MeshBuilder.CreateBox(new Vector3(1.55f, 0.86f, 0.02f)), Cream, new Vector3(0f, 0f, -0.05f));
        var title = new SceneObject("Followers Title");
        title.transform.SetParent(board.transform, false);
        // The cream face reaches to z = -0.06 in the board's space. At -0.08 the text stands just
        // in front of it and is not hidden inside the box.
        title.transform.localPosition = new Vector3(0f, 0.2f, -0.08f);
        var titleText = title.AddComponent<WorldText>();
        titleText.text = "FOLLOWERS";
        titleText.color = Ink;
        titleText.characterSize = 0.16f;
        titleText.fontStyle = FontStyle.Bold;
        var count = new SceneObject("Followers Count");
        count.transform.SetParent(board.transform, false);
        count.transform.localPosition = new Vector3(0f, -0.15f, -0.08f);
        var countText = count.AddComponent<WorldText>();
        countText.text = "0";
        countText.color = new Color(0.85f, 0.3f, 0.35f);
        countText.characterSize = 0.28f;
        countText.fontStyle = FontStyle.Bold;
        var follow = board.AddComponent<FollowTableController>();
        // The controller gets the count and not the title, so the heading stays as set here.
        follow._textMeshPro = countText;
        return follow;
    }

    /// <summary>
    /// Makes a button whose position is measured from the middle of the screen's bottom edge when
    /// its parent fills the screen. A button that belongs elsewhere, such as the album, has to
    /// replace the anchors afterwards.
    /// </summary>
    private static Button RoundButton(RectTransform parent, string name, string label, Color color, Vector2 position, Vector2 size, int fontSize = 64)
    {
        var b = Ui.Button(name, parent, label, color, fontSize, Color.white);
        var img = (Image)b.targetGraphic!;
        img.sprite = UiSprites.Rounded;
        // Slicing keeps the corners of the sprite in shape while the middle stretches, so one
        // sprite serves buttons from 200 x 130 to 560 x 200.
        img.type = Image.Type.Sliced;
        var rt = b.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        b.GetComponentInChildren<Text>(true)!.bold = true;
        return b;
    }

    /// <summary>The album button's bottom-left corner from the screen's bottom-left, clear of the unread badge on its corner.</summary>
    private static readonly Vector2 GalleryPosition = new(48f, 195f);
    /// <summary>
    /// Measured from GalleryPosition, the button covers x from 48 to 248 and y from 195 to 325.
    /// </summary>
    private static readonly Vector2 GallerySize = new(200f, 130f);

    /// <summary>Where the day label rests: clear under the top bar's "Served" pill, above the speech bubble.</summary>
    private const float DayLabelY = -136f;

    /// <summary>
    /// Creates the screen and shares its parts. The Play button goes to the screen controller, the
    /// room manager and the line's references, so replacing it means updating the three together.
    /// The line's _customerReferences must already be set when this runs.
    /// </summary>
    private static CustomerUIController BuildRoomScreen(Canvas canvas, CustomerManager line, CustomerRoomManager room)
    {
        // The room's own screen under one group, so that it can step aside while the decoration room is open.
        var root = Ui.Rect("Room Screen", canvas.rectTransform);
        Ui.Stretch(root);
        // The controller sits on the canvas, outside the group it fades or hides, while the
        // animator further down sits on the group's root.
        var ui = canvas.sceneObject.AddComponent<CustomerUIController>();
        ui._screenGroup = root.sceneObject.AddComponent<CanvasGroup>();
        ui._customerManager = line;
        var level = Ui.Text("Day Label", root, "DAY 1", 76, Ink);
        level.bold = true;
        // The resting place is the same DayLabelY at which the intro clip ends, so the label
        // stands correctly even before an intro has played.
        level.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, DayLabelY), new Vector2(600f, 120f));
        ui._levelText = level;

        var questParent = Ui.Rect("Quest Parent", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 51f), new Vector2(0f, 0f));
        ui._questParent = questParent;
        var bubble = Ui.Image("Speech Bubble", questParent, Color.white);
        bubble.sprite = UiSprites.Rounded;
        bubble.type = Image.Type.Sliced;
        // The pivot lies on the middle of the bottom edge, so the scale clips make the bubble grow
        // out of its tail and shrink back into it.
        bubble.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, 379f), new Vector2(820f, 176f));
        ui._questBubble = bubble.rectTransform;
        var tail = Ui.Image("Bubble Tail", bubble.rectTransform, Color.white);
        // A square turned by 45 degrees and centred on the bubble's bottom edge. Its diagonal is
        // about 71, so a point of about 35 shows below the edge and the rest merges with the white
        // bubble.
        tail.rectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(50f, 50f));
        tail.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var bubbleText = Ui.Text("Bubble Text", bubble.rectTransform, "", 48, Ink);
        Ui.Stretch(bubbleText.rectTransform, 40, 14, 40, 14);
        // The bubble stays between the star counter and the follower board: a long story shrinks to fit.
        bubbleText.resizeTextForBestFit = true;
        bubbleText.resizeTextMinSize = 30;
        bubbleText.resizeTextMaxSize = 48;
        ui._bubbleText = bubbleText;
        ui._quest = bubble.sceneObject;
        ui._balloons = [bubble.transform];
        bubble.sceneObject.SetActive(false);
        // The clip paths "Day Label" and "Quest Parent/Speech Bubble" start at this object, so the
        // animator has to stay on the root and those children have to keep their names and
        // nesting.
        var uiAnimator = root.sceneObject.AddComponent<Animator>();
        uiAnimator.controller = RoomUiController();
        ui._animator = uiAnimator;

        var play = RoundButton(root, "Play Button", "PLAY", Green, new Vector2(0f, 260f), new Vector2(560f, 200f), 88);
        // Play starts both inactive and at scale zero. Showing it takes two steps, activating it
        // and scaling it up; one alone leaves it invisible.
        play.transform.localScale = Vector3.Zero;
        play.sceneObject.SetActive(false);
        ui._playButton = play;
        room._nextLevelButton = play;
        // Has the same place and size as Play, so the two would cover each other if both were
        // shown.
        var vip = RoundButton(root, "VIP Play Button", "▶ VIP", new Color(0.85f, 0.55f, 0.15f), new Vector2(0f, 260f), new Vector2(560f, 200f), 80);
        var badge = Ui.Text("Ad Badge", vip.GetComponent<RectTransform>()!, "AD", 40, Color.white);
        badge.rectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -10f), new Vector2(90f, 60f));
        vip.transform.localScale = Vector3.Zero;
        vip.sceneObject.SetActive(false);
        ui._playButtonRewarded = vip;
        var skip = RoundButton(root, "Skip Button", "SKIP", new Color(0.55f, 0.5f, 0.48f), new Vector2(0f, 90f), new Vector2(300f, 110f), 52);
        // Unlike the two play buttons, Skip keeps its normal scale, so activating it is enough to
        // show it.
        skip.sceneObject.SetActive(false);
        ui._skipButton = skip;
        // The line works on the same objects as the screen controller, not on copies, so a change
        // made through one is seen by the other.
        line._customerReferences.PlayButton = play;
        line._customerReferences.PlayButtonRewarded = vip;
        line._customerReferences._skipButton = skip;
        line._customerReferences.TextBubble = bubble.sceneObject;
        line._customerReferences.CustomerTextBubbleText = bubbleText;

        // Bottom left, beside Play and above the banner: the top corners belong to the wallets and the game panel's buttons.
        var gallery = RoundButton(root, "Gallery Button", "ALBUM", new Color(0.35f, 0.5f, 0.8f), Vector2.Zero, GallerySize, 46);
        var grt = gallery.GetComponent<RectTransform>()!;
        // RoundButton anchored the button to the bottom centre. Anchors and pivot move to the
        // corner first, so that GalleryPosition then means the distance from the screen's corner
        // to the button's own corner.
        grt.anchorMin = grt.anchorMax = Vector2.Zero;
        grt.pivot = Vector2.Zero;
        grt.anchoredPosition = GalleryPosition;
        ui.socialButton = gallery.sceneObject;
        return ui;
    }

    /// <summary>
    /// Builds the animator for the room screen. Two layers let the bubble's pop run while the day
    /// label is still dropping in. The trigger ids come from CustomerUIController, so both sides
    /// use the same ones.
    /// </summary>
    private static AnimatorController RoomUiController()
    {
        var controller = new AnimatorController("RoomUi")
            .AddParameter(CustomerUIController.Intro, AnimatorControllerParameterType.Trigger)
            .AddParameter(CustomerUIController.ShowQuest, AnimatorControllerParameterType.Trigger)
            .AddParameter(CustomerUIController.Over, AnimatorControllerParameterType.Trigger);
        var baseLayer = controller.AddLayer("Base");
        // The label is 120 high with its pivot on top, so at y = 120 it is just above the screen's
        // edge. It drops to DayLabelY within half a second, and OutBack carries it slightly past
        // before it settles.
        var intro = new AnimationClip("RoomIntro").AddVector2("Day Label", AnimationBindings.AnchoredPosition,
            new TrackKey<Vector2>(0f, new Vector2(0f, 120f)), new TrackKey<Vector2>(0.5f, new Vector2(0f, DayLabelY), Ease.OutBack));
        // Ends at scale zero without deactivating the bubble. QuestPop starts from zero as well,
        // so the next bubble grows from where this one ended.
        var over = new AnimationClip("RoomOver").AddLocalScale("Quest Parent/Speech Bubble",
            new TrackKey<Vector3>(0f, Vector3.One), new TrackKey<Vector3>(0.3f, Vector3.Zero, Ease.InBack));
        baseLayer.AddState("Idle", null).AddTransition("Intro").WhenTrigger(CustomerUIController.Intro);
        // Intro and Over both start from Idle and return to it when their clips end. Neither leads
        // straight to the other, so the bubble's closing cannot cut the label's drop short.
        baseLayer.Find("Idle")!.AddTransition("Over").WhenTrigger(CustomerUIController.Over);
        baseLayer.AddState("Intro", intro).AddTransition("Idle").AtExitTime();
        baseLayer.AddState("Over", over).AddTransition("Idle").AtExitTime();
        var questLayer = controller.AddLayer("Quest");
        var pop = new AnimationClip("QuestPop").AddLocalScale("Quest Parent/Speech Bubble",
            new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.35f, Vector3.One, Ease.OutBack));
        questLayer.AddState("Empty", null);
        questLayer.AddState("Quest", pop);
        return controller;
    }

    /// <summary>
    /// Makes the full-screen fade. Image, CanvasGroup, TransitionManager and Animator share one
    /// object, because the clips address that object with an empty path and their events name
    /// methods of TransitionManager.
    /// </summary>
    private static TransitionManager BuildTransition(RectTransform root)
    {
        var overlay = Ui.Image("Transition", root, Ink);
        Ui.Stretch(overlay.rectTransform);
        // While the overlay is active it catches taps meant for the buttons beneath it.
        overlay.raycastTarget = true;
        overlay.sceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        var transition = overlay.sceneObject.AddComponent<TransitionManager>();
        var animator = overlay.sceneObject.AddComponent<Animator>();
        // Alpha reaches 1 at 0.4 s and holds until 0.6 s. The first event comes at the start of
        // that hold, which leaves 0.2 s of full cover to change what lies behind; the second marks
        // the end of the fade. Moving a key means moving its event too.
        var withEvents = new AnimationClip("TransitionFade")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.4f, 1f), new TrackKey<float>(0.6f, 1f), new TrackKey<float>(1.0f, 0f))
            .AddEvent(0.4f, nameof(TransitionManager.OnScreenBlackAnimEvent))
            .AddEvent(1.0f, nameof(TransitionManager.OnTransitionCompleteAnimEvent));
        // The same curve without events, so playing it does not call TransitionManager. The two
        // curves are written out separately and have to be changed together to look alike.
        var plain = new AnimationClip("TransitionPlain")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.4f, 1f), new TrackKey<float>(0.6f, 1f), new TrackKey<float>(1.0f, 0f));
        var controller = new AnimatorController("Transition").AddParameter("Transition", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // Fade is the first state, so it plays when the animator starts; the trigger leads on to
        // Plain, which has no transition out.
        layer.AddState("Fade", withEvents).AddTransition("Plain").WhenTrigger("Transition");
        layer.AddState("Plain", plain);
        animator.controller = controller;
        transition._animator = animator;
        // Switched off last, once everything is wired, so the overlay neither plays nor blocks
        // taps until it is activated.
        overlay.sceneObject.SetActive(false);
        return transition;
    }
}
