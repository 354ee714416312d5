/*
 * Checks when the daily reward is on offer, what the check event does to the popup and the button,
 * and how the meta root runs its controllers. Where a test needs saved state, it creates the
 * fixture, writes Preferences or claims, and then builds the DailyRig, whose constructor already
 * runs start-up. The tests raise the static events themselves and read the outcome from the rig's
 * components and the fixture's analytics.
 */
using MiniGameSystem.GameData;
using Platform.Storage;
using Tamblo.Zar.MetaContent;
using Tamblo.Zar.MetaContent.DailyReward;

namespace Game.Tests.DailyReward;

[Collection("engine")]
public sealed class ControllerTests
{
    private static readonly DateTime May1 = new(2024, 5, 1, 12, 0, 0);

    [Theory]
    [InlineData(0, 0, true, 0, false)]   // first run, no customer served
    [InlineData(0, 1, true, 0, true)]    // first run, after the first customer
    [InlineData(1, 0, true, 0, true)]    // second run ignores the level
    [InlineData(1, 0, true, 35, false)]  // all collected
    [InlineData(1, 5, false, 0, false)]  // switched off
    public void Availability(int earlierStarts, int customerIndex, bool active, int collected, bool expected)
    {
        using var game = new GameFixture();
        Preferences.SetInt("AppOpenCount", earlierStarts);
        Preferences.SetInt("CustomerLevelIndex", customerIndex);
        // The 35 claims lie 40 to 6 days before May 1, so the false comes from a used-up table and
        // not from a claim made today.
        if (collected > 0) DailyRig.StoreClaims(Enumerable.Range(0, collected).Select(i => May1.AddDays(i - 40)).ToArray());
        using var rig = new DailyRig(May1, game);
        GameConfig.IsDailyRewardActive = active;
        // Start-up adds one to the stored count, so a stored 0 makes this the first run.
        Assert.Equal(earlierStarts + 1, Preferences.GetInt("AppOpenCount"));
        Assert.Equal(expected, rig.Controller.IsAvailable());
        Assert.Equal(expected, Zar.Tamblo.Systems.MainMenu.MainMenu_UiStateController.GetDailyRewardButtonAvailable());
    }

    [Fact]
    public void A_due_reward_opens_the_popup_by_itself_and_the_button_opens_it_without_that_event()
    {
        using var game = new GameFixture();
        Preferences.SetInt("AppOpenCount", 3);
        using var rig = new DailyRig(May1, game);
        QivDailyRewardController.RaiseCheckDeservedReward();
        Assert.True(rig.PopUp.IsOpen);
        // The popup is still open here, yet the second check is logged as another opening, which
        // gives the count of 2.
        QivDailyRewardController.RaiseCheckDeservedReward();
        Assert.Equal(2, rig.Game.Analytics.Count(e => e.Name == "dr_popup_open"));
        Assert.True(rig.Button._shine!.sceneObject.activeSelf);
        rig.PopUp.CloseButtonClicked();
        rig.Button.Button.Click();
        Assert.True(rig.PopUp.IsOpen);
        Assert.Single(rig.Game.Analytics, e => e.Name == "dr_button_click");
        // Still 2, because an opening by the button is counted as dr_button_click instead.
        Assert.Equal(2, rig.Game.Analytics.Count(e => e.Name == "dr_popup_open"));
    }

    [Fact]
    public void Nothing_due_only_turns_the_shine_off()
    {
        using var game = new GameFixture();
        Preferences.SetInt("AppOpenCount", 3);
        DailyRig.StoreClaims(May1);
        using var rig = new DailyRig(May1, game);
        // Turned on first, so that the shine found off below is the work of the check.
        QivDailyRewardButton.RaiseShineActivityChanged(true);
        QivDailyRewardController.RaiseCheckDeservedReward();
        Assert.False(rig.PopUp.IsOpen);
        Assert.False(rig.Button._shine!.sceneObject.activeSelf);
        Assert.DoesNotContain(rig.Game.Analytics, e => e.Name == "dr_popup_open");
    }

    [Fact]
    public void The_meta_root_starts_the_reward_manager_first_and_a_failure_reaches_the_caller()
    {
        using var game = new GameFixture();
        var root = new Platform.Scene.SceneObject(game.World, "Meta");
        var meta = root.AddComponent<MetaManager>();
        var order = new List<string>();
        meta.RewardManager = root.AddComponent<ThrowingRewards>();
        meta.DailyRewardController = root.AddComponent<QivDailyRewardController>();
        Assert.Throws<InvalidOperationException>(meta.Init);
        // The throw comes before the daily reward controller starts, so the run is not counted.
        Assert.Equal(0, Preferences.GetInt("AppOpenCount"));
        Assert.Equal(new MetaController[] { meta.RewardManager, meta.DailyRewardController }, meta.MetaControllers);
    }

    private sealed class ThrowingRewards : QivRewardManager
    {
        public override void Init() => throw new InvalidOperationException("reward manager");
    }

    [Fact]
    public void Rewards_of_other_families_and_coin_days_start_nothing()
    {
        using var rig = new DailyRig(May1);
        rig.Rewards.GiveReward(new RewardItem("Other", 5));
        // A style name alone is not enough; the first argument has to be DailyReward as well.
        rig.Rewards.GiveReward(new QivRewardItem("Other", 1, "DoorHalloween", 28));
        rig.Rewards.GiveReward(new QivRewardItem("DailyReward", 150, "Coin", 1));
        Assert.Equal(Zar.Tamblo.Systems.DecorationMenu.Scripts.ItemType.None, rig.Rewards._newItem);
    }
}
