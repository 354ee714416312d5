/*
 * Plays the wheel of fortune micro game from the free spin to its finish, with a free wheel and a
 * rewarded wheel from WheelTests.BuildWheel. The usual path is a free spin, a switch to the
 * rewarded wheel after about six seconds, then either an ad and a second spin or a refusal. Tests
 * advance time in fixed steps and send ad results by hand. The value in Finished tells whether the
 * player was rewarded.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class WheelOfFortuneTests
{
    /// <summary>
    /// The index is not the item id here: the rewarded test expects item 2 to show entry 1, "Turbo
    /// Squeegee".
    /// </summary>
    private static readonly string[] Pictures = ["Golden Brush", "Turbo Squeegee", "Steam Jet"];

    /// <summary>
    /// mainSliceAnimation reaches only the rewarded wheel. When true, its gold slice waits for a
    /// "Finished" animation event, which the test must send itself.
    /// </summary>
    private static Func<SceneObject> Template(bool mainSliceAnimation = false) => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Wheel room", is2D: false);
        var m = holder.AddComponent<WheelOfFortuneManager>();
        m._mainObject = main;
        m._hideGamePanel = true;
        var level = main.AddComponent<WheelOfFortuneLevelManager>();
        level.SoftWheel = WheelTests.BuildWheel<SoftWheel>("Free wheel", main.transform, [50, 100, 150, 200, 300, 500]);
        // The first amount belongs to the gold slice, so it pays 1000 when there is no item to
        // give.
        level.RewardedWheel = WheelTests.BuildWheel<RewardedWheel>("Mega wheel", main.transform, [1000, 250, 400, 500, 600, 800], mainSliceAnimation);
        level.TurnButton = Button3D("Turn", main);
        level.RewardedButton = Button3D("Rewarded", main);
        level.NoThanksButton = Button3D("No thanks", main);
        m._currentLevel = level;
        m._freeSpinButton = MicroRig.Button("SPIN!", main);
        m._rewardedButton = MicroRig.Button("Spin the Mega Wheel", main);
        m._noThanksButton = MicroRig.Button("No thanks", main);
        return root;
    };

    private static Wheel3DButton Button3D(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<Wheel3DButton>();
    }

    /// <summary>
    /// With items: 0 there is nothing to unlock, so the gold slice falls back to money; the default
    /// of 4 leaves ids 1 to 3 locked.
    /// </summary>
    private static MicroRig Rig(int items = 4, int lockedFrom = 1) => new(items: items, pictures: Pictures,
        setUp: g => { g._hasRewardedObjects = true; g.RewardedObjectsShowIs2D = true; });

    [Fact]
    public void The_free_spin_works_once_pays_its_slice_and_reports_the_last_spin_once()
    {
        using var m = Rig(items: 0);
        var wheel = m.Open<WheelOfFortuneManager>(MicroGameTypes.Spinner, Template());
        Assert.False(wheel._rewardedButton!.sceneObject.activeSelf);
        // A fixed seed makes the run repeatable. The winning slice is read back after the click,
        // so the test need not know which one the seed gives.
        RandomSource.Current.Reseed(11);
        wheel._freeSpinButton!.Click();
        var slice = wheel.CurrentWheel!.SelectedSlice!;
        // A second press during the spin; the single LastSpin event below shows that it started
        // nothing.
        wheel._freeSpinButton.Click();
        Assert.False(wheel._freeSpinButton.sceneObject.activeSelf);
        // Five seconds cover the three-second rotation and the payout that follows it.
        m.Game.Host.StepSeconds(5f);
        Assert.Equal(slice.Money, GameDataManager.Score);
        Assert.Single(m.Events, e => e == "GD_Wheel_LastSpin_Completed");
        // The switch to the rewarded wheel, with its buttons, comes only after this further delay.
        m.Game.Host.StepSeconds(1.2f);
        Assert.True(wheel.CurrentIsRewarded);
        Assert.True(wheel._rewardedButton.sceneObject.activeSelf);
        Assert.True(wheel._noThanksButton!.sceneObject.activeSelf);
        Assert.True(wheel._currentLevel!.RewardedButton!.sceneObject.activeSelf);
        // The framework's closing step leaves the wheel alone.
        wheel.HandleMicroGameClosing(false);
        Assert.Empty(m.Finished);
    }

    [Fact]
    public void The_rewarded_spin_with_a_locked_item_lands_on_the_gold_slice_and_selects_the_item()
    {
        using var m = Rig();
        // Unlocking ids 1 and 3 leaves 2 as the only locked item, which makes the wheel's choice
        // of item certain.
        for (int id = 1; id < 4; id++) if (id != 2) GameDataManager.SetRewardedItemData(MiniGameTypes.CarpetCleaning, id, ItemStatus.Unlock);
        var wheel = m.Open<WheelOfFortuneManager>(MicroGameTypes.Spinner, Template());
        Assert.Equal(2, wheel._itemToChange);
        var mega = (RewardedWheel)wheel._currentLevel!.RewardedWheel!;
        Assert.Equal("Turbo Squeegee", mega._mainSlice!._objImage!.sprite!.name);
        wheel._freeSpinButton!.Click();
        // Long enough for the free spin and the switch to the rewarded wheel, about 6.2 seconds in
        // the test above.
        m.Game.Host.StepSeconds(6.5f);
        wheel._rewardedButton!.Click();
        Assert.Contains("UI_Button_Rewarded_SpinMega", m.Events);
        Assert.Equal(new[] { "CarpetCleaningSpinner" }, m.Game.Services.ShownRewarded);
        MicroRig.Rewarded("CarpetCleaningSpinner", true);
        Assert.Same(mega.Slices[0], mega.SelectedSlice);
        // Taken after the free spin has paid, so an unchanged score later proves that the gold
        // slice gave the item instead of its 1000.
        int before = GameDataManager.Score;
        m.Game.Host.StepSeconds(4.6f);
        Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 2));
        Assert.Equal(ItemStatus.Unlock, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 0));
        Assert.Equal(before, GameDataManager.Score);
        Assert.Empty(m.Finished);
        // The item is granted by 4.6 seconds, but the finish is reported only by 5.2.
        m.Game.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { true }, m.Finished);
        Assert.Single(m.Events, e => e == "GD_Wheel_LastSpin_Completed");
    }

    [Fact]
    public void No_thanks_shrinks_the_rewarded_wheel_in_half_a_second_and_finishes_unrewarded()
    {
        using var m = Rig();
        var wheel = m.Open<WheelOfFortuneManager>(MicroGameTypes.Spinner, Template());
        wheel._freeSpinButton!.Click();
        m.Game.Host.StepSeconds(6.5f);
        wheel._noThanksButton!.Click();
        Assert.Contains("UI_Button_SpinMega_NoThanks", m.Events);
        // The shrink takes half a second, so the game is still open at 0.4 seconds and finished at
        // 0.6.
        m.Game.Host.StepSeconds(0.4f);
        Assert.Empty(m.Finished);
        m.Game.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { false }, m.Finished);
        for (int id = 1; id < 4; id++) Assert.Equal(ItemStatus.Lock, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, id));
    }

    [Fact]
    public void Without_a_locked_item_the_gold_slice_on_its_animation_path_pays_money_and_keeps_the_selection()
    {
        using var m = Rig(items: 0);
        var wheel = m.Open<WheelOfFortuneManager>(MicroGameTypes.Spinner, Template(mainSliceAnimation: true));
        wheel._freeSpinButton!.Click();
        m.Game.Host.StepSeconds(6.5f);
        int banked = GameDataManager.Score;
        // Find a seed whose spin lands on the gold slice.
        var mega = wheel._currentLevel!.RewardedWheel!;
        // The first number a spin draws is the slice index, 0 to 5, so a seed whose first draw is
        // 0 lands on the gold slice. If the wheel drew anything earlier, this search would pick
        // wrong seeds.
        int seed = Enumerable.Range(0, 100).First(s => { RandomSource.Current.Reseed(s); return RandomSource.Current.NextInt(0, 6) == 0; });
        // The search has already used up a draw, so the seed must be set again before the spin.
        RandomSource.Current.Reseed(seed);
        wheel._rewardedButton!.Click();
        MicroRig.Rewarded("CarpetCleaningSpinner", true);
        Assert.Same(mega.Slices[0], mega.SelectedSlice);
        m.Game.Host.StepSeconds(3.2f);
        // By 3.2 seconds the rotation is over and the slice is waiting for its animation; this
        // event releases the 1000.
        mega.Slices[0].GetComponent<MiniGameSystem.Utilities.AnimEventTriggerDetector>()!.OnAnimEvent("Finished");
        Assert.Equal(banked + 1000, GameDataManager.Score);
        m.Game.Host.StepSeconds(1.7f);
        Assert.Equal(new[] { true }, m.Finished);
    }

    [Fact]
    public void Outside_a_level_the_wheel_offers_no_item_and_warns()
    {
        using var m = Rig();
        // Kept before the current manager is cleared below, because OpenMicroGame still needs it.
        var current = m.Rig.Current!;
        m.Rig.System.PauseMinigame(true);
        // The template is registered under the micro game's prefix and type by hand, since this
        // test opens the game directly and not through m.Open.
        Platform.Assets.Assets.Register(new Template(Framework.FrameworkRig.MicroPrefix + MicroGameTypes.Spinner, Template()));
        // Clearing the property by reflection creates the state under test: a wheel opened with no
        // current mini game to take an item from.
        typeof(MiniGameSystemManager).GetProperty(nameof(MiniGameSystemManager.CurrentMiniGameManager))!.SetValue(null, null);
        m.Rig.Micro.OpenMicroGame(current, MicroGameTypes.Spinner);
        m.Game.Step(2);
        var wheel = (WheelOfFortuneManager)m.Rig.Micro.OpenMicroGames.Single();
        Assert.False(((RewardedWheel)wheel._currentLevel!.RewardedWheel!)._notPickedYet);
        Assert.Contains(m.Game.Warnings, w => w.Message.Contains("without a current mini game"));
    }
}
