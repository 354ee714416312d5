/*
 * Builds the daily reward's objects in code and connects them to the controller, which hangs under
 * the meta root with its timer and popup canvas, while the gift button goes under the main menu
 * overlay. Build runs the helpers in order and returns the main pieces in Built. Field makes each
 * day card and sorts its parts into lists for the three card states. Icons are drawn by per-pixel
 * functions and kept in static fields after first use. The animation clips address objects by
 * name, so the names given in BuildPopUp and Field must match the clips' tracks.
 */
using System.Numerics;
using Content.Framework;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Tamblo.Zar.MetaContent;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;
using static Content.Meta.MetaSprites;

namespace Content.Meta;

/// <summary>
/// The daily reward's scene: the meta root's reward manager and calendar controller, the main menu's gift
/// button with its countdown and shine, the centred calendar popup with seven day fields, the countdown timer and
/// the hidden test new-day button.
/// </summary>
public static class DailyRewardUi
{
    /// <summary>
    /// Lower than the sorting orders of LiveOpsStrip (1000) and InGamePopupTemplate (32767), so
    /// both of those cover the calendar.
    /// </summary>
    public const int SortOrder = 30;
    public static readonly Color CardLocked = new(0.80f, 0.78f, 0.76f, 1f), CardOpen = new(1f, 0.93f, 0.62f, 1f), CardDone = new(0.86f, 0.95f, 0.84f, 1f);
    /// <summary>
    /// Measured from the panel's centre. The panel is 1500 high, so its lower edge is at -750; the
    /// button is 140 high and spans -620 to -760, which lets it hang 10 over that edge.
    /// </summary>
    public static readonly Vector2 ClaimButtonPosition = new(0, -690);

    /// <summary>
    /// The fields start as null and Build fills all four before it returns the object, so callers
    /// need no null checks.
    /// </summary>
    public sealed class Built
    {
        public QivDailyRewardController Controller = null!;
        public QivDailyRewardPopUp PopUp = null!;
        public QivDailyRewardButton Button = null!;
        public QivTestDayOffset TestOffset = null!;
    }

    public static Built Build(World world, MetaManager meta, MainMenu_UiController overlay)
    {
        var built = new Built();
        meta.RewardManager = Child(meta.sceneObject, "RewardManager").AddComponent<QivRewardManager>();
        var controller = Child(meta.sceneObject, "DailyRewardController").AddComponent<QivDailyRewardController>();
        meta.DailyRewardController = controller;
        built.Controller = controller;
        controller.PopUpTimer = Child(controller.sceneObject, "PopUpTimer").AddComponent<QivDailyRewardTimer>();
        controller.PopUpTimer._timeUpdateFrequency = 1f;
        controller.DailyRewardButton = built.Button = BuildButton(overlay);
        controller.DailyRewardPopUp = built.PopUp = BuildPopUp(world, controller.sceneObject);
        // Must follow BuildPopUp, because the popup's parent is the canvas made there. The test
        // button thus becomes a sibling of the popup, outside the objects that the popup's clips
        // switch and scale.
        built.TestOffset = BuildTestOffset(built.PopUp.transform.parent!);
        return built;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        // The child is created in its parent's world, and passing false to SetParent keeps its
        // local position, rotation and scale instead of its world placement.
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>
    /// Makes a picture that never takes presses, since raycastTarget is off. A null sprite is
    /// allowed: the day picture and the claimed decoration picture are made that way. Images that
    /// serve as a button's target are therefore created without this method.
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

    private static QivDailyRewardButton BuildButton(MainMenu_UiController overlay)
    {
        var root = (RectTransform)overlay.transform;
        var rect = Ui.Rect("DailyRewardButton", root, Vector2.One, Vector2.One, MainMenuOverlay.DailyRewardPosition, new Vector2(170, 170), Vector2.One);
        // The invisible image gives the button a press area of the full 170 by 170 rect. Shine,
        // Disc, Gift and Indicator come from Img and ignore raycasts, so without this image they
        // would not make the button pressable.
        var hit = rect.sceneObject.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var button = rect.sceneObject.AddComponent<QivDailyRewardButton>();
        button.Button = rect.sceneObject.AddComponent<Button>();
        button.Button.targetGraphic = hit;
        button._shineRotateSpeed = 45f;
        // Created first among the visible parts, so it lies behind the disc; at 260 against 150
        // its rays show around the rim. It starts inactive, like the indicator dot below, and the
        // button component gets a reference to each.
        var shine = Img("Shine", rect, Sunburst, new Color(1f, 0.92f, 0.45f, 0.85f), new Vector2(260, 260), Vector2.Zero);
        button._shine = shine.rectTransform;
        shine.sceneObject.SetActive(false);
        Img("Disc", rect, Circle, new Color(0.55f, 0.25f, 0.70f, 1f), new Vector2(150, 150), Vector2.Zero);
        Img("Gift", rect, Gift, Color.white, new Vector2(120, 120), new Vector2(0, 4));
        button._timeTmp = TextShadow.Label("Time", rect, "", 34, Color.white, new Vector2(240, 50), new Vector2(0, -100));
        button._timeTmp.bold = true;
        var dot = Img("Indicator", rect, Circle, DecorationMenu.Red, new Vector2(46, 46), new Vector2(58, 58));
        button._indicator = dot.sceneObject;
        dot.sceneObject.SetActive(false);
        return button;
    }

    private static QivDailyRewardPopUp BuildPopUp(World world, SceneObject owner)
    {
        var canvas = Ui.Canvas("DailyRewardCanvas", new Vector2(1080, 1920), 0.5f, SortOrder);
        canvas.transform.SetParent(owner.transform, false);
        var root = canvas.rectTransform;
        var popupRect = Ui.Stretch(Ui.Rect("DailyRewardPopUp", root));
        var popup = popupRect.sceneObject.AddComponent<QivDailyRewardPopUp>();

        var backdrop = Ui.Image("Backdrop", popupRect, new Color(0.05f, 0.02f, 0.08f, 0.65f));
        Ui.Stretch(backdrop.rectTransform);
        var panel = Ui.Rect("Panel", popupRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(980, 1500));
        // The popup's clips fade the panel through this group's alpha, which covers the card, the
        // day fields and the buttons together. The backdrop lies outside the panel and is only
        // switched on and off.
        panel.sceneObject.AddComponent<CanvasGroup>();
        var card = Img("Card", panel, UiSprites.Rounded, new Color(0.99f, 0.95f, 0.88f, 1f), Vector2.Zero, Vector2.Zero);
        card.type = Image.Type.Sliced;
        Ui.Stretch(card.rectTransform);
        var header = Img("Header", panel, UiSprites.Rounded, new Color(0.55f, 0.25f, 0.70f, 1f), new Vector2(980, 170), new Vector2(0, 665));
        header.type = Image.Type.Sliced;
        var title = TextShadow.Label("Title", panel, "Daily Reward", 84, Color.white, new Vector2(900, 130), new Vector2(0, 665));
        title.bold = true;

        for (int k = 0; k < 7; k++)
        {
            bool last = k == 6;
            // The first six days fill three columns and two rows, and day 7 gets a wide card
            // below. For k = 4 the column is 1 and the row is 1, so the centre is (-310 + 310, 400
            // - 390) = (0, 10). Cards of 290 by 370 at steps of 310 and 390 leave gaps of 20 both
            // ways.
            var at = last ? new Vector2(0, -380) : new Vector2(-310 + (k % 3) * 310, 400 - (k / 3) * 390);
            var size = last ? new Vector2(900, 300) : new Vector2(290, 370);
            popup._uiFields.Add(Field(panel, k, at, size, last));
        }

        var clock = Img("Clock", panel, ClockIcon, Color.white, new Vector2(64, 64), new Vector2(-130, -585));
        popup._clockImage = clock.sceneObject;
        popup._timeTmp = Ui.Text("Time", panel, "", 44, Ink);
        popup._timeTmp.bold = true;
        popup._timeTmp.rectTransform.sizeDelta = new Vector2(300, 70);
        popup._timeTmp.rectTransform.anchoredPosition = new Vector2(40, -585);
        // Centred at the same height as the clock and the countdown, and it overlaps them. The
        // popup holds separate references to the three, and they read well only if this line and
        // the countdown are not shown together.
        var claimYours = Ui.Text("ClaimYourReward", panel, "Claim your reward!", 48, new Color(0.55f, 0.25f, 0.70f, 1f));
        claimYours.bold = true;
        claimYours.rectTransform.sizeDelta = new Vector2(800, 70);
        claimYours.rectTransform.anchoredPosition = new Vector2(0, -585);
        popup._claimYourReward = claimYours.sceneObject;

        var claimRect = Ui.Rect("ClaimButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), ClaimButtonPosition, new Vector2(480, 140));
        var claimImage = claimRect.sceneObject.AddComponent<Image>();
        claimImage.sprite = UiSprites.Rounded;
        claimImage.type = Image.Type.Sliced;
        claimImage.color = DecorationMenu.Green;
        var claimLabel = TextShadow.Label("Label", claimRect, "Claim", 70, Color.white, new Vector2(460, 120), Vector2.Zero);
        claimLabel.bold = true;
        // Container and Button are on the same object, so hiding the container also removes the
        // press area. The close button below is set up the same way.
        popup.ClaimButton = new QivDailyRewardPopUp.ButtonStruct { Container = claimRect.sceneObject, Button = claimRect.sceneObject.AddComponent<Button>() };
        popup.ClaimButton.Button.targetGraphic = claimImage;
        // Pulses between normal size and 1.05 without end: -1 means endless loops, and Yoyo runs
        // every second one backwards. The link ties the tween to the button's object, so it does
        // not outlive it.
        claimRect.TweenScale(new Vector3(1.05f, 1.05f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(claimRect.sceneObject);

        // The pivot is the centre, which sits 10 inside the panel's top right corner. With a half
        // size of 60 the button hangs 50 over both edges.
        var closeRect = Ui.Rect("CloseButton", panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        var closeImage = closeRect.sceneObject.AddComponent<Image>();
        closeImage.sprite = Circle;
        closeImage.color = new Color(0.92f, 0.30f, 0.26f, 1f);
        var x = Ui.Text("X", closeRect, "X", 60, Color.white);
        x.bold = true;
        popup.CloseButton = new QivDailyRewardPopUp.ButtonStruct { Container = closeRect.sceneObject, Button = closeRect.sceneObject.AddComponent<Button>() };
        popup.CloseButton.Button.targetGraphic = closeImage;

        // A child of the popup and not of the panel, so the panel's fade and scale leave it alone,
        // and it is drawn over the panel. The panel is centred at y = 40 and the last day card at
        // -380 within it, so -340 puts the picture over that card. The Claim clip's first position
        // key repeats this value, so change both together.
        var picture = Img("DecorationAnimationImage", popupRect, null, Color.white, new Vector2(360, 360), new Vector2(0, -340));
        popup._decorationAnimationImage = picture;
        picture.sceneObject.SetActive(false);

        popup._dailyRewardSprites = Sprites();
        popup._popUpAnimator = popupRect.sceneObject.AddComponent<Animator>();
        // Assigned after the children exist, because the clips look for Panel, Backdrop and
        // DecorationAnimationImage by name. The default state, Hidden, switches all three off, so
        // the popup starts out invisible.
        popup._popUpAnimator.controller = PopUpController();
        FrameworkScene.SetLayer(canvas.sceneObject, FrameworkScene.UiLayer);
        return popup;
    }

    /// <summary>
    /// Builds one day card. The index k starts at 0 and the object's name at 1, so k = 6 makes
    /// "Day7". The flag last picks the component type and the wide layout, and later adds the
    /// mystery box.
    /// </summary>
    private static QivDailyRewardUiDayBase Field(RectTransform panel, int k, Vector2 at, Vector2 size, bool last)
    {
        var rect = Ui.Rect("Day" + (k + 1), panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        QivDailyRewardUiDayBase field = last ? rect.sceneObject.AddComponent<QivDailyRewardUiLastDayField>() : rect.sceneObject.AddComponent<QivDailyRewardUiDayField>();
        var v = field._visual;
        // Uses the field's own rect and size, so the three state cards cover each other exactly
        // and a change of state swaps only the colour.
        SceneObject Card(string name, Color color)
        {
            var card = Img(name, rect, UiSprites.Rounded, color, size, Vector2.Zero);
            card.type = Image.Type.Sliced;
            return card.sceneObject;
        }
        var glow = Img("Glow", rect, Glint, new Color(1f, 0.85f, 0.3f, 0.9f), size * 1.25f, Vector2.Zero);
        var lockedCard = Card("LockedCard", CardLocked);
        var openCard = Card("CollectableCard", CardOpen);
        openCard.transform.TweenScale(new Vector3(1.04f, 1.04f, 1f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(openCard);
        var doneCard = Card("CollectedCard", CardDone);
        v._image = Img("Image", rect, null, Color.white, last ? new Vector2(230, 230) : new Vector2(190, 190), last ? new Vector2(-250, -10) : new Vector2(0, 10));
        v._dayValue = Ui.Text("DayValue", rect, "Day", last ? 52 : 44, Ink);
        v._dayValue.bold = true;
        // The last field's label sits between the picture and the padlock in the corner, shrinking to fit there.
        var lastText = new Vector2(-120f, size.X / 2 - 95f);
        // For the last card, 900 wide, the label runs from -120 to 450 - 95 = 355, so it is 475
        // wide and centred at 117.5. The picture ends at -250 + 115 = -135 and the padlock begins
        // at 402 - 35 = 367, so it touches neither.
        v._dayValue.rectTransform.sizeDelta = last ? new Vector2(lastText.Y - lastText.X, 64) : new Vector2(size.X - 20, 64);
        v._dayValue.rectTransform.anchoredPosition = last ? new Vector2((lastText.X + lastText.Y) / 2, 80) : new Vector2(0, size.Y / 2 - 46);
        v._dayValue.resizeTextForBestFit = true;
        v._dayValue.resizeTextMinSize = 26;
        v._dayValue.resizeTextMaxSize = last ? 52 : 44;
        v._amount = TextShadow.Label("Amount", rect, "", last ? 48 : 50, Color.white, new Vector2(size.X - 20, 64), last ? new Vector2(130, -20) : new Vector2(0, -size.Y / 2 + 50));
        var padlock = Img("Padlock", rect, Padlock, new Color(0.45f, 0.42f, 0.42f, 1f), new Vector2(70, 70), new Vector2(size.X / 2 - 48, size.Y / 2 - 48));
        // The badge sits on the card's corner, clear of the day label.
        var tick = Img("Tick", rect, Tick, Color.white, new Vector2(76, 76), new Vector2(size.X / 2 - 22, size.Y / 2 - 22));
        // Each state's list names the objects that belong to it alone. The picture, the day label
        // and the amount are in none of the lists, because all states share them. A new decoration
        // for one state must be added to that state's list.
        v.LockedContainer.List.AddRange(new[] { lockedCard, padlock.sceneObject });
        v.LockedContainer.Font = FontStyle.Normal;
        // The amounts are dark on every card (white read poorly on the yellow, grey and pale green ones).
        v.LockedContainer.FontColor = new Color(0.36f, 0.33f, 0.31f, 1f);
        v.CollectableContainer.List.AddRange(new[] { glow.sceneObject, openCard });
        v.CollectableContainer.Font = FontStyle.Bold;
        v.CollectableContainer.FontColor = Ink;
        v.CollectedContainer.List.AddRange(new[] { doneCard, tick.sceneObject });
        v.CollectedContainer.Font = FontStyle.Normal;
        v.CollectedContainer.FontColor = new Color(0.16f, 0.45f, 0.24f, 1f);
        // Each pass moves one object to the very back, so the loop reverses the array: doneCard
        // ends up rearmost, then openCard, lockedCard and glow. All four lie behind the picture,
        // label, amount, padlock and tick, which were created after them.
        foreach (var o in new[] { glow.sceneObject, lockedCard, openCard, doneCard }) o.transform.SetSiblingIndex(0);
        if (field is QivDailyRewardUiLastDayField lastField)
        {
            // Same size and position as the last field's reward picture, so the two can change
            // places during the opening. It is created after the picture and therefore covers it.
            var box = Img("MysteryBox", rect, MysteryBox, Color.white, new Vector2(230, 230), new Vector2(-250, -10));
            lastField._mysteryBox = box.sceneObject;
            lastField._tmpReach = Ui.Text("Reach", rect, "", 40, new Color(0.55f, 0.25f, 0.70f, 1f));
            lastField._tmpReach.bold = true;
            lastField._tmpReach.rectTransform.sizeDelta = new Vector2(500, 56);
            lastField._tmpReach.rectTransform.anchoredPosition = new Vector2(130, -90);
            // The box opens in place of the reward picture: the animator sits on the field so that it reaches both,
            // and switches itself off at the end, so that a later opening of the popup does not play it again.
            var boxAnimator = rect.sceneObject.AddComponent<Animator>();
            boxAnimator.controller = BoxController();
            // Switched off straight away, because the controller's only state would otherwise play
            // and open the box as soon as the field is active.
            boxAnimator.enabled = false;
            v._image.rectTransform.localScale = Vector3.One; // the controller's first pose, sampled when it was set, shrank it
            // The lambda captures this field's own animator. The clip raises the event at 1.2
            // seconds, together with its last scale key, so the picture is at full size when the
            // animator stops; an earlier event would freeze it part way.
            rect.sceneObject.AddComponent<AnimationEventRelay>().Received += e =>
            {
                if (e.functionName == BoxOpenedEvent) boxAnimator.enabled = false;
            };
            lastField._mysteryBoxAnimator = boxAnimator;
            lastField._textReach = "Reach Day {0}";
        }
        return field;
    }

    private static QivTestDayOffset BuildTestOffset(Transform canvas)
    {
        var holder = Ui.Rect("TestDayOffset", canvas);
        var offset = holder.sceneObject.AddComponent<QivTestDayOffset>();
        var container = Ui.Rect("Container", holder, new Vector2(0, 0), new Vector2(0, 0), new Vector2(140, 160), new Vector2(240, 90));
        var button = Ui.Button("NewDay", container, "New day", new Color(0.2f, 0.2f, 0.25f, 0.9f), 36, Color.white);
        Ui.Stretch((RectTransform)button.transform);
        // IncrementOffset is static, so the listener does not depend on this component instance.
        // The component sits on the holder, which stays active while its container is hidden.
        button.onClick.AddListener(QivTestDayOffset.IncrementOffset);
        offset.Container = container.sceneObject;
        container.sceneObject.SetActive(false);
        return offset;
    }

    /// <summary>Six coin piles from small to large (open and collected) and the five seasonal style pictures.</summary>
    public static QivDailyRewardSprites Sprites()
    {
        // The six coin entries have the same reward type and subtype and differ only in their
        // pictures, so their order in the list, from small to large, is the only thing that tells
        // them apart. Keep it when adding entries.
        var sprites = new QivDailyRewardSprites();
        for (int i = 0; i < 6; i++)
            sprites.OpenAndCloseSprites.Add(new QivDailyRewardSprites.OpenAndCloseSprite
            {
                RewardType = RewardType.DailyReward, RewardSubType = RewardSubType.Coin, OpenSprite = CoinPile(i, false), CloseSprite = CoinPile(i, true),
            });
        var types = new[] { (RewardSubType.TableHalloween, ItemType.Table), (RewardSubType.WallHalloween, ItemType.Wall), (RewardSubType.FloorHalloween, ItemType.Floor), (RewardSubType.DoorHalloween, ItemType.Door), (RewardSubType.LoungeHalloween, ItemType.Lounge) };
        foreach (var (sub, type) in types)
        {
            // A style has one picture, used both before and after collecting, unlike the coins,
            // which have a greyed version.
            var picture = StyleThumbnails.Get(type, ItemOrder.Halloween);
            sprites.OpenAndCloseSprites.Add(new QivDailyRewardSprites.OpenAndCloseSprite { RewardType = RewardType.DailyReward, RewardSubType = sub, OpenSprite = picture, CloseSprite = picture });
        }
        return sprites;
    }

    /// <summary>
    /// Keyed by pile size and collected flag, and shared by all calls to Sprites, so each of the
    /// twelve pictures is drawn once.
    /// </summary>
    private static readonly Dictionary<(int, bool), Sprite> Piles = new();

    private static Sprite CoinPile(int size, bool collected)
    {
        if (Piles.TryGetValue((size, collected), out var s)) return s;
        // Sizes 0 to 5 give 2, 4, 6, 8, 10 and 12 coins.
        int coins = 2 + size * 2;
        s = Make("CoinPile" + size + (collected ? "Done" : ""), 96, (x, y) =>
        {
            var c = new Color(1, 1, 1, 0);
            for (int i = 0; i < coins; i++)
            {
                // Coins stand four to a row, each row 0.13 higher, and odd rows are shifted 0.08
                // to the right like bricks. For i = 5 the column is 1 and the row is 1, so cx =
                // 0.5 - 0.085 + 0.08 = 0.495 and cy = 0.35. Later coins are painted over earlier
                // ones.
                float cx = 0.5f + ((i % 4) - 1.5f) * 0.17f + (i / 4 % 2) * 0.08f, cy = 0.22f + (i / 4) * 0.13f;
                var gold = collected ? new Color(0.75f, 0.72f, 0.62f, 1f) : Gold;
                // A dark disc of radius 0.12 lies under a lighter one of radius 0.1 raised by
                // 0.015. The rim is thus 0.035 thick at the bottom and 0.005 at the top, which
                // makes the coin look solid.
                c = Over(c, Fill(collected ? new Color(0.55f, 0.52f, 0.45f, 1f) : GoldDark, Disc(x, y, cx, cy, 0.12f)));
                c = Over(c, Fill(gold, Disc(x, y, cx, cy + 0.015f, 0.1f)));
            }
            return c;
        });
        return Piles[(size, collected)] = s;
    }

    private static Sprite? _sunburst, _gift, _clock, _tick, _box;

    /// <summary>
    /// Drawn on first read and then reused. The cosine of twelve times the angle passes 0.3 twelve
    /// times round the circle, which gives twelve rays. Their alpha falls from 1 at the centre to 0
    /// at radius 0.5, so it is 0.5 at radius 0.25.
    /// </summary>
    public static Sprite Sunburst => _sunburst ??= Make("Sunburst", 128, (x, y) =>
    {
        float a = MathF.Atan2(y - 0.5f, x - 0.5f), r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        bool ray = MathF.Cos(a * 12f) > 0.3f && r < 0.5f;
        return new Color(1f, 1f, 1f, ray ? MathF.Max(0f, 1f - r * 2f) : 0f);
    });

    /// <summary>
    /// Painted from back to front: box, lid, ribbon, bow. The shape helpers return a distance that
    /// is negative inside the shape, so the smaller of two distances joins both discs of the bow
    /// into one shape.
    /// </summary>
    public static Sprite Gift => _gift ??= Make("Gift", 128, (x, y) =>
    {
        var c = Fill(new Color(0.95f, 0.30f, 0.40f, 1f), Box(x, y, 0.5f, 0.38f, 0.32f, 0.26f, 0.03f));
        c = Over(c, Fill(new Color(1f, 0.42f, 0.52f, 1f), Box(x, y, 0.5f, 0.66f, 0.36f, 0.07f, 0.03f)));
        c = Over(c, Fill(Gold, Box(x, y, 0.5f, 0.45f, 0.06f, 0.32f)));
        c = Over(c, Fill(Gold, MathF.Min(Disc(x, y, 0.40f, 0.80f, 0.08f), Disc(x, y, 0.60f, 0.80f, 0.08f))));
        return c;
    });

    /// <summary>
    /// A dark disc with a smaller white one on top leaves a rim of 0.08. The hands point straight
    /// up and to the right, with the upper one longer, so the clock shows three.
    /// </summary>
    public static Sprite ClockIcon => _clock ??= Make("Clock", 64, (x, y) =>
    {
        var c = Fill(Ink, Disc(x, y, 0.5f, 0.5f, 0.45f));
        c = Over(c, Fill(Color.white, Disc(x, y, 0.5f, 0.5f, 0.37f)));
        c = Over(c, Fill(Ink, Segment(x, y, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.78f), 0.035f)));
        return Over(c, Fill(Ink, Segment(x, y, new Vector2(0.5f, 0.5f), new Vector2(0.7f, 0.5f), 0.035f)));
    });

    /// <summary>
    /// Two strokes share the point (0.44, 0.34), so the short and the long arm of the tick join
    /// without a gap.
    /// </summary>
    public static Sprite Tick => _tick ??= Make("Tick", 64, (x, y) =>
    {
        var c = Fill(DecorationMenu.Green, Disc(x, y, 0.5f, 0.5f, 0.46f));
        c = Over(c, Fill(Color.white, Segment(x, y, new Vector2(0.28f, 0.52f), new Vector2(0.44f, 0.34f), 0.06f)));
        return Over(c, Fill(Color.white, Segment(x, y, new Vector2(0.44f, 0.34f), new Vector2(0.74f, 0.68f), 0.06f)));
    });

    public static Sprite MysteryBox => _box ??= Make("MysteryBox", 128, (x, y) =>
    {
        var purple = new Color(0.50f, 0.22f, 0.70f, 1f);
        var c = Fill(purple, Box(x, y, 0.5f, 0.38f, 0.34f, 0.28f, 0.03f));
        c = Over(c, Fill(new Color(0.62f, 0.32f, 0.82f, 1f), Box(x, y, 0.5f, 0.70f, 0.38f, 0.08f, 0.03f)));
        c = Over(c, Fill(Gold, Box(x, y, 0.5f, 0.45f, 0.05f, 0.33f)));
        // "?" drawn from a ring segment and a dot
        float ring = MathF.Abs(Disc(x, y, 0.5f, 0.46f, 0.1f)) - 0.025f;
        // The ring is a band 0.05 wide around a circle of radius 0.1. The condition leaves out its
        // lower left quarter, which opens the hook of the question mark. The maximum with 1 below
        // y = 0.36 puts those pixels outside the shape and trims the lowest part, and the dot
        // follows at 0.22.
        if (y > 0.42f || x > 0.5f) c = Over(c, Fill(Color.white, MathF.Max(ring, y < 0.36f ? 1 : -1)));
        return Over(c, Fill(Color.white, Disc(x, y, 0.5f, 0.22f, 0.03f)));
    });

    /// <summary>"Open" pops the panel in with an overshoot, "Close" shrinks and fades it, "Claim" brings the won picture to the centre and then closes.</summary>
    public static AnimatorController PopUpController()
    {
        var one = Vector3.One;
        var hidden = new AnimationClip("Hidden").AddActive("Panel", (0f, false)).AddActive("Backdrop", (0f, false)).AddActive("DecorationAnimationImage", (0f, false))
            .AddLocalScale("Panel", new TrackKey<Vector3>(0f, one * 0.7f), new TrackKey<Vector3>(0.01f, one * 0.7f));
        // Starts scale and alpha from its own first keys, so it does not matter that Close leaves
        // the panel at alpha 0 and Claim at 0.25. The scale passes 1.06 at 0.22 seconds and
        // settles at 1 by 0.32.
        var open = new AnimationClip("Open").AddActive("Panel", (0f, true)).AddActive("Backdrop", (0f, true))
            .AddLocalScale("Panel", new TrackKey<Vector3>(0f, new Vector3(0.6f, 0.6f, 1f)), new TrackKey<Vector3>(0.22f, new Vector3(1.06f, 1.06f, 1f), Ease.OutQuad), new TrackKey<Vector3>(0.32f, one))
            .AddFloat("Panel", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(0.15f, 1f));
        // Both keys are equal, so nothing moves; the looping state only holds the panel at full
        // size until a trigger arrives.
        var shown = new AnimationClip("Shown", loop: true).AddLocalScale("Panel", new TrackKey<Vector3>(0f, one), new TrackKey<Vector3>(0.5f, one));
        // The objects are switched off at 0.26 seconds, just after the shrink and fade end at
        // 0.25. Switching them off earlier would cut the movement short.
        var close = new AnimationClip("Close")
            .AddLocalScale("Panel", new TrackKey<Vector3>(0f, one), new TrackKey<Vector3>(0.25f, new Vector3(0.7f, 0.7f, 1f), Ease.InQuad))
            .AddFloat("Panel", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 1f), new TrackKey<float>(0.25f, 0f))
            .AddActive("Panel", (0f, true), (0.26f, false)).AddActive("Backdrop", (0f, true), (0.26f, false));
        // An on/off track holds its first key until then: each one starts with the state it leaves.
        var claim = new AnimationClip("Claim")
            .AddVector2("DecorationAnimationImage", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, new Vector2(0, -340)), new TrackKey<Vector2>(0.6f, new Vector2(0, 80), Ease.OutCubic))
            .AddLocalScale("DecorationAnimationImage", new TrackKey<Vector3>(0f, one * 0.6f), new TrackKey<Vector3>(0.6f, one * 1.8f, Ease.OutBack), new TrackKey<Vector3>(1.6f, one * 1.9f))
            .AddFloat("Panel", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 1f), new TrackKey<float>(0.6f, 0.25f))
            .AddActive("Panel", (0f, true), (1.8f, false)).AddActive("Backdrop", (0f, true), (1.8f, false)).AddActive("DecorationAnimationImage", (0f, true), (1.8f, false))
            .AddLocalScale("Panel", new TrackKey<Vector3>(0f, one), new TrackKey<Vector3>(1.8f, one));
        // The usual path is Hidden, Open, Shown, then Close or Claim, and back to Hidden. The
        // trigger names are plain strings and must match those in the WhenTrigger calls and in the
        // code that fires them.
        var controller = new AnimatorController("DailyRewardPopUp")
            .AddParameter("Open", AnimatorControllerParameterType.Trigger)
            .AddParameter("Close", AnimatorControllerParameterType.Trigger)
            .AddParameter("Claim", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Hidden", hidden).AddTransition("Open").WhenTrigger("Open");
        var openState = layer.AddState("Open", open);
        openState.AddTransition("Shown").AtExitTime();
        // Close and Claim are accepted during the opening too, so a quick press need not wait for
        // Shown.
        openState.AddTransition("Close").WhenTrigger("Close");
        openState.AddTransition("Claim").WhenTrigger("Claim");
        var shownState = layer.AddState("Shown", shown);
        shownState.AddTransition("Close").WhenTrigger("Close");
        shownState.AddTransition("Claim").WhenTrigger("Claim");
        var closeState = layer.AddState("Close", close);
        closeState.AddTransition("Hidden").AtExitTime();
        // Lets the popup be opened again while it is still closing, without passing through
        // Hidden.
        closeState.AddTransition("Open").WhenTrigger("Open");
        var claimState = layer.AddState("Claim", claim);
        // This is the only way out of Claim, so the picture's flight plays to its end. The clip
        // switches off the panel, backdrop and picture at 1.8 seconds, so nothing is left on
        // screen when Hidden takes over.
        claimState.AddTransition("Hidden").AtExitTime();
        layer.defaultState = "Hidden";
        return controller;
    }

    /// <summary>
    /// Shared by the clip that raises the event and the handler in Field that compares the name, so
    /// the two cannot drift apart.
    /// </summary>
    public const string BoxOpenedEvent = "BoxOpened";

    /// <summary>
    /// The mystery box (on the last field) pops: a squash, a jump and a spin, then it fades away, the "Reach Day"
    /// line with it, and the reward picture springs up in its place.
    /// </summary>
    public static AnimatorController BoxController()
    {
        // The box fades from 0.5 to 0.8 seconds and is switched off at 0.82, while the picture is
        // switched on at 0.7 with scale zero and grows to 1.15, then 1, by 1.2. The short overlap
        // avoids an empty moment. The first pose sets the picture's scale to zero, which is why
        // Field restores it after assigning the controller.
        var pop = new AnimationClip("BoxOpen")
            .AddActive("MysteryBox", (0f, true), (0.82f, false))
            .AddActive("Reach", (0f, true), (0.82f, false))
            .AddActive("Image", (0f, false), (0.7f, true))
            .AddLocalScale("MysteryBox", new TrackKey<Vector3>(0f, Vector3.One), new TrackKey<Vector3>(0.2f, new Vector3(1.3f, 0.8f, 1f)), new TrackKey<Vector3>(0.45f, new Vector3(0.9f, 1.3f, 1f), Ease.OutBack), new TrackKey<Vector3>(0.8f, new Vector3(1.5f, 1.5f, 1f)))
            .AddLocalEulerAngles("MysteryBox", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.45f, Vector3.Zero), new TrackKey<Vector3>(0.8f, new Vector3(0, 0, 25f)))
            .AddFloat("MysteryBox", AnimationBindings.GraphicAlpha, new TrackKey<float>(0f, 1f), new TrackKey<float>(0.5f, 1f), new TrackKey<float>(0.8f, 0f))
            .AddLocalScale("Image", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.7f, Vector3.Zero), new TrackKey<Vector3>(1.05f, new Vector3(1.15f, 1.15f, 1f), Ease.OutBack), new TrackKey<Vector3>(1.2f, Vector3.One))
            .AddEvent(1.2f, BoxOpenedEvent);
        var controller = new AnimatorController("MysteryBox");
        // A single default state with no triggers or transitions: enabling the animator is what
        // starts the clip.
        controller.AddLayer("Base").AddState("Open", pop);
        controller.layers[0].defaultState = "Open";
        return controller;
    }
}
