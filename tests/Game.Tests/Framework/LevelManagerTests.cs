/*
 * Exercises the LevelManager from ordering records to loading, scoring, completing and restarting
 * levels. Apart from the pure ordering test, each case prepares a FrameworkRig with remote values,
 * preferences or ad state, attaches its handlers, then builds and starts the rig and steps frames.
 * Results are read from LevelManager.Session, the current probe game, the logs and counters fed by
 * static events. Handlers that count loads are attached before Start, because the first level
 * loads during it.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Sdks.Network;
using Platform.Scene;
using Platform.Storage;

namespace Game.Tests.Framework;

/// <summary>
/// Session, events and preferences are static, so these tests must not run in parallel with other
/// classes that use the engine.
/// </summary>
[Collection("engine")]
public class LevelManagerTests
{
    private static List<LevelIDs> Ids(List<LevelData> records) => records.Select(r => r.LevelID).ToList();

    /// <summary>
    /// The order decides the result. Aa picks the record at index 0 and not the later one with
    /// level 5, Ab has no record and is skipped, and the second Aa picks the same record again. Ac
    /// is absent from the order and is dropped, which leaves two references to one object.
    /// </summary>
    [Fact]
    public void Ordering_walks_the_order_takes_the_first_record_of_each_id_and_skips_unknown_ids()
    {
        var records = new List<LevelData> { FrameworkRig.Record(LevelIDs.Aa, 0), FrameworkRig.Record(LevelIDs.Ac), FrameworkRig.Record(LevelIDs.Aa, 5) };
        var ordered = LevelManager.OrderLevels(records, [LevelIDs.Aa, LevelIDs.Ab, LevelIDs.Aa]);
        Assert.Equal(new[] { LevelIDs.Aa, LevelIDs.Aa }, Ids(ordered));
        Assert.All(ordered, r => Assert.Same(records[0], r));
    }

    [Fact]
    public void A_remote_order_without_records_falls_back_to_the_local_order()
    {
        using var rig = new FrameworkRig();
        // The rig's only record is Aa, so this remote order matches nothing. The error is logged,
        // yet the level still starts from the local order.
        rig.Game.Services.RemoteValues["LevelOrder"] = "\"Ab\"";
        rig.Build().Start();
        Assert.Contains("No Levels Found!", rig.Messages(LogLevel.Error));
        Assert.Equal(LevelIDs.Aa, LevelManager.Session!.CurrentLevelID);
        Assert.NotNull(rig.Current);
    }

    /// <summary>
    /// With three records a saved index of 7 wraps to 7 % 3 = 1, which selects Ab and its mini game
    /// level 11. CurrentLevelIndex keeps the unwrapped 7, so progress goes on counting past the end
    /// of the list.
    /// </summary>
    [Fact]
    public void A_saved_index_past_the_list_wraps_for_the_record_but_not_for_the_session_index()
    {
        using var rig = new FrameworkRig(new RigOptions { Levels = [FrameworkRig.Record(LevelIDs.Aa, 10), FrameworkRig.Record(LevelIDs.Ab, 11), FrameworkRig.Record(LevelIDs.Ac, 12)] });
        rig.Game.Services.RemoteValues["LevelOrder"] = "\"Aa\",\"Ab\",\"Ac\"";
        Preferences.SetInt("__FISHLEVELSAVEKEY__", 7);
        rig.Build().Start();
        var s = LevelManager.Session!;
        Assert.Equal((LevelIDs.Ab, 7, 1, 11, "A"), (s.CurrentLevelID, s.CurrentLevelIndex, s.ModdedLevelIndex, s.MiniGameLevelIndex, s.GameType));
        Assert.Equal(11, rig.Current!.LastLevelIndex);
    }

    public enum AdEnd { Hidden, DisplayFailed, TimeOut }

    /// <summary>
    /// An ad that is ready and outside its gap is shown first, and neither loading nor tracking
    /// begins until it is hidden, fails to display or times out.
    /// </summary>
    [Theory]
    [InlineData(AdEnd.Hidden)]
    [InlineData(AdEnd.DisplayFailed)]
    [InlineData(AdEnd.TimeOut)]
    public void A_ready_interstitial_holds_the_level_start_until_it_ends(AdEnd end)
    {
        using var rig = new FrameworkRig();
        rig.Game.Services.CompleteMediation();
        rig.Game.Services.InterstitialReady = true;
        // Bound before Build, so the answer is available when the level start asks whether the ad
        // is still in its gap.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => false));
        int loads = 0, tracks = 0;
        LevelManager.LevelDataLoaded += _ => loads++;
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, () => tracks++);
        rig.Build().Start(10);
        Assert.Equal(new[] { "NOT-SET" }, rig.Game.Services.ShownInterstitials);
        Assert.Equal((0, 0), (loads, tracks));
        switch (end)
        {
            case AdEnd.Hidden: OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, (object)"ad"); break;
            case AdEnd.DisplayFailed: OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAY_FAILED_EVENT, (object)"error"); break;
            case AdEnd.TimeOut:
                // At 60 frames a second this is 29 seconds, still under the 30 second limit. The
                // next 90 frames add 1.5 seconds and cross it.
                rig.Game.Step(60 * 29);
                Assert.Equal(0, loads);
                rig.Game.Step(90);
                Assert.Contains(rig.Messages(LogLevel.Warning), m => m.Contains("30 s"));
                break;
        }
        rig.Game.Step(3);
        Assert.Equal((1, 1), (loads, tracks));
        // Late events and a further 31 seconds must not start the level again: whichever ending
        // comes first is the only one that counts.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, (object)"late");
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAY_FAILED_EVENT, (object)"late");
        rig.Game.Step(60 * 31);
        Assert.Equal((1, 1), (loads, tracks));
        Assert.NotNull(rig.Current);
    }

    /// <summary>
    /// Each row fails one condition: the first has no ad ready, the second has one ready but still
    /// in its gap. In both the level loads once and no ad is shown.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_interstitial_not_ready_or_in_its_gap_starts_the_level_at_once(bool ready, bool inGap)
    {
        using var rig = new FrameworkRig();
        rig.Game.Services.CompleteMediation();
        rig.Game.Services.InterstitialReady = ready;
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => inGap));
        int loads = 0;
        LevelManager.LevelDataLoaded += _ => loads++;
        rig.Build().Start();
        Assert.Equal(1, loads);
        Assert.Empty(rig.Game.Services.ShownInterstitials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_without_a_loadable_mini_game_is_reported_once_per_record_and_gives_up(bool invalidAddress)
    {
        var options = new RigOptions();
        if (!invalidAddress) options.SetUpMiniGame = g => g.sceneObject.world.DestroyImmediate(g.sceneObject);
        using var rig = new FrameworkRig(options);
        // The change has to follow the rig's constructor, which registers the valid template. One
        // case removes the address; the other replaces the template with an object that has no
        // mini game manager.
        if (invalidAddress) Platform.Assets.Assets.Catalog.Unregister(FrameworkRig.TemplateAddress);
        else Platform.Assets.Assets.Register(new Template(FrameworkRig.TemplateAddress, () => new SceneObject("No manager")));
        rig.Build().Start(10);
        var reports = rig.Game.Analytics.Where(a => a.Name == "CG_MGS_NoMinigame_Exception").ToList();
        // The list has one record, so ten frames must produce one report and not one for each
        // attempt or frame.
        Assert.Single(reports);
        Assert.Equal(0, reports[0].Data!["LevelIndex"]);
        Assert.Equal(LevelIDs.Aa, reports[0].Data!["LevelTag"]);
        Assert.Null(reports[0].Options);
        var exceptions = rig.Messages(LogLevel.Exception);
        if (invalidAddress) Assert.Contains(exceptions, m => m.Contains("Address of minigame is not valid"));
        Assert.Contains(exceptions, m => m.Contains("NO COMPATIBLE MINI GAME, ABORTING!!"));
        Assert.Contains("No loadable level in the level list", rig.Messages(LogLevel.Error));
        Assert.Null(rig.Current);
    }

    [Fact]
    public void Scores_grow_the_session_and_are_relayed_once()
    {
        using var rig = new FrameworkRig();
        rig.Build().Start();
        var scored = new List<int>();
        var other = new List<int>();
        LevelManager.Scored += (a, _) => scored.Add(a);
        LevelManager.NonMiniGameRelatedScoreUpdated += (a, _) => other.Add(a);
        // Read after Start, so the check covers only the changes made here: 10 + 5 - 3 = 12.
        int start = LevelManager.Session!.Score;
        rig.Current!.GainScore(10, [FeedbackType.EmojiFeedback]);
        rig.Current.GainScore(5, null);
        GameDataManager.OnSpendMoney(3);
        // Points from the mini game arrive through Scored, while spending arrives as a negative
        // amount through the other event. Neither list may contain the other's values or a repeat.
        Assert.Equal(new[] { 10, 5 }, scored);
        Assert.Equal(new[] { -3 }, other);
        Assert.Equal(start + 12, LevelManager.Session.Score);
    }

    /// <summary>
    /// The session reads the played flag when it is created. Completion writes the preference, but
    /// the running session still says false; the next level's new session reads true, since both
    /// records use the same mini game type.
    /// </summary>
    [Fact]
    public void Completion_writes_the_played_flag_while_the_session_keeps_its_snapshot_and_the_next_level_follows()
    {
        using var rig = new FrameworkRig(new RigOptions { Levels = [FrameworkRig.Record(LevelIDs.Aa), FrameworkRig.Record(LevelIDs.Ab)] });
        rig.Game.Services.RemoteValues["LevelOrder"] = "\"Aa\",\"Ab\"";
        var restarted = new List<bool>();
        LevelManager.LevelDataLoaded += r => restarted.Add(r);
        object? completed = null;
        LevelManager.LevelSessionCompleted += p => completed = p;
        rig.Build().Start();
        rig.Current!.FinishMiniGame(true, 0f, null);
        rig.Game.Step(60);
        Assert.NotNull(completed);
        Assert.Equal(1, Preferences.GetInt("MiniGamePlayed_A", 0));
        Assert.False(LevelManager.Session!.HasPlayedThisMiniGameBefore);

        rig.Level.LoadNextLevel();
        rig.Game.Step(5);
        Assert.Equal(1, LevelManager.Session.CurrentLevelIndex);
        // Two loads, neither marked as a restart, because moving on to the next level is not one.
        Assert.Equal(new[] { false, false }, restarted);
        Assert.True(LevelManager.Session.HasPlayedThisMiniGameBefore);
    }

    /// <summary>
    /// A restart keeps index 0 and reports true to LevelDataLoaded, but it does not reuse the mini
    /// game: a new instance is current and the first one has been destroyed.
    /// </summary>
    [Fact]
    public void A_restart_reloads_the_same_index_as_restarted()
    {
        using var rig = new FrameworkRig();
        var restarted = new List<bool>();
        LevelManager.LevelDataLoaded += r => restarted.Add(r);
        int levelRestarts = 0;
        LevelManager.LevelRestarted += () => levelRestarts++;
        rig.Build().Start();
        var first = rig.Current!;
        GamePanelUI.RaiseRestartLevelClicked();
        rig.Game.Step(5);
        Assert.Equal(new[] { false, true }, restarted);
        Assert.Equal(1, levelRestarts);
        Assert.Equal(0, LevelManager.Session!.CurrentLevelIndex);
        Assert.NotSame(first, rig.Current);
        Assert.False(World.IsAlive(first));
    }

    [Fact]
    public void With_the_popup_switch_on_and_no_network_the_popup_stays_up_beside_a_started_level()
    {
        using var rig = new FrameworkRig();
        rig.Game.Services.RemoteValues["IsNoConnectionPopupActive"] = true;
        // Set before Build, so the connection is already missing when the checker wakes.
        NetworkReachabilityStandIn.Current.Reported = NetworkReachability.NotReachable;
        int loads = 0;
        LevelManager.LevelDataLoaded += _ => loads++;
        rig.Build().Start(10);
        // The missing connection does not hold back the level. The popup is open although
        // ActivePopupType is null, so that property cannot be used to detect it.
        Assert.Equal(1, loads);
        Assert.True(rig.Popup.IsOpen);
        Assert.Null(UIManager.ActivePopupType);
        rig.Game.Step(30);
        Assert.True(rig.Popup.IsOpen);
        // Any reachable state will do; carrier data is enough to close the popup within two
        // frames.
        NetworkReachabilityStandIn.Current.Reported = NetworkReachability.ReachableViaCarrierDataNetwork;
        rig.Game.Step(2);
        Assert.False(rig.Popup.IsOpen);
    }
}
