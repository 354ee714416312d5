/*
 * Builds the whole no-ads interface in code rather than from a saved scene: three canvases under
 * one root, the widgets on them, and the animator controllers that move them. Build creates the
 * root inactive, lets one private builder per part return its components, copies the references
 * into the manager's fields and activates the root last. The clips find their targets by object
 * name and path, and the states are named by constants of NoAdsManager and NoAdsHandler, so
 * renaming an object means changing the matching path too. When an offer's enter clip ends, its
 * event reaches the popup's NoAdsHandler, which holds the animator shared by both "No thanks"
 * buttons.
 */
using System.Numerics;
using com.orvane.noads;
using Game.Services;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content;

/// <summary>
/// The no-ads objects of the scene, one persistent tree under "NoAds" with the <see cref="NoAdsManager"/>:
/// the round crossed-out "AD" icon in the HUD's top-left corner (hidden at start), the two special-offer
/// popups (standard active, discount inactive) on their own canvas above the game, each with a
/// <see cref="NoAdsPopup"/>, its own buy button (both wired to the manager's offer handler), a "No thanks"
/// button and its animations, and the "Remove Ads" button for the banner's top edge (at scale zero).
/// </summary>
public static class NoAdsObjects
{
    public const string RootName = "NoAds";
    // Just under the framework canvas (10) that holds the game panel, which shows and hides the icon: the panel's popups cover it.
    public const int HudSortingOrder = 9;
    /// <summary>
    /// The banner button's canvas takes this value minus one, 199, so an open offer covers that
    /// button as well as the icon at 9 and the idle countdown at 150.
    /// </summary>
    public const int OfferSortingOrder = 200;

    public static readonly Color Cream = new(0.99f, 0.96f, 0.90f, 1f);
    public static readonly Color Ink = new(0.24f, 0.17f, 0.12f, 1f);
    public static readonly Color MutedInk = new(0.50f, 0.42f, 0.36f, 1f);
    public static readonly Color Red = new(0.82f, 0.22f, 0.24f, 1f);
    public static readonly Color Teal = new(0.20f, 0.60f, 0.56f, 1f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);

    /// <summary>The built objects, for callers (the demo, tests) that drive them.</summary>
    public sealed record Built(SceneObject Root, NoAdsManager Manager, NoAdsIconButton IconButton, NoAdsPopup Standard, NoAdsPopup Discount,
        NoAdsOfferButton StandardBuy, NoAdsOfferButton DiscountBuy, NoThanksButton StandardNoThanks, NoThanksButton DiscountNoThanks,
        BannerNoAdsButton BannerButton);

    /// <summary>
    /// Must run in this order: the popups need the shared "No thanks" animator, and the manager's
    /// fields need the finished parts.
    /// </summary>
    public static Built Build(World world)
    {
        var root = new SceneObject(world, RootName);
        // The tree stays inactive while it is built, so whatever a component does on activation
        // finds its references already set.
        root.SetActive(false);
        world.DontDestroyOnLoad(root);
        var manager = root.AddComponent<NoAdsManager>();

        var hud = Canvas(root, "NoAds HUD", HudSortingOrder);
        var (icon, iconAnim) = BuildIcon(hud);

        var offers = Canvas(root, "NoAds Offer", OfferSortingOrder);
        // One animator serves both popups. It sits on their common parent because its clip paths
        // begin with the popup names.
        var noThanksAnim = offers.sceneObject.AddComponent<Animator>();
        var standard = BuildPopup(offers, "Standard Offer", discount: false, noThanksAnim);
        var discountPopup = BuildPopup(offers, "Discount Offer", discount: true, noThanksAnim);
        // Assigned after both popups exist, since its clips address the "No Thanks" object inside
        // each of them.
        noThanksAnim.controller = NoThanksController();
        // Only the discount popup's object is switched off. The standard one stays active but
        // unseen, because its canvas group starts at alpha 0.
        discountPopup.popup.sceneObject.SetActive(false);

        var bannerCanvas = Canvas(root, "NoAds Banner Button", OfferSortingOrder - 1);
        var banner = BuildBannerButton(bannerCanvas);

        manager._standardNoAdsPopup = standard.popup;
        manager._discountNoAdsPopup = discountPopup.popup;
        manager._noAdsIconButton = icon;
        manager._noAdsOfferButton = standard.buy;
        manager._standardOfferAnim = standard.anim;
        manager._discountofferAnim = discountPopup.anim;
        manager._iconAnim = iconAnim;
        // Activation comes after the last field assignment; moving it up would let components
        // start with empty references.
        root.SetActive(true);
        // Scale the canvases now, so that positions set in the first frame are in screen units.
        UiSystem.Current.UpdateCanvases();
        return new Built(root, manager, icon, standard.popup, discountPopup.popup, standard.buy, discountPopup.buy,
            standard.noThanks, discountPopup.noThanks, banner);
    }

    /// <summary>
    /// Makes one canvas below the root. Positions and sizes in this class are in units of a
    /// 1080x1920 portrait screen, and the match value of 0.5 weighs width and height equally when
    /// the real screen has another shape.
    /// </summary>
    private static RectTransform Canvas(SceneObject root, string name, int order)
    {
        var o = new SceneObject(root.world, name);
        o.transform.SetParent(root.transform, false);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        return canvas.rectTransform;
    }

    private static Image Rounded(string name, Transform parent, Color color)
    {
        var image = Ui.Image(name, parent, color);
        image.sprite = RoundedSprites.RoundedRect();
        // Sliced drawing keeps the sprite's 24-pixel corners and stretches only the middle, so one
        // shape suits both the 860x980 window and the 330x90 pill.
        image.type = Image.Type.Sliced;
        return image;
    }

    private static Text Label(string name, Transform parent, string text, int size, Color color, bool bold = false)
    {
        var t = Ui.Text(name, parent, text, size, color);
        t.bold = bold;
        // Labels let taps through, so a tap on a button's caption reaches the button's own image.
        t.raycastTarget = false;
        // Prices and other store texts come from outside the game: no markup.
        t.supportRichText = false;
        return t;
    }

    /// <summary>A round red badge with a white "AD" crossed out.</summary>
    private static RectTransform Badge(Transform parent, float size)
    {
        // Stacks discs to draw a ring, with every inset a share of the size. At size 240 the white
        // disc is inset by 19.2 and the inner red one by 9.6 more, which leaves a white ring 9.6
        // wide inside a red rim of 19.2. The text size is cut to a whole number: 86.4 becomes 86.
        var disc = Ui.Image("Badge", parent, Red);
        disc.sprite = RoundedSprites.Disc();
        disc.rectTransform.sizeDelta = new Vector2(size, size);
        var ring = Ui.Image("Ring", disc.rectTransform, Color.white);
        ring.sprite = RoundedSprites.Disc();
        // The parts on top ignore raycasts; the outer disc alone can take the tap, which is why
        // the icon's button is put on it.
        ring.raycastTarget = false;
        Ui.Stretch(ring.rectTransform, size * 0.08f, size * 0.08f, size * 0.08f, size * 0.08f);
        var inner = Ui.Image("Inner", ring.rectTransform, Red);
        inner.sprite = RoundedSprites.Disc();
        inner.raycastTarget = false;
        Ui.Stretch(inner.rectTransform, size * 0.04f, size * 0.04f, size * 0.04f, size * 0.04f);
        var ad = Label("AD", disc.rectTransform, "AD", (int)(size * 0.36f), Color.white, bold: true);
        Ui.Stretch(ad.rectTransform);
        var strike = Ui.Image("Strike", disc.rectTransform, Color.white);
        strike.sprite = RoundedSprites.Strike();
        strike.raycastTarget = false;
        Ui.Stretch(strike.rectTransform, size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
        return disc.rectTransform;
    }

    /// <summary>
    /// The holder carries the animator and is what gets scaled, while the badge below it carries
    /// the button. The empty path in these clips means the animator's own object. No state here has
    /// a transition, so the icon changes state only when code plays one.
    /// </summary>
    private static (NoAdsIconButton, Animator) BuildIcon(RectTransform hud)
    {
        var holder = Ui.Rect("NoAds Icon", hud);
        // Left edge, below the wallets and the customer's speech bubble, across from the room's decorate button.
        holder.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(124, -650), new Vector2(150, 150));
        // Matches the "Hidden" clip, so the icon is also invisible before the animator has first
        // run.
        holder.localScale = Vector3.Zero;
        var badge = Badge(holder, 150);
        var button = badge.sceneObject.AddComponent<Button>();
        button.targetGraphic = badge.GetComponent<Image>();
        var icon = holder.sceneObject.AddComponent<NoAdsIconButton>();
        icon._button = button;

        var anim = holder.sceneObject.AddComponent<Animator>();
        var c = new AnimatorController("NoAdsIcon");
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", new AnimationClip("NoAdsIcon_Hidden").AddLocalScale("", new TrackKey<Vector3>(0, Vector3.Zero)));
        // Pops in: grows from 0 to 1.15 in 0.22 s, then settles at 1 by 0.35 s.
        layer.AddState(NoAdsManager.IconEnter, new AnimationClip(NoAdsManager.IconEnter).AddLocalScale("",
            new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(0.22f, new Vector3(1.15f), Ease.OutQuad), new TrackKey<Vector3>(0.35f, Vector3.One, Ease.InOutQuad)));
        // The InBack ease first moves the other way, so the icon swells slightly before it shrinks
        // to nothing.
        layer.AddState(NoAdsManager.IconExit, new AnimationClip(NoAdsManager.IconExit).AddLocalScale("",
            new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.25f, Vector3.Zero, Ease.InBack)));
        layer.defaultState = "Hidden";
        anim.controller = c;
        return (icon, anim);
    }

    /// <summary>
    /// Lets a float curve drive two booleans of a canvas group. Given an object, it returns a
    /// setter bound to that object's group, or null when there is none. Values above 0.5 turn
    /// raycasts and interaction on; 0.5 itself turns them off.
    /// </summary>
    private static Func<SceneObject, Action<float>?> GroupBlocks =>
        o => o.GetComponent<CanvasGroup>() is { } g ? v => { g.blocksRaycasts = v > 0.5f; g.interactable = v > 0.5f; } : null;

    /// <summary>
    /// Builds either offer; the flag adds the ribbon and the old price or, without it, a plain line
    /// of text. The name becomes the object's name and must stay equal to the first part of the
    /// paths in NoThanksController.
    /// </summary>
    private static (NoAdsPopup popup, Animator anim, NoAdsOfferButton buy, NoThanksButton noThanks) BuildPopup(RectTransform canvas, string name,
        bool discount, Animator noThanksAnim)
    {
        var rt = Ui.Rect(name, canvas);
        Ui.Stretch(rt);
        var o = rt.sceneObject;
        var group = o.AddComponent<CanvasGroup>();
        // Starts invisible and lets taps through to the game, the same pose the "Hidden" state
        // holds.
        group.alpha = 0;
        group.blocksRaycasts = false;
        var popup = o.AddComponent<NoAdsPopup>();

        var backdrop = Ui.Image("Backdrop", rt, Backdrop);
        // Covers the full screen and, unlike the decorative images, keeps its raycast target, so
        // an open offer catches taps beside the window.
        Ui.Stretch(backdrop.rectTransform);

        var window = Rounded("Window", rt, Cream);
        // The centre lies 60 above the middle, so the card reaches from 550 down to -430. The "No
        // thanks" position below depends on this.
        window.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(860, 980));
        var w = window.rectTransform;

        var title = Label("Title", w, "Remove ads forever!", 64, Ink, bold: true);
        // With anchors at both sides the width is relative: -80 makes the title 80 narrower than
        // the window, 780 in all.
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-80, 90));

        var badge = Badge(w, 240);
        badge.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(240, 240));
        // Here the badge is only a picture, so its disc gives up the raycast target that the
        // icon's button needs.
        badge.GetComponent<Image>()!.raycastTarget = false;

        var subtitle = Label("Subtitle", w, discount ? "Today only: save on ad-free play" : "No more banner and interstitial ads", 38, MutedInk);
        subtitle.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -450), new Vector2(-80, 60));

        if (discount)
        {
            var ribbon = Rounded("Ribbon", w, Red);
            // The centre is 90 left of and 40 below the card's top right corner. At 230x100 the
            // ribbon sticks out 25 to the right and 10 above.
            ribbon.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-90, -40), new Vector2(230, 100));
            // Centres the minus sign and the number as one row, so they stay together whatever the
            // length of the text.
            var row = ribbon.sceneObject.AddComponent<HorizontalLayoutGroup>();
            row.childAlignment = TextAnchor.MiddleCenter;
            row.childForceExpandWidth = false;
            row.childControlWidth = true;
            Label("Minus", ribbon.rectTransform, "-", 56, Color.white, bold: true);
            // This text and the real price are assigned for the discount offer only; on the
            // standard popup this builder leaves both fields unset.
            popup._textDiscount = Label("Discount", ribbon.rectTransform, "", 56, Color.white, bold: true);

            var was = Label("Was", w, "Was", 36, MutedInk);
            was.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-110, -540), new Vector2(120, 70));
            var real = Label("Real Price", w, "", 48, MutedInk, bold: true);
            real.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(50, -535), new Vector2(200, 70));
            var line = Ui.Image("Strike Through", real.rectTransform, Red);
            line.raycastTarget = false;
            // Follows the label's rectangle, not its text: 200 wide less 20 gives a line of 180, 6
            // high.
            line.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, 6));
            popup._textRealPrice = real;
        }
        else
        {
            var forever = Label("Forever", w, "One purchase, no ads, ever", 36, MutedInk);
            forever.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -530), new Vector2(-80, 60));
        }

        var buyImage = Rounded("Buy", w, Teal);
        buyImage.rectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(560, 170));
        var buyButton = buyImage.sceneObject.AddComponent<Button>();
        buyButton.targetGraphic = buyImage;
        var buyLabel = Label("Label", buyImage.rectTransform, "BUY", 36, new Color(0.88f, 1f, 0.96f, 1f), bold: true);
        buyLabel.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(0, 50));
        var price = Label("Price", buyImage.rectTransform, "", 64, Color.white, bold: true);
        price.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(0, 90));
        popup._textOffer = price;
        var buy = buyImage.sceneObject.AddComponent<NoAdsOfferButton>();
        buy._button = buyButton;

        // Inside the card's foot, under the buy button (a sibling of the card, where the offer's animation finds it).
        var noThanksObject = Ui.Rect("No Thanks", rt);
        // Measured from the screen's middle, not from the card. It spans -417 to -327, between the
        // card's foot at -430 and the buy button's lower edge at -290, so moving or resizing the
        // window means adjusting it.
        noThanksObject.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -372), new Vector2(400, 90));
        var noThanksGroup = noThanksObject.sceneObject.AddComponent<CanvasGroup>();
        // A group of its own lets this button fade in later than the rest of the popup.
        noThanksGroup.alpha = 0;
        var noThanksImage = noThanksObject.sceneObject.AddComponent<Image>();
        // Fully transparent: the image only gives the button a 400x90 touch area, because the
        // label ignores raycasts.
        noThanksImage.color = new Color(0, 0, 0, 0);
        var noThanksButton = noThanksObject.sceneObject.AddComponent<Button>();
        noThanksButton.targetGraphic = noThanksImage;
        var noThanksLabel = Label("Label", noThanksObject, "No thanks", 42, MutedInk);
        Ui.Stretch(noThanksLabel.rectTransform);
        var noThanks = noThanksObject.sceneObject.AddComponent<NoThanksButton>();
        noThanks._button = noThanksButton;

        // The offer's animation events play the "No thanks" fade through the handler.
        var handler = o.AddComponent<NoAdsHandler>();
        // Both handlers receive the same animator, so either popup's events fade both "No thanks"
        // groups together.
        handler._noThanksButtonAnim = noThanksAnim;

        var anim = o.AddComponent<Animator>();
        anim.controller = OfferController(name);
        return (popup, anim, buy, noThanks);
    }

    /// <summary>
    /// Gives each popup its own controller. Enter leads on to idle by itself, whereas exit has no
    /// transition and ends in an invisible pose.
    /// </summary>
    private static AnimatorController OfferController(string name)
    {
        var c = new AnimatorController(name);
        var layer = c.AddLayer("Base");
        // The window waits at 0.6, the first key of the enter clip, so the entry starts without a
        // jump.
        layer.AddState("Hidden", new AnimationClip("NoAdsPopUp_Hidden")
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0, 0))
            .AddFloat("", GroupBlocks, new TrackKey<float>(0, 0))
            .AddLocalScale("Window", new TrackKey<Vector3>(0, new Vector3(0.6f))));
        // Raycasts are blocked from time 0, so taps cannot fall through while the window fades in.
        // The event at 0.35 s coincides with the last scale key, so "No thanks" appears only once
        // the window has settled. It names a method of NoAdsHandler, which sits on the same object
        // as this animator.
        var enter = layer.AddState(NoAdsManager.OfferEnter, new AnimationClip(NoAdsManager.OfferEnter)
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0, 0), new TrackKey<float>(0.2f, 1, Ease.OutQuad))
            .AddFloat("", GroupBlocks, new TrackKey<float>(0, 1))
            .AddLocalScale("Window", new TrackKey<Vector3>(0, new Vector3(0.6f)), new TrackKey<Vector3>(0.25f, new Vector3(1.06f), Ease.OutQuad),
                new TrackKey<Vector3>(0.35f, Vector3.One, Ease.InOutQuad))
            .AddEvent(0.35f, nameof(NoAdsHandler.PlayNoThanksAnim)));
        // Exit time 1 is the end of the clip; idle then holds exactly the pose that enter finished
        // in.
        enter.AddTransition(NoAdsManager.OfferIdle).AtExitTime(1f);
        layer.AddState(NoAdsManager.OfferIdle, new AnimationClip(NoAdsManager.OfferIdle)
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0, 1))
            .AddFloat("", GroupBlocks, new TrackKey<float>(0, 1))
            .AddLocalScale("Window", new TrackKey<Vector3>(0, Vector3.One)));
        // "No thanks" is told to hide at once. The blocking curve stays at 1 until 0.24 s and
        // drops to 0 at 0.25 s, so the popup keeps catching taps for nearly the whole fade.
        layer.AddState(NoAdsManager.OfferExit, new AnimationClip(NoAdsManager.OfferExit)
            .AddEvent(0f, nameof(NoAdsHandler.HideNoThanksAnim))
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0, 1), new TrackKey<float>(0.25f, 0, Ease.InQuad))
            .AddFloat("", GroupBlocks, new TrackKey<float>(0, 1), new TrackKey<float>(0.24f, 1), new TrackKey<float>(0.25f, 0))
            .AddLocalScale("Window", new TrackKey<Vector3>(0, Vector3.One), new TrackKey<Vector3>(0.25f, new Vector3(0.85f), Ease.InQuad)));
        layer.defaultState = "Hidden";
        return c;
    }

    private static AnimatorController NoThanksController()
    {
        // Paths are relative to the offers canvas and must equal the names passed to BuildPopup
        // plus its "No Thanks" child.
        string[] paths = ["Standard Offer/No Thanks", "Discount Offer/No Thanks"];
        AnimationClip Clip(string clipName, params TrackKey<float>[] keys)
        {
            var clip = new AnimationClip(clipName);
            // Writes the same keys for both popups, so one state covers whichever offer is
            // showing.
            foreach (var p in paths) clip.AddFloat(p, AnimationBindings.GroupAlpha, keys);
            return clip;
        }
        var c = new AnimatorController("NoThanks");
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", Clip("NoThanks_Hidden", new TrackKey<float>(0, 0)));
        layer.AddState(NoAdsHandler.NoThanksEntry, Clip(NoAdsHandler.NoThanksEntry, new TrackKey<float>(0, 0), new TrackKey<float>(0.3f, 1, Ease.OutQuad)));
        layer.AddState(NoAdsHandler.NoThanksOutro, Clip(NoAdsHandler.NoThanksOutro, new TrackKey<float>(0, 1), new TrackKey<float>(0.2f, 0)));
        layer.defaultState = "Hidden";
        return c;
    }

    private static BannerNoAdsButton BuildBannerButton(RectTransform canvas)
    {
        var pill = Rounded("Remove Ads", canvas, Teal);
        // The rectangle's bottom edge sits on the banner's top edge once placed.
        pill.rectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(330, 90));
        var button = pill.sceneObject.AddComponent<Button>();
        button.targetGraphic = pill;
        var label = Label("Label", pill.rectTransform, "Remove Ads", 40, Color.white, bold: true);
        Ui.Stretch(label.rectTransform);
        // Invisible until something scales it up. No animator does so here; the button component
        // gets the rectangle for that.
        pill.rectTransform.localScale = Vector3.Zero;
        var banner = pill.sceneObject.AddComponent<BannerNoAdsButton>();
        banner._button = button;
        banner._buttonRect = pill.rectTransform;
        return banner;
    }
}
