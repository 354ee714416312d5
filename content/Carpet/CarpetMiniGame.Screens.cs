/*
 * Builds the receipt and the gallery in code: each panel, text and button is created under a given
 * parent and then handed to the component that drives it. BuildReceipt lays out the paper card and
 * fills a ReceiptManager, while BuildGallery lays out a header and a scrolling list of cards and
 * fills a GalleryManager. Both use the same helpers for texts and star strips, and the strips and
 * the bottle icon are painted texel by texel. The gallery can only be built after the room screen,
 * because its unread badges are attached to that screen's social button and its home button is
 * written back to that screen's controller.
 */
using System.Numerics;
using Content.Framework;
using General.Customer.Scripts;
using General.Gallery;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Content.Carpet;

public static partial class CarpetMiniGame
{
    /// <summary>
    /// Anchors and pivot are all at the top centre, so the position runs from the parent's top
    /// centre to that of the text box, and a negative y goes down. A box 340 wide at x -170
    /// therefore covers -340 to 0. The text takes no pointer, so a press on it reaches whatever
    /// lies behind.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, int size, Color color, Vector2 position, Vector2 box, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(name, parent, text, size, color, anchor);
        t.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, box);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Filled on first use by the two properties below and then kept in static fields, so a receipt
    /// built later reuses the same sprites instead of painting them again.
    /// </summary>
    private static Sprite? _receiptBolt, _receiptBottle;
    private static Sprite ReceiptBolt => _receiptBolt ??= Sprite.Create(CarpetTextures.Bolt());
    private static Sprite ReceiptBottle => _receiptBottle ??= Sprite.Create(BottleTexture(64));

    /// <summary>A detergent bottle's outline: a rounded body with a neck and a cap, white for tinting.</summary>
    private static Texture BottleTexture(int size)
    {
        var t = new Texture(size, size) { name = "Carpet/Bottle" };
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Texel centres become u from -0.5 to 0.5 across and v from 0 to 1 along the rows.
                // With size 64, x = 32 gives u = 0.0078, just beside the middle.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size;
                // Measures how far the texel lies outside an inner box of half size 0.2 by 0.24
                // around v 0.36. Allowing 0.08 beyond that box rounds the corners. The body so
                // spans u -0.28 to 0.28 and v 0.04 to 0.68, and the neck, which starts at 0.6,
                // overlaps it without a gap.
                float bx = MathF.Max(MathF.Abs(u) - 0.2f, 0f), by = MathF.Max(MathF.Abs(v - 0.36f) - 0.24f, 0f);
                bool body = bx * bx + by * by <= 0.08f * 0.08f;
                bool neck = MathF.Abs(u) <= 0.1f && v > 0.6f && v < 0.82f;
                bool cap = MathF.Abs(u) <= 0.14f && v >= 0.82f && v < 0.96f;
                // Clear texels keep white as their colour, so filtering across the outline blends
                // only the alpha and leaves no dark rim.
                px[y * size + x] = body || neck || cap ? Color.white : new Color(1f, 1f, 1f, 0f);
            }
        t.MarkAllDirty();
        return t;
    }

    /// <summary>A paper receipt that slides up: customer, revenue, three expenses, total, three stars and the claim button.</summary>
    public static ReceiptManager BuildReceipt(RectTransform root)
    {
        var holder = Ui.Rect("Receipt", root);
        Ui.Stretch(holder);
        // The card comes to rest a little under the middle, so that it leaves the coin and star counters in view.
        var place = Ui.Rect("Receipt Place", holder);
        Ui.Stretch(place);
        // Lowering only the top edge by 160 moves the centre of this area down by 80, and the card
        // is anchored to that centre.
        place.offsetMax = new Vector2(0f, -160f);
        var view = Ui.Rect("Receipt View", place, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 1300f));
        view.localPosition = new Vector3(0f, -1800f, 0f);
        var dim = Ui.Image("Dim", holder, new Color(0f, 0f, 0f, 0.35f));
        Ui.Stretch(dim.rectTransform);
        // The dim image is created after the card's area, so it must become the first sibling to
        // be drawn behind the paper. It takes the pointer, which keeps presses beside the card
        // from reaching the room screen.
        dim.rectTransform.SetAsFirstSibling();
        dim.raycastTarget = true;
        var paper = Ui.Image("Paper", view, new Color(0.99f, 0.98f, 0.94f));
        paper.sprite = UiSprites.Rounded;
        paper.type = Image.Type.Sliced;
        Ui.Stretch(paper.rectTransform);
        var p = paper.rectTransform;
        Label(p, "Title", "RECEIPT", 72, Ink, new Vector2(0f, -50f), new Vector2(700f, 100f)).bold = true;
        var customer = Label(p, "Customer", "CUSTOMER #1", 52, new Color(0.45f, 0.38f, 0.34f), new Vector2(0f, -150f), new Vector2(700f, 70f));
        Label(p, "Revenue Label", "Revenue", 48, Ink, new Vector2(-170f, -270f), new Vector2(340f, 70f), TextAnchor.MiddleLeft);
        var revenue = Label(p, "Revenue", "0", 52, new Color(0.2f, 0.55f, 0.3f), new Vector2(170f, -270f), new Vector2(300f, 70f), TextAnchor.MiddleRight);
        revenue.bold = true;
        // Adds one row of icon, name and value, hung from the top of the paper at y. The
        // ExpenseLine component sits on the value text's own object, and it is given that text
        // before ResetLine is called; keep that order.
        ExpenseLine Line(string name, Sprite icon, Color iconColor, float y)
        {
            var mark = Ui.Image(name + " Icon", p, iconColor);
            mark.sprite = icon;
            mark.preserveAspect = true;
            mark.raycastTarget = false;
            // The icon starts 8 below the row's top and is 54 high, so its centre is 35 down, the
            // middle of the 70 high texts beside it.
            mark.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-320f, y - 8f), new Vector2(54f, 54f));
            Label(p, name + " Label", name, 44, Ink, new Vector2(-120f, y), new Vector2(320f, 70f), TextAnchor.MiddleLeft);
            var value = Label(p, name + " Value", "0.0", 48, new Color(0.8f, 0.25f, 0.25f), new Vector2(170f, y), new Vector2(300f, 70f), TextAnchor.MiddleRight);
            var line = value.sceneObject.AddComponent<ExpenseLine>();
            line._expenseValueText = value;
            line.ResetLine();
            return line;
        }
        // The rows step down by 90. The last one starts at -550 and is 70 high, so it ends at
        // -620, exactly where the rule is drawn. A further row means moving the rule and
        // everything under it.
        var electric = Line("Electricity", ReceiptBolt, Gold, -370f);
        var water = Line("Water", CarpetEffects.Drop, new Color(0.3f, 0.6f, 0.95f), -460f);
        var detergent = Line("Detergent", ReceiptBottle, new Color(0.45f, 0.75f, 0.5f), -550f);
        var rule = Ui.Image("Rule", p, new Color(0.75f, 0.7f, 0.65f));
        rule.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(680f, 4f));
        Label(p, "Total Label", "TOTAL", 56, Ink, new Vector2(-170f, -690f), new Vector2(340f, 80f), TextAnchor.MiddleLeft).bold = true;
        var total = Label(p, "Total", "0", 60, Ink, new Vector2(170f, -690f), new Vector2(300f, 80f), TextAnchor.MiddleRight);
        total.bold = true;

        var strip = Ui.Rect("Stars", p, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -830f), new Vector2(480f, 150f), new Vector2(0.5f, 1f));
        // Two equal strips lie on each other: the grey one is shown whole, and the gold one is cut
        // horizontally by fillAmount. With three stars, a fillAmount of 1/3 uncovers one gold
        // star. It starts at 0, all grey.
        var back = Ui.Image("Star Back", strip, new Color(0.85f, 0.82f, 0.78f));
        Ui.Stretch(back.rectTransform);
        back.sprite = StarStrip(3);
        var fill = Ui.Image("Star Fill", strip, Gold);
        Ui.Stretch(fill.rectTransform);
        fill.sprite = StarStrip(3);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var stars = strip.sceneObject.AddComponent<Receipt_Stars>();
        stars._star = fill;
        for (int i = 0; i < 3; i++)
        {
            var spark = Ui.Image("Star Particle " + i, strip, new Color(1f, 0.95f, 0.6f));
            spark.sprite = UiSprites.Star;
            // The strip is 480 wide, so each star takes 160, and the offsets -160, 0 and 160 put
            // one spark on the centre of each. At 190 they reach a little past their star. They
            // start switched off and enter the list from left to right.
            spark.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 160f, 0f), new Vector2(190f, 190f));
            spark.color = new Color(1f, 0.95f, 0.6f, 0.6f);
            CarpetEffects.StarBurst(spark.rectTransform);
            spark.sceneObject.SetActive(false);
            stars._particles.Add(spark);
        }

        var claim = Ui.Button("Claim Button", p, "CLAIM", Green, 64, Color.white);
        var claimImage = (Image)claim.targetGraphic!;
        claimImage.sprite = UiSprites.Rounded;
        claimImage.type = Image.Type.Sliced;
        claim.GetComponentInChildren<Text>(true)!.bold = true;
        claim.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(480f, 170f));
        var claimAnimator = claim.sceneObject.AddComponent<Animator>();
        // The first and last keys both hold 0.9, so the loop closes without a jump after 1.2
        // seconds. The scale is relative to the full button and peaks at 0.97, so the pulsing
        // button stays slightly smaller than its laid out size.
        var pulse = new AnimationClip("ClaimIdle", loop: true).AddLocalScale("",
            new TrackKey<Vector3>(0f, Vector3.One * 0.9f), new TrackKey<Vector3>(0.6f, Vector3.One * 0.97f, Ease.InOutSine), new TrackKey<Vector3>(1.2f, Vector3.One * 0.9f, Ease.InOutSine));
        var controller = new AnimatorController("Claim").AddParameter(ReceiptManager.Idle, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // Still has no clip and is left only when the trigger fires. Idle has no transition out,
        // so once the pulse has begun this controller does not end it.
        layer.AddState("Still", null).AddTransition("Idle").WhenTrigger(ReceiptManager.Idle);
        layer.AddState("Idle", pulse);
        claimAnimator.controller = controller;

        var receipt = holder.sceneObject.AddComponent<ReceiptManager>();
        // The manager sits on the holder and also gets it as its view root, so the dim image and
        // the card belong to the one object that it is given.
        receipt._receiptViewRoot = holder;
        receipt._closeButtonAnimator = claimAnimator;
        receipt._revenue = revenue;
        receipt._customer = customer;
        receipt._total = total;
        receipt._closeButton = claim;
        receipt._introAnimationTime = 0.5f;
        receipt._easeType = Ease.OutBack;
        receipt._electricExpenseLine = electric;
        receipt._waterExpenseLine = water;
        receipt._detergentExpenseLine = detergent;
        receipt._star = stars;
        // The holder starts one canvas reference height (1920) down, which puts the whole receipt
        // out of view. The card's own offset of -1800 is set back to zero, since the two shifts
        // would otherwise add up to 3720 and the card would stay low when the holder arrives.
        holder.localPosition = new Vector3(0f, -1920f, 0f);
        view.localPosition = Vector3.Zero;
        holder.sceneObject.SetActive(false);
        return receipt;
    }

    /// <summary>A strip of <paramref name="count"/> stars, white on clear (tinted by the image colour).</summary>
    private static Sprite StarStrip(int count)
    {
        const int cell = 64;
        var t = new Texture(cell * count, cell) { name = "Star Strip " + count };
        var star = UiSprites.Star.texture;
        var px = t.Pixels;
        for (int k = 0; k < count; k++)
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    // Nearest sampling with integer division: for a star texture 128 wide, the
                    // last column reads 63 * 128 / 64 = 126, so the index always stays below the
                    // width.
                    int sx = x * star.width / cell, sy = y * star.height / cell;
                    // Star k starts k * 64 columns in. A strip of three has rows of 192 texels, so
                    // row 1 of the last star starts at 192 + 128 = 320.
                    px[y * t.width + k * cell + x] = star.GetPixel(sx, sy);
                }
        t.MarkAllDirty();
        return Sprite.Create(t);
    }

    /// <summary>The album over the room: header with count and average, 30 card slots that scroll, the home button.</summary>
    private static GalleryManager BuildGallery(RectTransform root, Sprite[] portraits, FollowTableController followers, CustomerUIController ui)
    {
        var view = Ui.Rect("Gallery", root);
        Ui.Stretch(view);
        var backdrop = Ui.Image("Backdrop", view, new Color(0.96f, 0.92f, 0.86f));
        Ui.Stretch(backdrop.rectTransform);
        // The backdrop covers the view and carries the input handler that the scroll view is given
        // below. The card images and texts take no pointer, so a drag over them lands on this
        // surface.
        var surface = backdrop.sceneObject.AddComponent<GenericInputHandler>();
        var listWindow = Ui.Rect("List Window", view, new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        // The list and the home button end above the ad banner's strip along the bottom edge (150 high), as Play does.
        listWindow.offsetMin = new Vector2(30f, 360f);
        // The header ends at 60 + 300 = 360 below the top, so a window that starts at 380 leaves
        // 20 between them.
        listWindow.offsetMax = new Vector2(-30f, -380f);
        // The list is far taller than the window, so without this mask the cards would be drawn
        // over the header and the home button's area.
        listWindow.sceneObject.AddComponent<RectMask2D>();
        // The list has no height of its own. Its pivot is at the top and the cards hang below it,
        // so moving this one transform moves all 30 cards together.
        var list = Ui.Rect("Card List", listWindow, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, 0f), new Vector2(0.5f, 1f));
        var movePoint = Ui.Rect("Move Point", listWindow, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f, 1f));
        const float cardHeight = 560f, gap = 30f;
        var cards = new GalleryCard[30];
        // Card i starts i * 590 below the top (560 high plus a gap of 30), so card 2 is at -1180.
        // The array keeps this order from top to bottom.
        for (int i = 0; i < cards.Length; i++) cards[i] = Card(list, i, -i * (cardHeight + gap), cardHeight);

        var header = Ui.Image("Header", view, Cream);
        header.sprite = UiSprites.Rounded;
        header.type = Image.Type.Sliced;
        header.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 300f));
        var h = header.rectTransform;
        // Title, then the count and the score, then the stars, all inside the card with a margin below.
        Label(h, "Title", "CARPET MASTER", 60, Ink, new Vector2(0f, -18f), new Vector2(900f, 80f)).bold = true;
        var count = Label(h, "Comment Count", "0 Comments", 44, new Color(0.45f, 0.38f, 0.34f), new Vector2(-220f, -105f), new Vector2(420f, 70f));
        var score = Label(h, "Score", "0.0", 72, Ink, new Vector2(230f, -92f), new Vector2(260f, 130f));
        score.bold = true;
        var headerStars = StarFill(h, "Header Stars", new Vector2(0f, -200f), new Vector2(400f, 80f));
        var box = header.sceneObject.AddComponent<CarpetMasterUIBox>();
        box._commentCountText = count;
        box._starScore = score;
        box._star = headerStars;

        var home = RoundButton(view.GetComponent<RectTransform>()!, "Home Button", "BACK", new Color(0.35f, 0.5f, 0.8f), new Vector2(0f, 260f), new Vector2(420f, 140f), 56);
        var scroll = view.sceneObject.AddComponent<CustomScrollView>();
        scroll._inputHandler = surface;
        scroll._movePoint = movePoint;
        scroll._target = list;
        scroll.smoothTime = 0.3f;
        scroll._maxy = 0f;
        scroll._speed = 1f;
        // This equals the distance between two cards, 590, and shares the constants that place
        // them, so a new card height or gap carries over here.
        scroll._dragOffset = cardHeight + gap;

        var ops = view.sceneObject.AddComponent<GalleryOperationsManager>();
        // The controller and both badges go on the room screen's social button, not into the
        // gallery view. That button must exist by now: the ! only quiets the compiler, and a null
        // would throw here.
        var notifications = ui.socialButton!.AddComponent<GalleryNotificationsController>();
        notifications._smallReferences = Badge(ui.socialButton.GetComponent<RectTransform>()!, "Small Badge", 64f);
        notifications._bigReferences = Badge(ui.socialButton.GetComponent<RectTransform>()!, "Big Badge", 86f);

        var gallery = view.sceneObject.AddComponent<GalleryManager>();
        gallery._galleryNotificationsController = notifications;
        gallery._galleryCards = cards;
        gallery._profileSprites = portraits;
        gallery._defaultProfileSprite = ShopCustomers.Portrait(99);
        gallery._socialButton = ui.socialButton;
        gallery._homeButton = home;
        gallery._followTableController = followers;
        gallery._carpetMasterUIBox = box;
        gallery._customScrollView = scroll;
        gallery._galleryOperationsManager = ops;
        gallery._galleryViewParent = view.sceneObject;
        // The gallery manager and the room screen's controller share this one home button. The
        // room screen is built earlier, so its reference can only be filled in now.
        ui._homeButton = home;
        return gallery;
    }

    /// <summary>
    /// The badge's centre lies 10 right of and 10 below the parent's top left corner, so it hangs
    /// over that corner: at size 64 it reaches from -22 to 42 across. The number is a child of the
    /// dot, so switching UnreadParent on or off shows or hides both. Neither takes the pointer,
    /// which leaves the whole button pressable.
    /// </summary>
    private static GalleryNotificationsController.NotificationReferences Badge(RectTransform parent, string name, float size)
    {
        var dot = Ui.Image(name, parent, new Color(0.9f, 0.25f, 0.25f));
        dot.sprite = UiSprites.Rounded;
        dot.type = Image.Type.Sliced;
        dot.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(10f, -10f), new Vector2(size, size));
        // The font size follows the badge and is cut to a whole number: 64 gives 35 and 86 gives
        // 47.
        var text = Ui.Text("Unread", dot.rectTransform, "1", (int)(size * 0.55f), Color.white);
        Ui.Stretch(text.rectTransform);
        text.bold = true;
        dot.raycastTarget = false;
        text.raycastTarget = false;
        dot.sceneObject.SetActive(false);
        return new GalleryNotificationsController.NotificationReferences { UnreadText = text, UnreadParent = dot.sceneObject };
    }

    /// <summary>
    /// Returns only the gold image, since the caller sets the rating through its fillAmount: 0.7
    /// uncovers 0.7 * 5 = 3.5 stars over the grey strip. Keep the size five times as wide as it is
    /// high, like 400 by 80 or 420 by 84, or the stars are stretched.
    /// </summary>
    private static Image StarFill(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var strip = Ui.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 1f));
        var back = Ui.Image("Back", strip, new Color(0.85f, 0.82f, 0.78f));
        Ui.Stretch(back.rectTransform);
        back.sprite = StarStrip(5);
        var fill = Ui.Image("Fill", strip, Gold);
        Ui.Stretch(fill.rectTransform);
        fill.sprite = StarStrip(5);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        back.raycastTarget = fill.raycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Lays out one empty slot in fixed columns: the photo from 30 to 320, and the portrait, name
    /// and comment from 350 on. The slot starts switched off with empty texts, and its GalleryCard
    /// holds the references needed to fill it.
    /// </summary>
    private static GalleryCard Card(RectTransform list, int index, float y, float height)
    {
        var card = Ui.Image("Card " + index, list, Color.white);
        card.sprite = UiSprites.Rounded;
        card.type = Image.Type.Sliced;
        card.raycastTarget = false;
        card.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1000f, height));
        var c = card.rectTransform;
        var photo = Ui.Image("Photo", c, new Color(0.9f, 0.9f, 0.9f));
        // At 500 high and centred in a card of 560, the photo has 30 above and below, the same as
        // its left margin. The aspect ratio is kept, so a narrower picture leaves part of the box
        // empty.
        photo.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(290f, 500f));
        photo.preserveAspect = true;
        photo.raycastTarget = false;
        var portrait = Ui.Image("Portrait", c, Color.white);
        portrait.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(350f, -40f), new Vector2(140f, 140f));
        portrait.raycastTarget = false;
        var name = Ui.Text("Name", c, "", 52, Ink, TextAnchor.MiddleLeft);
        name.bold = true;
        name.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(510f, -60f), new Vector2(470f, 100f));
        var description = Ui.Text("Comment", c, "", 42, new Color(0.35f, 0.3f, 0.28f), TextAnchor.UpperLeft);
        description.rectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(350f, -220f), new Vector2(620f, 200f));
        // The texts take no press, so a drag that starts on them scrolls the album as one on the photo does.
        name.raycastTarget = description.raycastTarget = false;
        // The comment box ends 220 + 200 = 420 below the card's top and the stars run from 440 to
        // 524, so both stay inside a card of 560.
        var stars = StarFill(c, "Stars", new Vector2(160f, -440f), new Vector2(420f, 84f));
        var slot = card.sceneObject.AddComponent<GalleryCard>();
        slot._nameText = name;
        slot._descriptionText = description;
        slot._carpetImage = photo;
        slot._profilePictureImage = portrait;
        slot._star = stars;
        card.sceneObject.SetActive(false);
        return slot;
    }
}
