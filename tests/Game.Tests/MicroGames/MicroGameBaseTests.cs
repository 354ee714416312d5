/*
 * Checks the behaviour that micro games share: opening and closing, time scale, panel and light,
 * and the rewarded and buy buttons. Each test creates an Open, which starts a rig, opens one
 * ButtonMicroGame and gathers the results that MicroGameFinished reports. Presses and SDK events
 * then drive that micro game, and the tests read its Calls, the button state, the score and what
 * the test services recorded.
 */
using com.orvane.sdk;
using Game.Tests.Framework;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Rendering;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class MicroGameBaseTests
{
    private sealed class Open : IDisposable
    {
        public readonly FrameworkRig Rig;
        public readonly ButtonMicroGame Micro;
        public readonly List<bool> Finished = new();

        /// <summary>
        /// The order matters: money is banked once the rig runs, the template is registered and
        /// before has had its turn ahead of the opening, and Finished is subscribed early enough to
        /// catch a close. Two steps let the opening complete, and Single then fails if none or
        /// several are open.
        /// </summary>
        public Open(MicroGameTypes type = MicroGameTypes.MysteryBox, bool is2D = true, bool stayOpen = false, bool hidePanel = false,
            bool showMoney = false, int banked = 0, int prize = 150, Action<FrameworkRig>? before = null)
        {
            Rig = new FrameworkRig(new RigOptions { SetUpMiniGame = g => g.ObjectPrizeForRewardedObjectPopupWithMoney = prize });
            Rig.Build().Start();
            Rig.Game.Services.CompleteMediation();
            if (banked > 0) GameDataManager.OnBonusGameScored(banked);
            ButtonMicroGame.Register(Rig, type, is2D, stayOpen, hidePanel: hidePanel, showMoney: showMoney);
            before?.Invoke(Rig);
            MicroGameSystemManager.MicroGameFinished += Finished.Add;
            Rig.Micro.OpenMicroGame(Rig.Current!, type);
            Rig.Game.Step(2);
            Micro = (ButtonMicroGame)Rig.Micro.OpenMicroGames.Single();
        }

        public List<string> Events => Rig.Game.Analytics.Select(a => a.Name).ToList();
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The scale is 0 while the micro game is open. Setting it to 0.5 in between shows that closing
    /// writes back the remembered 1 and doesn't keep the current value. No step follows the close,
    /// so both callbacks and the finish report have to arrive within the call.
    /// </summary>
    [Fact]
    public void Activation_and_deactivation_run_their_steps_and_restore_the_earlier_time_scale()
    {
        using var o = new Open(hidePanel: true);
        var order = new List<string>();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(o.Micro.ButtonsUsable);
        Assert.Equal(150, o.Micro.Prize);
        Assert.Equal("CarpetCleaningMysteryBox", o.Micro.Placement);
        Time.timeScale = 0.5f; // something else changes it meanwhile
        o.Micro.BeforeDeactivatedFinished += () => order.Add("before");
        o.Micro.AfterDeactivatedFinished += () => order.Add("after");
        o.Micro.HandleMicroGameClosing(false);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { "before", "after" }, order);
        Assert.True(o.Micro.ButtonsBlocked);
        var complete = o.Rig.Game.Analytics.Where(a => a.Name == "GD_LevelComplete").ToList();
        Assert.Single(complete);
        Assert.Equal("MysteryBox", complete[0].Data!["ScreenName"]);
        Assert.Equal(true, complete[0].Options!["WithGameProgress"]);
        Assert.Equal(new[] { false }, o.Finished);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_game_panel_hides_while_open_and_shows_after_even_without_the_hide_flag(bool hide, bool showMoney)
    {
        // Assigned inside Open through before, which runs ahead of the opening, so the panel
        // already has the object when the micro game hides it.
        Platform.Scene.SceneObject hideable = null!;
        using var o = new Open(hidePanel: hide, showMoney: showMoney,
            before: r => hideable = r.Registry.GetPanelUI<MiniGameSystem.UI.GamePanelUI>(MiniGameSystem.UI.PanelTypes.GamePanel)!._hideableObjects = new Platform.Scene.SceneObject("Hideable"));
        var panel = o.Rig.Registry.GetPanelUI<MiniGameSystem.UI.GamePanelUI>(MiniGameSystem.UI.PanelTypes.GamePanel)!;
        var counter = panel.ParentGameObject!.GetComponentsInChildren<MiniGameSystem.UI.GamePanelFeedbackHandler>(true)[0];
        Assert.Equal(!hide, hideable.activeSelf);
        if (hide) Assert.Equal(showMoney, counter.sceneObject.activeInHierarchy);
        // Switched off by hand so that the row without the hide flag also proves the close turns
        // it on.
        hideable.SetActive(false);
        o.Micro.OnNoThanksClicked();
        Assert.True(hideable.activeSelf);
    }

    [Fact]
    public void A_3D_micro_game_lays_its_light_over_the_scene_and_opaque_black_keeps_the_default_ambient()
    {
        using var o = new Open(type: MicroGameTypes.Spinner, is2D: false);
        // The template's transparent black is a real colour, not "keep the default".
        Assert.Equal(new Platform.Math.Color(0, 0, 0, 0), RenderSettings.ambientLight);
        // This black has alpha 1, unlike the template's colour with alpha 0, and it selects the
        // default ambient when the settings are applied again.
        o.Micro._ambientColor = Platform.Math.Color.black;
        MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(o.Micro);
        Assert.Equal(MiniGameSystemManager.DefaultRenderSettings.AmbientColor, RenderSettings.ambientLight);
    }

    /// <summary>
    /// The press is still recorded as "rewarded event", but no ad is shown, so the buttons have to
    /// come back without waiting for a result.
    /// </summary>
    [Fact]
    public void Rewarded_press_without_an_ad_shows_the_toast_and_gives_the_buttons_back()
    {
        using var o = new Open();
        o.Rig.Game.Services.RewardedReady = false;
        o.Micro._rewardedButton!.Click();
        Assert.Contains(o.Rig.Game.Warnings, w => w.Message == "No video available!");
        Assert.True(o.Micro.ButtonsUsable);
        Assert.Empty(o.Rig.Game.Services.ShownRewarded);
        Assert.Equal(new[] { "rewarded event" }, o.Micro.Calls);
    }

    /// <summary>
    /// Three reports are sent in turn: another placement's leaves the buttons blocked, the own one
    /// unwatched frees them without closing, and the own one watched closes with true.
    /// </summary>
    [Fact]
    public void Rewarded_results_count_only_for_the_own_placement_and_when_watched()
    {
        using var o = new Open();
        o.Micro._rewardedButton!.Click();
        Assert.Equal(new[] { "CarpetCleaningMysteryBox" }, o.Rig.Game.Services.ShownRewarded);
        Assert.True(o.Micro.ButtonsBlocked);
        OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", ("CarpetCleaningSpinner", true));
        Assert.True(o.Micro.ButtonsBlocked);
        Assert.DoesNotContain("watched", o.Micro.Calls);
        OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", ("CarpetCleaningMysteryBox", false));
        Assert.True(o.Micro.ButtonsUsable);
        Assert.Empty(o.Finished);
        OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", ("CarpetCleaningMysteryBox", true));
        Assert.Contains("watched", o.Micro.Calls);
        Assert.Equal(new[] { true }, o.Finished);
    }

    /// <summary>
    /// The watched ad is acted on, yet nothing is reported as finished; the buttons have to be
    /// freed because the micro game remains for another press.
    /// </summary>
    [Fact]
    public void Staying_open_keeps_the_micro_game_after_a_watched_ad_with_usable_buttons()
    {
        using var o = new Open(stayOpen: true);
        o.Micro._rewardedButton!.Click();
        OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", ("CarpetCleaningMysteryBox", true));
        Assert.Contains("watched", o.Micro.Calls);
        Assert.Empty(o.Finished);
        Assert.False(o.Micro.IsClosing);
        Assert.True(o.Micro.ButtonsUsable);
    }

    /// <summary>
    /// Each array is one row of the theory: no report at all, hidden, display failed, and both in
    /// turn.
    /// </summary>
    public static TheoryData<string[]> AdEvents => new()
    {
        Array.Empty<string>(),
        new[] { "MediationInt_OnAdHiddenEvent" },
        new[] { "MediationInt_OnAdDisplayFailedEvent" },
        new[] { "MediationInt_OnAdHiddenEvent", "MediationInt_OnAdDisplayFailedEvent" },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void Buying_takes_the_price_once_at_the_press_whatever_the_interstitial_reports(string[] events)
    {
        using var o = new Open(banked: 500);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => false));
        o.Micro._buyMoneyButton!.Click();
        Assert.Equal(350, GameDataManager.Score);
        Assert.Equal(new[] { "money event", "bought" }, o.Micro.Calls);
        Assert.Single(o.Rig.Game.Services.ShownInterstitials);
        Assert.Equal(1, o.Rig.Game.Haptics.Calls.Count(c => c.Kind == "pattern" && c.Pattern == (int)HapticTypes.SoftImpact));
        // The price is gone before these arrive: 500 - 150 = 350. No row may take it again or
        // finish the micro game twice.
        foreach (var e in events) OrvaneSDK.SendSDKEvent(e, "");
        Assert.Equal(350, GameDataManager.Score);
        Assert.Equal(new[] { true }, o.Finished);
    }

    /// <summary>
    /// Each row sets one of two obstacles, an ad inside its gap or an ad that isn't ready, and
    /// either is enough to skip the ad. The purchase itself goes through: 500 - 150 = 350.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_interstitial_in_its_gap_or_not_ready_is_not_shown_by_a_purchase(bool ready, bool inGap)
    {
        using var o = new Open(banked: 500);
        o.Rig.Game.Services.InterstitialReady = ready;
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => inGap));
        o.Micro._buyMoneyButton!.Click();
        Assert.Empty(o.Rig.Game.Services.ShownInterstitials);
        Assert.Equal(350, GameDataManager.Score);
    }

    /// <summary>
    /// 100 is below the price of 150, so "money event" is recorded but "bought" isn't. Once the
    /// micro game has closed with false, the forced close with true must neither replace that
    /// result nor add a second.
    /// </summary>
    [Fact]
    public void Too_little_money_makes_the_buy_press_do_nothing_and_a_closing_micro_game_ignores_a_forced_close()
    {
        using var o = new Open(banked: 100);
        o.Micro._buyMoneyButton!.Click();
        Assert.Equal(100, GameDataManager.Score);
        Assert.Equal(new[] { "money event" }, o.Micro.Calls);
        Assert.Empty(o.Finished);
        o.Micro.OnNoThanksClicked();
        Assert.Equal(new[] { false }, o.Finished);
        o.Micro.ForceMicroGameClosing(true);
        Assert.Equal(new[] { false }, o.Finished);
    }
}
