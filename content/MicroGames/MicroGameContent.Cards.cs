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
    public enum CardKind { Item, MysteryBox, Character }

    public static readonly Color Dim = new(0.08f, 0.06f, 0.12f, 0.62f);
    public static readonly Color Coral = Rgb(255, 122, 104);
    public static readonly Color Gold = Rgb(255, 196, 61);
    public static readonly Color Green = Rgb(76, 190, 110);

    /// <summary>The card controller: "Start" pops in, "Open" reveals (ends in "FinishWatched"), "Close" shrinks (ends in "FinishUnwatched").</summary>
    internal static AnimatorController CardController()
    {
        var idle = UiClips.Clip("Idle", 0.1f).Scale("Card", UiClips.S(0, 1));
        var start = UiClips.Clip("Start", 0.35f).Scale("Card", UiClips.S(0, 0.4f), UiClips.S(0.25f, 1.08f, Ease.OutQuad), UiClips.S(0.35f, 1f, Ease.InOutQuad))
            .Sound(0.05f, SoundTypes.Positive);
        var open = UiClips.Clip("Open", 1.2f)
            .Turn("Card/Rays", UiClips.R(0, 0), UiClips.R(1.2f, -180))
            .Show("Card/Rays", true)
            .Scale("Card/Picture", UiClips.S(0, 1), UiClips.S(0.3f, 1.25f, Ease.OutBack), UiClips.S(0.6f, 1f, Ease.InOutQuad))
            .Show("Card/Unlocked", true)
            .Scale("Card/Unlocked", UiClips.S(0.2f, 0.2f), UiClips.S(0.5f, 1f, Ease.OutBack))
            .Sound(0.2f, SoundTypes.Success)
            .Event(1.2f, RewardedObjectPopup.FinishWatchedEvent);
        var close = UiClips.Clip("Close", 0.4f).Scale("Card", UiClips.S(0, 1), UiClips.S(0.4f, 0f, Ease.InBack))
            .Event(0.4f, RewardedObjectPopup.FinishUnwatchedEvent);
        return UiClips.Triggered("Card", idle, [("Start", start), ("Open", open), ("Close", close)], "Open", "Close");
    }

    private static SceneObject BuildCard(CardKind kind)
    {
        string title = kind switch { CardKind.Item => "New item!", CardKind.MysteryBox => "Mystery box!", _ => "New look!" };
        var (root, holder, main) = Layout2D(kind + " Popup");
        var dim = Ui.Image("Dim", main, Dim);
        Ui.Stretch(dim.rectTransform);
        var cardHolder = UiKit.Rect("Card", main, UiKit.Centre, new Vector2(0, 40), new Vector2(820, 1000));
        var rays = UiKit.Sprite("Rays", cardHolder, UiSprites.Sparkle, UiKit.WithAlpha(Gold, 0.55f), UiKit.Centre, new Vector2(0, 120), new Vector2(900, 900));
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
        var picture = UiKit.Sprite("Picture", cardHolder, UiSprites.CoinStack, Color.white, UiKit.Centre, new Vector2(0, 120), new Vector2(340, 340));
        if (kind == CardKind.MysteryBox) picture.sceneObject.transform.SetAsFirstSibling();
        var name = UiKit.Label("Name", cardHolder, "", 60, UiPalette.InkSoft, UiKit.Centre, new Vector2(0, -110), new Vector2(760, 80));
        var unlocked = UiKit.Label("Unlocked", cardHolder, "Unlocked!", 72, Green, UiKit.Centre, new Vector2(0, -190), new Vector2(700, 90));
        unlocked.transform.parent!.sceneObject.SetActive(false);

        var animator = UnscaledAnimator(holder, CardController());
        var relay = holder.AddComponent<AnimEventTriggerDetector>();

        Button? rewarded = null, buy = null;
        if (kind != CardKind.MysteryBox || true)
        {
            rewarded = UiKit.PillButton("Rewarded", cardHolder, kind == CardKind.MysteryBox ? "Open it" : "Get it", UiPalette.Teal, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 130));
            UiKit.Sprite("WatchAd", rewarded.transform, UiSprites.WatchAd, Color.white, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        }
        if (kind != CardKind.MysteryBox)
        {
            buy = UiKit.PillButton("Buy", cardHolder, "150", Green, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 130));
            UiKit.Sprite("Banknote", buy.transform, UiSprites.Banknote, Color.white, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 70));
        }
        var noThanks = UiKit.PillButton("NoThanks", cardHolder, "No thanks", UiPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(400, 100), 44);
        Text? price = buy?.GetComponentsInChildren<Text>(true).LastOrDefault();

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
        m._buyMoneyButton = buy;
        m._noThanksButton = noThanks;
        return root;
    }
}
