/*
 * Assembles the decoration room's interactive layer in code and stores references to the pieces in
 * component fields, through which they can be shown, hidden and filled. Wire is the way in: it
 * takes a room already built by DecorationRoom, has BuildRoom equip its items, adds tap input,
 * then calls BuildStyleMenu. BuildRoom gives each item a Burst and an ItemPanel, while
 * BuildStyleMenu makes a Group per item type and each Group makes its StyleButtons. Alternative
 * looks of a panel or button are stacked in the same place as separate containers. The class keeps
 * only constants, so each call creates a new set of objects.
 */
using Content.Framework;
using System.Numerics;
using Platform.Math;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Content.Meta;

/// <summary>
/// The decoration room's working parts: the room component over its items, each item's collider, unlock burst
/// and floating panel, and the style menu with one strip of five style buttons per item.
/// </summary>
public static class DecorationMenu
{
    /// <summary>
    /// The item panels' canvas uses 18 and the style menu's canvas uses SortOrder + 1, that is 19,
    /// so the menu is ordered above the panels. Keep the two in step if this changes.
    /// </summary>
    public const int SortOrder = 18;
    /// <summary>
    /// Green backs the "Use" pill and the pill for an affordable price; Red backs the pill for a
    /// price out of reach and both attention marks.
    /// </summary>
    public static readonly Color Green = new(0.24f, 0.72f, 0.30f, 1f), Red = new(0.88f, 0.22f, 0.22f, 1f);
    /// <summary>
    /// Shared by the locked item's pill and the backing of the style strips, so a change here shows
    /// in both.
    /// </summary>
    public static readonly Color Panel = new(0.22f, 0.13f, 0.09f, 0.90f);

    /// <summary>Collider boxes of the items (room-local centre and size).</summary>
    private static (Vector3 Centre, Vector3 Size) Bounds(ItemType type) => type switch
    {
        ItemType.Table => (new Vector3(-0.6f, 0.6f, 2.3f), new Vector3(3.8f, 1.3f, 1.5f)),
        ItemType.Wall => (new Vector3(0f, 3.4f, 3.95f), new Vector3(10f, 2.4f, 0.3f)),
        ItemType.Floor => (new Vector3(0f, -0.05f, -1.5f), new Vector3(10f, 0.1f, 5f)),
        ItemType.Door => (new Vector3(-4.85f, 1.5f, 1.6f), new Vector3(0.3f, 3f, 1.7f)),
        _ => (new Vector3(3.4f, 0.6f, 2.3f), new Vector3(2.6f, 1.2f, 1.2f)),
    };

    /// <summary>Where each panel floats (room-local).</summary>
    private static Vector3 PanelAnchor(ItemType type) => type switch
    {
        ItemType.Table => new Vector3(-0.6f, 1.9f, 2.0f),
        ItemType.Wall => new Vector3(-2.8f, 3.3f, 3.7f),
        ItemType.Floor => new Vector3(-1.2f, 0.3f, -1.0f),
        ItemType.Door => new Vector3(-4.6f, 3.3f, 1.6f),
        _ => new Vector3(3.4f, 1.9f, 2.2f),
    };

    /// <summary>Gives the decoration controller its room, tap input and style menu.</summary>
    public static void Wire(Decoration_Controller decoration, Decoration_UiController style, MainMenu_UiController overlay, DecorationRoom.Built room)
    {
        // SelectableLayer is a layer index here, but the input controller below needs a bit mask,
        // hence the shift: index 8, for instance, would give mask 256.
        LayerMask.SetLayerName(Decoration_SelectableItem.SelectableLayer, "Decoration");
        // BuildRoom reads the room's camera, items and shop, so DecorationRoom.Build must have
        // filled all of them before Wire is called.
        decoration._environment = BuildRoom(room, room.Shop);
        var input = decoration.sceneObject.AddComponent<Decoration_InputController>();
        input._selectDuration = 0.15f;
        input._selectableObjectLayer = 1 << Decoration_SelectableItem.SelectableLayer;
        decoration._inputController = input;
        // The overlay's decoration button must already exist, because the menu hangs its attention
        // mark on that button.
        BuildStyleMenu(decoration.world, style, overlay);
    }

    /// <summary>Looks, colliders, bursts, panels and the room component for the decoration room.</summary>
    public static Decoration_Environment BuildRoom(DecorationRoom.Built room, ShopRoom.Built shop)
    {
        var environment = room.Container.AddComponent<Decoration_Environment>();
        // The canvas is a child of the room's container, so it is switched off and destroyed
        // together with the room.
        var canvas = Ui.Canvas("DecorationPanels", new Vector2(1080, 1920), 0.5f, SortOrder);
        canvas.transform.SetParent(room.Container.transform, false);
        var space = Ui.Stretch(Ui.Rect("Space", canvas.rectTransform));
        foreach (var item in room.Items)
        {
            var type = item.ItemType;
            // Bounds gives room coordinates, yet center is read in the item's own space. The two
            // agree only while the item sits at the room's origin, unrotated and unscaled; moving
            // an item's pivot means converting these figures.
            var collider = item.sceneObject.AddComponent<BoxCollider>();
            var (centre, size) = Bounds(type);
            collider.center = centre;
            collider.size = size;
            // The burst takes a world position, so the room root's position is added to the
            // anchor: with a root at (100, 0, 0) the table's burst sits at (99.4, 1.9, 2.0). Only
            // the root's position is added, not its rotation or scale.
            item._buyParticle = Burst(item.sceneObject, shop.Root.transform.position + PanelAnchor(type));
            // The panel lives on the canvas, so it needs an object in the room to track. This
            // empty child marks the spot and moves with the item.
            var anchor = new SceneObject(item.world, "PanelAnchor");
            anchor.transform.SetParent(item.transform, false);
            anchor.transform.localPosition = PanelAnchor(type);
            item._itemUiContainer = ItemPanel(space, type, anchor.transform, room.Camera._currentCamera);
        }
        // Called after the loop, when the panels are already under the canvas.
        FrameworkScene.SetLayer(canvas.sceneObject, FrameworkScene.UiLayer);
        return environment;
    }

    /// <summary>
    /// Makes a one-shot particle effect that waits as an inactive object; activating it is what
    /// sets it off, because playOnAwake is on and looping is off.
    /// </summary>
    private static SceneObject Burst(SceneObject parent, Vector3 at)
    {
        var o = new SceneObject(parent.world, "UnlockBurst");
        o.transform.SetParent(parent.transform, false);
        // Set after parenting on purpose. SetParent with false keeps local values, so a world
        // position assigned earlier would be shifted by the parent's own position.
        o.transform.position = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.loop = false;
        ps.duration = 1.5f;
        ps.startLifetime = 1.3f;
        ps.startSpeed = 3.5f;
        ps.startSize = 0.22f;
        ps.gravityModifier = 0.4f;
        // With no steady rate, particles come only from the two bursts: 40 at once and 20 more
        // after 0.3 s. With a lifetime of 1.3 s the last ones fade out at about 1.6 s.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 40), new ParticleBurst(0.3f, 20));
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.particleTexture = MetaSprites.Star.texture;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Makes a purely decorative image. Raycasts are turned off so that it does not catch taps
    /// meant for the button beneath it, which is why button backgrounds are added directly instead.
    /// It writes size and position, so a caller that wants a stretched image must call Ui.Stretch
    /// afterwards.
    /// </summary>
    private static Image Img(string name, Transform parent, Sprite? sprite, Color color, Vector2 size, Vector2 position)
    {
        var i = Ui.Add<Image>(name, parent);
        i.sprite = sprite;
        i.color = color;
        i.raycastTarget = false;
        i.rectTransform.sizeDelta = size;
        i.rectTransform.anchoredPosition = position;
        return i;
    }

    /// <summary>The floating item panels are drawn a quarter larger than they are laid out.</summary>
    private const float PanelScale = 1.3f;

    /// <summary>
    /// Builds one item's panel as nested levels: the root follows the anchor, InFront is switched
    /// by the follower, UiParent is handed to the panel component, and Shake is what the warning
    /// moves. Three looks lie on top of one another under Shake; none is switched off here, so
    /// choosing between them is left to the panel component.
    /// </summary>
    private static Decoration_ItemUiContainer ItemPanel(RectTransform space, ItemType type, Transform anchor, Camera? camera)
    {
        // Laid out at 200 by 120 units, which the scale below turns into 260 by 156 on the canvas.
        var rect = Ui.Rect(type + "Panel", space, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 120));
        var follow = rect.sceneObject.AddComponent<ScreenAnchorFollower>();
        follow.Anchor = anchor;
        follow.Camera = camera;
        follow.Space = space;
        // Readable at a phone's size, and kept whole on screen clear of the no-ads icon's column at the left edge,
        // the top bar and its buttons, and the banner's strip.
        rect.localScale = new Vector3(PanelScale, PanelScale, 1f);
        follow.Margins = new Vector4(220f, 190f, 20f, 480f);
        var panel = rect.sceneObject.AddComponent<Decoration_ItemUiContainer>();
        // The follower hides the panel behind the camera on a level of its own, so that it never shows a panel
        // that the decoration room has hidden.
        var inFront = Ui.Stretch(Ui.Rect("InFront", rect));
        // The follower component sits on the parent, so switching this child off leaves the
        // follower itself active and able to show it again.
        follow.Visual = inFront.sceneObject;
        var parent = Ui.Stretch(Ui.Rect("UiParent", inFront));
        panel._uiParent = parent.sceneObject;
        // The three looks go under this level, but the warning mark is attached to UiParent, so a
        // shake moves the looks and leaves the mark still.
        var shake = Ui.Stretch(Ui.Rect("Shake", parent));
        panel._uiWarning = shake.sceneObject.AddComponent<MainMenu_UiWarning>();
        panel._uiWarning._shakeContainer = shake;
        panel._uiWarning._shakeAmount = 0.25f;

        var locked = Ui.Stretch(Ui.Rect("BuyableNotEnough", shake));
        var bg = Img("Pill", locked, UiSprites.Rounded, Panel, new Vector2(200, 96), Vector2.Zero);
        bg.type = Image.Type.Sliced;
        Img("StarBack", locked, MetaSprites.Star, new Color(0.35f, 0.30f, 0.28f, 1f), new Vector2(64, 64), new Vector2(-62, 0));
        // Same size and place as StarBack and added after it, so the filled part covers the dark
        // star and the rest of it shows through as the unfilled share.
        panel._fillStarBg = Img("StarFill", locked, MetaSprites.Star, Color.white, new Vector2(64, 64), new Vector2(-62, 0));
        panel._fillStarBg.type = Image.Type.Filled;
        panel._fillStarBg.fillMethod = Image.FillMethod.Vertical;
        panel._fillStarBg.fillOrigin = 0;
        Img("Padlock", locked, MetaSprites.Padlock, MainMenuOverlay.Grey, new Vector2(52, 52), new Vector2(66, 0));
        panel._buyableNotEnoughContainer = locked.sceneObject;

        var enough = Ui.Stretch(Ui.Rect("BuyableEnough", shake));
        var bg2 = Img("Pill", enough, UiSprites.Rounded, new Color(0.95f, 0.62f, 0.10f, 1f), new Vector2(220, 100), Vector2.Zero);
        bg2.type = Image.Type.Sliced;
        var gold = Img("Padlock", enough, MetaSprites.Padlock, MetaSprites.Gold, new Vector2(70, 70), new Vector2(-55, 4));
        // Grows the padlock by 15 percent and back, 0.45 s each way, without end. The link ties
        // the tween to the padlock, so it does not outlive the object it scales.
        gold.transform.TweenScale(new Vector3(1.15f, 1.15f, 1f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(gold);
        var tap = TextShadow.Label("Tap", enough, "tap to\nunlock", 26, Color.white, new Vector2(110, 80), new Vector2(40, 0));
        tap.bold = true;
        panel._buyableEnoughContainer = enough.sceneObject;

        var bought = Ui.Stretch(Ui.Rect("BoughtEnough", shake));
        var badge = Img("Badge", bought, MetaSprites.Circle, new Color(0.20f, 0.60f, 0.56f, 0.95f), new Vector2(84, 84), Vector2.Zero);
        Img("Brush", badge.rectTransform, MetaSprites.Roller, Color.white, new Vector2(60, 60), Vector2.Zero);
        panel._boughtEnoughContainer = bought.sceneObject;

        // Placed under the locked look, so the price disappears with it when another look is
        // chosen.
        panel._priceTmp = TextShadow.Label("Price", locked, "0", 40, Color.white, new Vector2(80, 60), new Vector2(4, -2));
        panel._priceTmp.bold = true;
        var warn = Img("WarningIndicator", parent, MetaSprites.Circle, Red, new Vector2(44, 44), new Vector2(80, 48));
        var mark = Ui.Text("Mark", warn.rectTransform, "!", 32, Color.white);
        mark.bold = true;
        panel._warningIndicator = warn.sceneObject;
        // Starts hidden; the panel component holds the reference needed to show it.
        warn.sceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The style menu's strips, buttons, close and watch-for-coins buttons, and the attention mark.</summary>
    public static void BuildStyleMenu(World world, Decoration_UiController style, MainMenu_UiController overlay)
    {
        var canvas = Ui.Canvas("DecorationMenuCanvas", new Vector2(1080, 1920), 0.5f, SortOrder + 1);
        canvas.transform.SetParent(style.transform, false);
        var root = canvas.rectTransform;
        // Groups are appended in this order, one per type. The list is not cleared first, so a
        // second call for the same controller would add five more.
        foreach (var type in new[] { ItemType.Table, ItemType.Wall, ItemType.Floor, ItemType.Door, ItemType.Lounge })
            style._upgradeGroup.Add(Group(root, type));

        var close = Ui.Rect("TableCloseButton", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 550), new Vector2(110, 110));
        // Added directly rather than through Img, since Img turns raycasts off and the button
        // needs this image to receive taps.
        var closeImage = close.sceneObject.AddComponent<Image>();
        closeImage.sprite = MetaSprites.Circle;
        closeImage.color = new Color(0.92f, 0.30f, 0.26f, 1f);
        var x = Ui.Text("X", close, "X", 56, Color.white);
        x.bold = true;
        style._tableCloseButton = close.sceneObject.AddComponent<Decoration_TableCloseButton>();
        style._tableCloseButton._button = close.sceneObject.AddComponent<Button>();
        style._tableCloseButton._button.targetGraphic = closeImage;
        // The menu starts closed: this button, the watch button and each group's strip are
        // inactive until other code shows them.
        close.sceneObject.SetActive(false);

        // Anchored to the bottom right with its pivot on the right edge, so it ends 40 units from
        // the side. It spans heights 495 to 605, leaving 25 units above the strips, which end at
        // 170 + 300 = 470.
        var watch = Ui.Rect("WatchAndReward", root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 550), new Vector2(240, 110), new Vector2(1, 0.5f));
        var watchImage = watch.sceneObject.AddComponent<Image>();
        watchImage.sprite = UiSprites.Rounded;
        watchImage.type = Image.Type.Sliced;
        watchImage.color = new Color(0.45f, 0.25f, 0.75f, 1f);
        Img("Film", watch, StyleThumbnails.Film, Color.white, new Vector2(70, 70), new Vector2(-70, 0));
        Img("Coin", watch, MetaSprites.Coin, Color.white, new Vector2(50, 50), new Vector2(85, 0));
        style._watchAndReward = watch.sceneObject.AddComponent<Decoration_WatchAndReward>();
        style._watchAndReward._earnAmountTmp = TextShadow.Label("EarnAmount", watch, "+250", 40, Color.white, new Vector2(120, 60), new Vector2(15, 0));
        style._watchAndReward._earnAmountTmp.bold = true;
        style._watchAndReward._button = watch.sceneObject.AddComponent<Button>();
        style._watchAndReward._button.targetGraphic = watchImage;
        watch.sceneObject.SetActive(false);

        // The attention mark on the main menu's decoration button.
        var button = overlay.DecorationButtons.ButtonController.transform;
        var dot = Img("DecorationIndicator", button, MetaSprites.Circle, Red, new Vector2(52, 52), new Vector2(-30, 62));
        // Img has already set the offset; with these anchors it counts from the middle of the
        // button's right edge, so the dot lies 30 units inwards and 62 up.
        dot.rectTransform.anchorMin = dot.rectTransform.anchorMax = new Vector2(1, 0.5f);
        var mark = Ui.Text("Mark", dot.rectTransform, "!", 38, Color.white);
        mark.bold = true;
        style._decorationIndicator = dot.sceneObject;
        dot.sceneObject.SetActive(false);
        FrameworkScene.SetLayer(canvas.sceneObject, FrameworkScene.UiLayer);
        // The dot belongs to the main menu's button, not to this canvas, so the call above does
        // not reach it and it needs its own.
        FrameworkScene.SetLayer(dot.sceneObject, FrameworkScene.UiLayer);
    }

    /// <summary>
    /// Builds the row of style buttons for one item type, full width and 300 units high. The group
    /// component sits on the outer rect while only the inner strip is switched off, so the
    /// component stays active when its buttons are hidden.
    /// </summary>
    private static Decoration_UiGroup Group(RectTransform root, ItemType type)
    {
        var rect = Ui.Rect(type + "Group", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 170), new Vector2(0, 300), new Vector2(0.5f, 0));
        var group = rect.sceneObject.AddComponent<Decoration_UiGroup>();
        group.ItemType = type;
        var strip = Ui.Stretch(Ui.Rect("Scrollbar", rect));
        // Created before the buttons so that it is drawn behind them. Its zero size is only
        // passing, as the stretch below sets the real one.
        var back = Img("Back", strip, UiSprites.Rounded, Panel, Vector2.Zero, Vector2.Zero);
        back.type = Image.Type.Sliced;
        Ui.Stretch(back.rectTransform, 16, 0, 16, 0);
        group._scrollbar = strip.sceneObject;
        // Casts 0 to 4 straight to ItemOrder, so those values must stay the five styles, and their
        // numbers fix the order on screen. Centres run -416, -208, 0, 208, 416; buttons 196 wide
        // leave gaps of 12, and the outer edges at 514 stay inside the half-width of 540.
        for (int order = 0; order <= 4; order++)
            group._upgradeItems.Add(StyleButton(strip, type, (ItemOrder)order, new Vector2(-416 + order * 208, 150)));
        strip.sceneObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Builds one style's button with its possible states stacked under Shake: locked, select,
    /// selected and, for coin items, the two ways to buy. The containers are handed to the button
    /// component, which has to show the fitting one, since none of them is hidden here.
    /// </summary>
    private static Decoration_UiUpgradeItemBase StyleButton(RectTransform strip, ItemType type, ItemOrder order, Vector2 at)
    {
        var rect = Ui.Rect(order.ToString(), strip, new Vector2(0.5f, 0), new Vector2(0.5f, 0), at, new Vector2(196, 260));
        var bg = rect.sceneObject.AddComponent<Image>();
        bg.sprite = UiSprites.Rounded;
        bg.type = Image.Type.Sliced;
        bg.color = new Color(0.98f, 0.94f, 0.86f, 1f);
        // Halloween gets the daily component and the other styles the ordinary one. The choice
        // matters again below, where the price parts are built according to the component's type.
        Decoration_UiUpgradeItemBase button = order == ItemOrder.Halloween
            ? rect.sceneObject.AddComponent<Decoration_UiDailyItem>()
            : rect.sceneObject.AddComponent<Decoration_UiUpgradeItem>();
        button.ItemType = type;
        button.ItemOrder = order;
        button._button = rect.sceneObject.AddComponent<Button>();
        button._button.targetGraphic = bg;
        var shake = Ui.Stretch(Ui.Rect("Shake", rect));
        button._uiWarning = shake.sceneObject.AddComponent<MainMenu_UiWarning>();
        // Unlike in the item panel, the shaken object is the whole button rather than the Shake
        // child, so the background moves together with the contents.
        button._uiWarning._shakeContainer = rect;
        button._uiWarning._shakeAmount = 0.12f;
        Img("Thumbnail", shake, StyleThumbnails.Get(type, order), Color.white, new Vector2(150, 150), new Vector2(0, 36));
        // The seasonal style goes by the name the daily-reward calendar gives it.
        var name = Ui.Text("Name", shake, order == ItemOrder.None ? "Classic" : order == ItemOrder.Halloween ? RoomStyles.HalloweenName(type) : order.ToString(), 26, MetaSprites.Ink);
        name.bold = true;
        // Lets a long name shrink from 26 down to 16 to fit the 190 by 34 box.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 16;
        name.resizeTextMaxSize = 26;
        name.rectTransform.sizeDelta = new Vector2(190, 34);
        name.rectTransform.anchoredPosition = new Vector2(0, 106);

        // The only look with a visible tint: it veils the thumbnail and the name, and the padlock
        // and calendar are added afterwards so that they stay on top of the veil.
        var lockedC = Look(shake, "Locked", new Color(0.30f, 0.28f, 0.30f, 0.55f));
        Img("Padlock", lockedC, MetaSprites.Padlock, Color.white, new Vector2(72, 72), new Vector2(0, 40));
        Img("Calendar", lockedC, StyleThumbnails.Calendar, Color.white, new Vector2(60, 60), new Vector2(55, -70));
        button._lockedContainer = lockedC.sceneObject;
        var select = Look(shake, "Select", new Color(0, 0, 0, 0));
        Pill(select, "Use", Green);
        button._selectContainer = select.sceneObject;
        var selected = Look(shake, "Selected", new Color(0, 0, 0, 0));
        // Measures 204 by 268 against the button's 196 by 260, so it shows as a rim 4 units wide
        // on each side.
        var frame = Img("Frame", selected, UiSprites.Rounded, new Color(1f, 0.80f, 0.20f, 0.55f), new Vector2(204, 268), Vector2.Zero);
        frame.type = Image.Type.Sliced;
        Pill(selected, "In use", new Color(0.95f, 0.62f, 0.10f, 1f));
        button._selectedContainer = selected.sceneObject;

        // Only Royal buttons get crowns; for the other styles these logo fields are not set here.
        // The coloured and grey crowns share one spot, so just one should be active at a time, and
        // the coloured one starts visible.
        if (order == ItemOrder.Royal)
        {
            button._isSpecial = true;
            button._specialLogo = Img("Crown", shake, StyleThumbnails.Crown, Color.white, new Vector2(56, 56), new Vector2(70, 110)).sceneObject;
            button._specialLogoLocked = Img("CrownLocked", shake, StyleThumbnails.Crown, new Color(0.4f, 0.4f, 0.4f, 1f), new Vector2(56, 56), new Vector2(70, 110)).sceneObject;
            button._specialLogoLocked.SetActive(false);
        }
        if (button is Decoration_UiUpgradeItem coin)
        {
            var money = Look(shake, "BuyWithMoney", new Color(0, 0, 0, 0));
            coin._buyWithMoneyContainer = money.sceneObject;
            var enough = Ui.Stretch(Ui.Rect("Enough", money));
            // The two pills differ only in colour and carry no label. The stored reference is the
            // pill itself, not its wrapper, so the wrapper must stay active for the pill to
            // appear.
            coin._moneyEnoughContainer = Pill(enough, "", Green).sceneObject;
            var notEnough = Ui.Stretch(Ui.Rect("NotEnough", money));
            coin._moneyNotEnoughContainer = Pill(notEnough, "", Red).sceneObject;
            // The coin and the amount are siblings of both pills and come after them, so one text
            // serves the green and the red state alike and is drawn over either.
            Img("Coin", money, MetaSprites.Coin, Color.white, new Vector2(40, 40), new Vector2(-56, -96));
            coin._moneyTmp = Ui.Text("Money", money, "0", 30, Color.white);
            coin._moneyTmp.bold = true;
            coin._moneyTmp.rectTransform.sizeDelta = new Vector2(110, 40);
            coin._moneyTmp.rectTransform.anchoredPosition = new Vector2(14, -96);
            var ads = Look(shake, "BuyWithRw", new Color(0, 0, 0, 0));
            Pill(ads, "", new Color(0.45f, 0.25f, 0.75f, 1f));
            Img("Film", ads, StyleThumbnails.Film, Color.white, new Vector2(40, 40), new Vector2(-50, -96));
            coin._rewardedTmp = Ui.Text("Rewarded", ads, "0/2", 30, Color.white);
            coin._rewardedTmp.bold = true;
            coin._rewardedTmp.rectTransform.sizeDelta = new Vector2(100, 40);
            coin._rewardedTmp.rectTransform.anchoredPosition = new Vector2(16, -96);
            coin._buyWithRwContainer = ads.sceneObject;
        }
        return button;
    }

    /// <summary>
    /// Makes a stretched container for one state. A cover is created only if the tint has some
    /// opacity: Locked passes 0.55 and gets one, Select passes 0 and stays an empty holder. The
    /// cover is the first child, so whatever the caller adds later lies over it.
    /// </summary>
    private static RectTransform Look(RectTransform parent, string name, Color tint)
    {
        var look = Ui.Stretch(Ui.Rect(name, parent));
        if (tint.a > 0)
        {
            var cover = Img("Cover", look, UiSprites.Rounded, tint, Vector2.Zero, Vector2.Zero);
            cover.type = Image.Type.Sliced;
            Ui.Stretch(cover.rectTransform);
        }
        return look;
    }

    /// <summary>
    /// Makes the strip at the foot of a style button: 48 high and centred 96 below the middle, it
    /// spans 72 to 120 below, within the button's half-height of 130. An empty label creates no
    /// text object, for callers that lay their own amount on top; null is not accepted, as its
    /// length is read.
    /// </summary>
    private static Image Pill(RectTransform parent, string label, Color color)
    {
        var pill = Img("Pill", parent, UiSprites.Rounded, color, new Vector2(176, 48), new Vector2(0, -96));
        pill.type = Image.Type.Sliced;
        if (label.Length > 0)
        {
            var t = Ui.Text("Label", pill.rectTransform, label, 30, Color.white);
            t.bold = true;
            t.rectTransform.sizeDelta = new Vector2(176, 48);
        }
        return pill;
    }
}
