/*
 * Builds the reward popups in code, one layout with variations per CardKind. BuildCard creates the
 * card's tree, adds the component that fits the kind and fills its fields, while CardController
 * makes the clips that animate that tree. The two are joined by names alone: a clip path such as
 * "Content/Card/Lid" must match the name BuildCard gives the object, and objects that exist for
 * some kinds only get tracks for those kinds. The colours declared here also serve the balloons,
 * the mascot, the badges and the keys.
 */
using System.Numerics;
using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using CharacterPopup = MiniGameSystem.GameMechBehaviours.MicroGames.CustomizableCharacterPopup.CustomizableCharacterPopup;

namespace Content.MicroGames;

public static partial class MicroGameContent
{
    /// <summary>
    /// Picks the title, clips, buttons and component in BuildCard. A value added here would fall
    /// into the default arms there: the "New look!" title, a buy button and the CharacterPopup
    /// component.
    /// </summary>
    public enum CardKind { Item, MysteryBox, Character }

    public static readonly Color Dim = new(0.08f, 0.06f, 0.12f, 0.62f);
    public static readonly Color Coral = Rgb(255, 122, 104);
    public static readonly Color Gold = Rgb(255, 196, 61);
    public static readonly Color Green = Rgb(76, 190, 110);

    /// <summary>The card's path below the animator's object (the component's object, above the main object).</summary>
    private const string CardPath = "Content/Card";

    /// <summary>
    /// The card controller: "Start" pops in, "Open" reveals (ends in "FinishWatched"), "Close" shrinks (ends in
    /// "FinishUnwatched"). The mystery box drops in and wiggles, and its reveal throws off the lid and lifts the item out.
    /// </summary>
    internal static AnimatorController CardController(bool mysteryBox)
    {
        const string card = CardPath;
        var idle = UiClips.Clip("Idle", 0.1f).Scale(card, UiClips.S(0, 1));
        // The card overshoots to 1.08 and settles at 0.35 s, which is the whole clip for a plain
        // card. The mystery box needs 0.9 s because its box and lid drop until 0.45 s and then
        // wiggle until 0.9 s.
        var start = UiClips.Clip("Start", mysteryBox ? 0.9f : 0.35f).Scale(card, UiClips.S(0, 0.4f), UiClips.S(0.25f, 1.08f, Ease.OutQuad), UiClips.S(0.35f, 1f, Ease.InOutQuad))
            .Sound(0.05f, SoundTypes.Positive);
        // The pop-in tracks are over by 0.6 s and the rays turn on to 1.2 s, where the event sits,
        // so the finish is reported only after the reveal has been on view for a while.
        var open = UiClips.Clip("Open", 1.2f)
            .Show(card + "/Rays", true)
            .Turn(card + "/Rays", UiClips.R(0, 0), UiClips.R(1.2f, -180))
            .Scale(card + "/Rays", UiClips.S(0, 0.3f), UiClips.S(0.35f, 1f, Ease.OutBack))
            .Scale(card + "/Picture", UiClips.S(0, 1), UiClips.S(0.3f, 1.25f, Ease.OutBack), UiClips.S(0.6f, 1f, Ease.InOutQuad))
            .Show(card + "/Unlocked", true)
            .Scale(card + "/Unlocked", UiClips.S(0.2f, 0.2f), UiClips.S(0.5f, 1f, Ease.OutBack))
            // The buttons make way for the reveal; the popup closes at its end.
            .Show(card + "/Rewarded", false).Show(card + "/NoThanks", false)
            .Sound(0.2f, SoundTypes.Success)
            .Event(1.2f, RewardedObjectPopup.FinishWatchedEvent);
        // BuildCard makes "Buy" under the same condition, so the mystery box's clip has no track
        // for an object that its card lacks.
        if (!mysteryBox) open.Show(card + "/Buy", false);
        if (mysteryBox)
        {
            // Box and lid fall with the same timing and easing and stay 150 apart (700 and 850
            // down to 80 and 230), so they move as one piece. The end heights equal the positions
            // set in BuildCard; change both together.
            start.Move(card + "/Box", UiClips.P(0, 0, 700), UiClips.P(0.45f, 0, 80, Ease.OutBounce))
                .Move(card + "/Lid", UiClips.P(0, 0, 850), UiClips.P(0.45f, 0, 230, Ease.OutBounce))
                .Turn(card + "/Box", UiClips.R(0.45f, 0), UiClips.R(0.6f, 6), UiClips.R(0.75f, -6), UiClips.R(0.9f, 0))
                .Turn(card + "/Lid", UiClips.R(0.45f, 0), UiClips.R(0.6f, 6), UiClips.R(0.75f, -6), UiClips.R(0.9f, 0));
            // The lid starts from its resting height of 230, flies off to the side and fades
            // between 0.2 and 0.4 s. The picture rises from 60 to 160 meanwhile, and the box
            // shrinks away from 0.3 s on.
            open.Move(card + "/Lid", UiClips.P(0, 0, 230), UiClips.P(0.35f, 140, 520, Ease.OutQuad))
                .Turn(card + "/Lid", UiClips.R(0, 0), UiClips.R(0.35f, -40))
                .Alpha(card + "/Lid", new TrackKey<float>(0.2f, 1), new TrackKey<float>(0.4f, 0))
                .Show(card + "/Picture", true)
                .Move(card + "/Picture", UiClips.P(0, 0, 60), UiClips.P(0.45f, 0, 160, Ease.OutBack))
                .Scale(card + "/Box", UiClips.S(0.3f, 1), UiClips.S(0.6f, 0, Ease.InBack));
            // The item and its name wait inside the box until the lid comes off.
            idle.Show(card + "/Picture", false).Show(card + "/Name", false);
            start.Show(card + "/Picture", false).Show(card + "/Name", false);
            open.Show(card + "/Name", true);
        }
        // The event falls on the last key, when the card has reached zero scale, so the finish is
        // not reported while the card can still be seen.
        var close = UiClips.Clip("Close", 0.4f).Scale(card, UiClips.S(0, 1), UiClips.S(0.4f, 0f, Ease.InBack))
            .Event(0.4f, RewardedObjectPopup.FinishUnwatchedEvent);
        return UiClips.Triggered("Card", idle, [("Start", start), ("Open", open), ("Close", close)], "Open", "Close");
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, so the order of creation is the card's stacking
    /// order. The component, animator and event relay sit on the holder, above the main object that
    /// the component receives as _mainObject.
    /// </summary>
    private static SceneObject BuildCard(CardKind kind)
    {
        string title = kind switch { CardKind.Item => "New item!", CardKind.MysteryBox => "Mystery box!", _ => "New look!" };
        var (root, holder, main) = Layout2D(kind + " Popup");
        var dim = Ui.Image("Dim", main, Dim);
        Ui.Stretch(dim.rectTransform);
        var cardHolder = UiKit.Rect("Card", main, UiKit.Centre, new Vector2(0, 40), new Vector2(820, 1000));
        // Made before the panel and so drawn behind it; at 1400 square the rays stick out round
        // the 820 by 1000 card. They stay inactive until the "Open" clip shows them.
        var rays = UiKit.Sprite("Rays", cardHolder, UiSprites.Sparkle, UiKit.WithAlpha(Gold, 0.7f), UiKit.Centre, new Vector2(0, 120), new Vector2(1400, 1400));
        rays.sceneObject.SetActive(false);
        UiKit.Card("Panel", cardHolder, UiKit.Centre, Vector2.Zero, new Vector2(820, 1000));
        UiKit.Label("Title", cardHolder, title, 84, UiPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(760, 110));
        var circle = UiKit.Sprite("Halo", cardHolder, UiSprites.SoftCircle, UiKit.WithAlpha(Gold, 0.45f), UiKit.Centre, new Vector2(0, 120), new Vector2(480, 480));
        circle.raycastTarget = false;
        Image? box = null;
        if (kind == CardKind.MysteryBox)
        {
            box = UiKit.Sprite("Box", cardHolder, UiSprites.RoundedPanel, Coral, UiKit.Centre, new Vector2(0, 80), new Vector2(300, 260));
            UiKit.Sprite("Ribbon", box.rectTransform, UiSprites.RoundedPanel, Gold, UiKit.Centre, Vector2.Zero, new Vector2(60, 260));
            UiKit.Sprite("Lid", cardHolder, UiSprites.RoundedPanel, UiKit.Darker(Coral, 0.85f), UiKit.Centre, new Vector2(0, 230), new Vector2(340, 80));
        }
        // Moving the picture to the box's sibling index below pushes the box, and what follows it,
        // one place later. Without a box the picture keeps its place after the halo.
        var picture = UiKit.Sprite("Picture", cardHolder, UiSprites.CoinStack, Color.white, UiKit.Centre, new Vector2(0, 120), new Vector2(340, 340));
        // The item waits inside the box: drawn just before the box, so the box and its lid cover it.
        if (box is not null) picture.transform.SetSiblingIndex(box.transform.GetSiblingIndex());
        var name = UiKit.Label("Name", cardHolder, "", 60, UiPalette.InkSoft, UiKit.Centre, new Vector2(0, -110), new Vector2(760, 80));
        var unlocked = UiKit.Label("Unlocked", cardHolder, "Unlocked!", 72, Green, UiKit.Centre, new Vector2(0, -190), new Vector2(700, 90));
        // The label's parent is switched off rather than the text itself, since the "Open" clip
        // switches on the object at "Content/Card/Unlocked".
        unlocked.transform.parent!.sceneObject.SetActive(false);

        var animator = UnscaledAnimator(holder, CardController(kind == CardKind.MysteryBox));
        var relay = holder.AddComponent<AnimEventTriggerDetector>();

        Button? rewarded = null, buy = null;
        if (kind != CardKind.MysteryBox || true)
        {
            rewarded = UiKit.PillButton("Rewarded", cardHolder, kind == CardKind.MysteryBox ? "Open it" : "Get it", UiPalette.Teal, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 130));
            UiKit.Sprite("WatchAd", rewarded.transform, UiSprites.WatchAd, Color.white, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        }
        if (kind != CardKind.MysteryBox)
        {
            // Has the same place and size as "Rewarded" and is drawn over it while both are
            // active; no choice between the two is made in this method.
            buy = UiKit.PillButton("Buy", cardHolder, "150", Green, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 130));
            UiKit.Sprite("Banknote", buy.transform, UiSprites.Banknote, Color.white, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 70));
        }
        var noThanks = UiKit.PillButton("NoThanks", cardHolder, "No thanks", UiPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(400, 100), 44);
        // Takes the last text found under the button, inactive ones included, so another text
        // added after the caption would be taken as the price. It is null for the mystery box,
        // which has no buy button.
        Text? price = buy?.GetComponentsInChildren<Text>(true).LastOrDefault();

        // Each arm fills the fields of its own component type, then keeps it as a MicroGameManager
        // so that the settings common to the three kinds are written once after the switch.
        MicroGameManager m;
        switch (kind)
        {
            case CardKind.Item:
            {
                var p = holder.AddComponent<RewardedObjectPopup>();
                p._mainObject = main.sceneObject; p._animator = animator; p._animEventTrigger = relay;
                p._changeableShowRewardedObjectImage = picture; p._changeableShowRewardedObjectName = name; p._moneyText = price;
                m = p;
                break;
            }
            case CardKind.MysteryBox:
            {
                var p = holder.AddComponent<MysteryBox>();
                p._mainObject = main.sceneObject; p._animator = animator; p._animEventTrigger = relay;
                p._changeableShowRewardedObjectImage = picture; p._changeableShowRewardedObjectName = name;
                m = p;
                break;
            }
            default:
            {
                var p = holder.AddComponent<CharacterPopup>();
                p._mainObject = main.sceneObject; p._animator = animator; p._animEventTrigger = relay;
                p._changeableShowRewardedObjectImage = picture; p._changeableShowRewardedObjectName = name; p._moneyText = price;
                m = p;
                break;
            }
        }
        m.Is2DGame = true;
        m._hideGamePanel = true;
        m._rewardedButton = rewarded;
        // Null for the mystery box, so code that reads this field has to allow for a card without
        // a buy button.
        m._buyMoneyButton = buy;
        m._noThanksButton = noThanks;
        return root;
    }
}
