using Content.FrameworkUi.Stage;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.MicroGames;
using MiniGameSystem.UI;
using Platform.Input;
using Platform.Storage;
using Platform.Physics;

namespace Desktop.Demos;

/// <summary>
/// The micro games on the framework stage, each opened by the framework's own path from its configuration.
/// Keys act once start-up is done; rewarded ads come from the simulated mediation (Escape closes an ad).
/// </summary>
public static class MicroGameDemos
{
    private static T? Open<T>() where T : MicroGameManager =>
        GameManager.MicroGameSystemManager?.OpenMicroGames.OfType<T>().FirstOrDefault();

    private static void Press(MicroGameManager? m, Func<MicroGameManager, Platform.UI.Button?> button) =>
        DemoPointer.Click(m is null ? null : button(m));

    /// <summary>The stage with short rewarded ads (the knobs go into the data folder's settings file), so the script's Escape soon closes one.</summary>
    private static FrameworkStageParts Stage(Action configure)
    {
        DemoAds.ShortRewardedAds();
        return FrameworkStage.Build(new FrameworkStageOptions { Configure = configure });
    }

    private static void Order(string levelOrder) => GameConfig.LevelOrderParser(levelOrder);

    private static void Items(int count = 4)
    {
        GamesThatHaveRewardedObjects.RewardedLevelTypes.Add(MiniGameTypes.CarpetCleaning);
        GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount[MiniGameTypes.CarpetCleaning] = count;
    }

    private static void Standard3(FrameworkStageParts stage) => stage.Keys
        .Add(KeyCode.Alpha1, () => Press(Open<MicroGameManager>(), m => m._rewardedButton))
        .Add(KeyCode.Alpha2, () => Press(Open<MicroGameManager>(), m => m._buyMoneyButton))
        .Add(KeyCode.Alpha3, () => Press(Open<MicroGameManager>(), m => m._noThanksButton))
        .Caption("1 rewarded   2 buy   3 no thanks");

    /// <summary>The wheel of fortune before the first level: 1 free spin, 2 rewarded spin, 3 no thanks.</summary>
    [DemoScene("micro-wheel")]
    public static void Wheel()
    {
        var stage = Stage(() => { Items(); Order("\"3Aa\",\"Ab\",\"Ac\""); });
        stage.Keys
            .Add(KeyCode.Alpha1, () => DemoPointer.Click(Open<WheelOfFortuneManager>()?._freeSpinButton))
            .Add(KeyCode.Alpha2, () => Press(Open<WheelOfFortuneManager>(), m => m._rewardedButton))
            .Add(KeyCode.Alpha3, () => Press(Open<WheelOfFortuneManager>(), m => m._noThanksButton))
            .Caption("1 free spin   2 rewarded spin   3 no thanks");
    }

    /// <summary>The chest room at start: 1-6 the chests on places 1-6, 7 the mega chest, 8 more keys, 9 leave.</summary>
    [DemoScene("micro-chestroom")]
    public static void Chestroom()
    {
        var stage = Stage(() => { GameConfig.SetKeyUsingGames(["A"]); Order("\"8Aa\",\"Ab\",\"Ac\""); });
        ChestroomKeys(stage);
        stage.Keys.Caption("1-6 chests   7 mega chest   8 more keys   9 leave");
    }

    private static readonly KeyCode[] PlaceKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6];

    /// <summary>Taps the chest on a place of the open chest room (places count from 0).</summary>
    private static void TapChest(int place)
    {
        if (Open<ChestroomMicroGame>() is { } room && place < room._chestParents.Length)
            DemoPointer.Tap(room._chestParents[place].GetComponentInChildren<BaseChestBehaviour>(true)?.GetComponentInChildren<Collider>(true));
    }

    private static void ChestroomKeys(FrameworkStageParts stage)
    {
        for (int i = 0; i < PlaceKeys.Length; i++)
        {
            int place = i;
            stage.Keys.Add(PlaceKeys[i], () => TapChest(place));
        }
        stage.Keys
            .Add(KeyCode.Alpha7, () => DemoPointer.Tap(Open<ChestroomMicroGame>()?.GetComponentInChildren<RewardedChestBehaviour>(true)?.GetComponentInChildren<Collider>(true)))
            .Add(KeyCode.Alpha8, () => Press(Open<ChestroomMicroGame>(), m => m._rewardedButton))
            .Add(KeyCode.Alpha9, () => Press(Open<ChestroomMicroGame>(), m => m._noThanksButton));
    }

    /// <summary>The key system with a saved count of two: 1 taps the key balloon, whose key opens the chest room (then 1-9 as there).</summary>
    [DemoScene("micro-keys")]
    public static void Keys()
    {
        var stage = Stage(() => { GameConfig.SetKeyUsingGames(["A"]); Preferences.SetInt("__REWARDEDKEYKEY__", 2); });
        ChestroomKeys(stage);
        stage.Keys
            .Add(KeyCode.Alpha1, () =>
            {
                if (Open<ChestroomMicroGame>() is not null) TapChest(0);
                else DemoPointer.Tap(Open<ChestroomKeySystemMicroGame>()?._keyBubbleOverlayUI?._keyBubble?._collider);
            })
            .Caption("1 tap the key balloon   (then 1-9 as in the chest room)");
    }

    /// <summary>The two money balloons: 1 taps the primary, 2 the secondary balloon.</summary>
    [DemoScene("micro-balloons")]
    public static void Balloons()
    {
        var stage = Stage(() =>
        {
            GameConfig.SetPrimaryMoneyBubbleGames(["A"]);
            GameConfig.SetSecondaryMoneyBubbleGames(["A"]);
        });
        Floating3DRewardedMoneyBubbleUIElement? Balloon(OverlayTypes t) =>
            GameManager.UIManager?.GetOverlayUI<Floating3DRewardedMoneyBubbleOverlayUI>(t)?._floating3DItemOverlayUiElement as Floating3DRewardedMoneyBubbleUIElement;
        stage.Keys
            .Add(KeyCode.Alpha1, () => DemoPointer.Tap(Balloon(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI)?._collider))
            .Add(KeyCode.Alpha2, () => DemoPointer.Tap(Balloon(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI)?._collider))
            .Caption("1 primary balloon   2 secondary balloon");
    }

    /// <summary>The toolset: 1, 2, 3 press slots 0, 1, 2; M adds 100 banked money.</summary>
    [DemoScene("micro-toolset")]
    public static void Toolset()
    {
        var stage = Stage(() => { Items(); GameConfig.SetToolsetUsingGames(["A"]); });
        stage.Keys
            .Add(KeyCode.Alpha1, () => DemoPointer.Click(Open<ToolsetMicroGame>()?._toolsetNoThanksButton))
            .Add(KeyCode.Alpha2, () => DemoPointer.Click(Open<ToolsetMicroGame>()?._toolsetBuyMoneyButton))
            .Add(KeyCode.Alpha3, () => DemoPointer.Click(Open<ToolsetMicroGame>()?._toolsetRewardedButton))
            .Add(KeyCode.M, () => GameDataManager.OnBonusGameScored(100))
            .Caption("1 2 3 slots   M +100 money");
    }

    private static void Card(string order, bool money = false, bool character = false)
    {
        var stage = Stage(() =>
            {
                Items();
                if (character)
                    GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder([CustomizableCharacterData.HeadSlotTypes.FirstItem,
                        CustomizableCharacterData.HeadSlotTypes.SecondItem, CustomizableCharacterData.HeadSlotTypes.ThirdItem]);
                // Banked before start-up, as a bonus of 500 would have left it.
                if (money) Preferences.SetInt(GameDataBase.SCOREKEY, 500);
                Order(order);
            });
        Standard3(stage);
    }

    /// <summary>The item popup (rewarded): 1 rewarded, 3 no thanks.</summary>
    [DemoScene("micro-itempopup")]
    public static void ItemPopup() => Card("\"6Aa\",\"Ab\",\"Ac\"");

    /// <summary>The item popup bought with money (500 banked): 2 buy, 3 no thanks.</summary>
    [DemoScene("micro-itempopup-money")]
    public static void ItemPopupMoney() => Card("\"4Aa\",\"Ab\",\"Ac\"", money: true);

    /// <summary>The mystery box: 1 rewarded, 3 no thanks.</summary>
    [DemoScene("micro-mysterybox")]
    public static void MysteryBox() => Card("\"2Aa\",\"Ab\",\"Ac\"");

    /// <summary>The character popup (rewarded): 1 rewarded, 3 no thanks.</summary>
    [DemoScene("micro-character")]
    public static void Character() => Card("\"11Aa\",\"Ab\",\"Ac\"", character: true);

    /// <summary>The character popup bought with money (500 banked): 2 buy, 3 no thanks.</summary>
    [DemoScene("micro-character-money")]
    public static void CharacterMoney() => Card("\"12Aa\",\"Ab\",\"Ac\"", money: true, character: true);

    /// <summary>The progression bar, cycle 5, saved level index 3: F finishes the level.</summary>
    [DemoScene("micro-progression")]
    public static void Progression()
    {
        var stage = Stage(() => { GameConfig.SetProgressionCycle(5); Preferences.SetInt(GameDataBase.LEVELKEY, 3); });
        stage.Keys.Caption("F finish the level");
    }
}
