using Game.Carpet;
using com.orvane.sdk;
using Content.Carpet;
using General.Customer.Scripts;
using Game.Testing;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Sdks.Network;
using Platform.Storage;

namespace EndToEnd.Tests;

/// <summary>The room's VIP customer (the sixth of the line, id 21), its rewarded ad and Skip, and the connection popup.</summary>
[Collection("engine")]
public class VipCustomerTests
{
    /// <summary>The serving position of the first VIP customer of the built-in order.</summary>
    private const int VipPosition = 5;

    /// <summary>
    /// Level index and day are both set to customerIndex before the first step, so the room opens
    /// at that customer. Passing a dictionary for remote, even an empty one, completes the remote
    /// config with true; leaving it null completes it with false.
    /// </summary>
    private static PlayedGame Start(int customerIndex, Dictionary<string, object?>? remote = null, bool rewardedReady = true)
    {
        var game = new PlayedGame();
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, customerIndex);
        Preferences.SetInt(CarpetCleaningMinigameManager.DayKey, customerIndex);
        Preferences.Save();
        game.Services.RewardedReady = rewardedReady;
        // The values have to be in place before CompleteRemoteConfig is called below, after the
        // first 20 frames.
        foreach (var (k, v) in remote ?? new()) game.Services.RemoteValues[k] = v;
        game.Step(20);
        game.Services.CompleteRemoteConfig(remote is not null);
        game.Step(30);
        game.WaitForLoadingScreen();
        return game;
    }

    /// <summary>
    /// Returns a live list that keeps growing after the call. Level tracking has its own event;
    /// other names arrive as the first item of the tuple sent with the analytics event, and a
    /// payload of another shape is ignored.
    /// </summary>
    private static List<string> RecordEvents()
    {
        var events = new List<string>();
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, () => events.Add(OrvaneEvent.LevelTracking.BEGIN_TRACKING));
        OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (object p) =>
        {
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e) events.Add(e.Item1);
        });
        return events;
    }

    /// <summary>
    /// Waits up to 12 s for the button to be active and scaled past 0.6. The daily reward calendar
    /// is closed afterwards, because a tap on a covered control throws.
    /// </summary>
    private static Platform.UI.Button WaitForVipButton(CustomerBot bot)
    {
        var ui = bot.Room.UIController!;
        var vip = ui._playButtonRewarded!;
        Assert.True(bot.WaitFor(() => vip.sceneObject.activeInHierarchy && vip.transform.localScale.X > 0.6f, 12f), "The VIP button never came up.");
        bot.CloseDailyRewardPopUp();
        // The rewarded button takes the place of the ordinary Play button, so the two must not be
        // up together.
        Assert.False(ui._playButton!.sceneObject.activeInHierarchy);
        return vip;
    }

    [Fact]
    public void A_served_vip_raises_the_vip_count_before_the_receipt_and_the_played_count_after_it()
    {
        using var game = Start(VipPosition);
        var bot = new CustomerBot(game.Host);
        var vip = WaitForVipButton(bot);
        var system = bot.Room.CurrentCarpetCleaningSystem!;
        var rig = CarpetRig.Attach(system);
        bot.Click(vip);
        Assert.Equal(["VIPCustomer"], game.Services.ShownRewarded);
        // The press only shows the ad. The job stays inactive until a result for the same
        // placement arrives, which the test sends itself on the next line.
        Assert.False(system.sceneObject.activeInHierarchy);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, ("VIPCustomer", true));
        // With claim false the bot stops right after Next, so the trace and counts are read while
        // the receipt is still unclaimed.
        bot.FinishJob(rig, claim: false);

        var trace = bot.Room.Trace;
        // IndexOf gives -1 for a missing entry, so requiring the first index to be at least 0 and
        // each later one to be greater also proves that all three were traced.
        int vipCount = trace.IndexOf("VIPCount"), receipt = trace.IndexOf("Receipt"), played = trace.IndexOf("PlayedVIPCount");
        Assert.True(vipCount >= 0 && receipt > vipCount && played > receipt, string.Join(",", trace));
        Assert.Equal(1, CustomerRoomManager.VIPCount);
        Assert.Equal(1, CustomerRoomManager.PlayedVIPCount);
        Assert.Equal(VipPosition + 1, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
        bot.ClaimReceipt();
        Assert.Single(bot.Room.GalleryManager!.Cards);
    }

    [Fact]
    public void On_the_game_s_own_ad_stand_in_the_player_watches_the_vip_video_to_its_reward_closes_it_and_serves_the_customer()
    {
        string folder = Path.Combine(Path.GetTempPath(), "carpetshop-vip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The save must exist before the host is built on this folder. It puts level index and
            // day at 5, as the other tests do through Preferences.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new
            {
                version = 1,
                values = new Dictionary<string, object>
                {
                    [CarpetCleaningMinigameManager.LevelIndexKey] = new { type = "int", value = VipPosition },
                    [CarpetCleaningMinigameManager.DayKey] = new { type = "int", value = VipPosition },
                },
            }));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new Platform.Testing.HeadlessHost(new Platform.Testing.HeadlessOptions { DataFolder = folder, BuildScene = Content.FrameworkScene.Build, LogToFile = false });
            for (float t = 0; host.World.Find("LoadingScreen") is not null && t < 15f; t += Platform.Testing.HeadlessHost.DefaultDelta) host.Step();
            var bot = new CustomerBot(host);

            var rig = bot.WatchVipAd();
            // A log record may have no kind; it then yields null instead of throwing.
            var ads = Platform.Sdks.SdkStandIns.Current.GetLog("ads").Records().Select(r => (op: r.GetProperty("op").GetString(), kind: r.TryGetProperty("kind", out var k) ? k.GetString() : null)).ToList();
            Assert.Contains(("Show", "rewarded"), ads);
            Assert.Contains(("Close", "rewarded"), ads);
            bot.FinishJob(rig);
            Assert.Equal(1, CustomerRoomManager.VIPCount);
            Assert.Equal(1, CustomerRoomManager.PlayedVIPCount);
            Assert.Equal(VipPosition + 1, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
            Assert.Single(bot.Room.GalleryManager!.Cards);
        }
        finally
        {
            // A file still in use must not turn a finished test into a failure, so an IOException
            // during the clean-up is dropped.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_skipped_vip_moves_level_and_day_on_without_receipt_card_or_photo_and_walks_out_after_two_and_a_half_seconds()
    {
        using var game = Start(VipPosition);
        var bot = new CustomerBot(game.Host);
        WaitForVipButton(bot);
        var skip = bot.Room.UIController!._skipButton!;
        Assert.True(bot.WaitFor(() => skip.sceneObject.activeInHierarchy && skip.transform.localScale.X > 0.9f, 4f));
        var line = bot.Room.CustomerManager;
        // The customer and its position are taken before the press, so the later comparisons
        // concern the one who was skipped.
        var leaving = line._goneCustomer!;
        var standing = leaving.transform.position;
        string folder = Application.persistentDataPath;

        bot.Click(skip);
        // A skip counts as a VIP met but not as one played: the first counter rises to 1 while the
        // second stays at 0.
        Assert.Equal(1, CustomerRoomManager.VIPCount);
        Assert.Equal(0, CustomerRoomManager.PlayedVIPCount);
        Assert.Equal(VipPosition + 1, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
        Assert.Equal(VipPosition + 1, Preferences.GetInt(CarpetCleaningMinigameManager.DayKey, 0));
        Assert.DoesNotContain("Receipt", bot.Room.Trace);
        Assert.Empty(game.Services.ShownRewarded);

        game.Host.StepSeconds(2.3f); // 2.3 s after Skip (the click took two frames)
        Assert.Equal(standing, leaving.transform.position);
        // This brings the time since Skip to about 2.8 s, so the two position checks bracket the
        // 2.5 s delay.
        game.Host.StepSeconds(0.5f);
        Assert.NotEqual(standing, leaving.transform.position);
        game.Host.StepSeconds(3f);
        Assert.False(bot.Room.Manager!.IsShowing);
        Assert.Empty(bot.Room.GalleryManager!.Cards);
        Assert.False(File.Exists(Path.Combine(folder, "0screenshot.txt")));
        Assert.False(PendingReceipt.Exists);
        // The label counts from one: the stored index is now 6, which reads DAY 7.
        Assert.Equal("DAY " + (VipPosition + 2), bot.Room.UIController._levelText!.text);
    }

    [Fact]
    public void Without_a_ready_ad_the_vip_button_says_so_and_a_declined_ad_leaves_the_customer_waiting()
    {
        using var game = Start(VipPosition, rewardedReady: false);
        var events = RecordEvents();
        var bot = new CustomerBot(game.Host);
        var vip = WaitForVipButton(bot);
        var system = bot.Room.CurrentCarpetCleaningSystem!;

        bot.Click(vip);
        var feedback = GameManager.UIManager!.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!;
        Assert.Equal("No video available!", feedback._feedbackText!.text);
        Assert.Empty(game.Services.ShownRewarded);

        game.Services.RewardedReady = true;
        // Drops what the first press recorded, so the events checked below come from the second
        // one.
        events.Clear();
        bot.Click(vip);
        Assert.Equal(["VIPCustomer"], game.Services.ShownRewarded);
        // False reports a video that earned no reward. The job must stay closed, both buttons stay
        // up, and neither the count nor the level index moves.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, ("VIPCustomer", false));
        game.Host.StepSeconds(3f);
        Assert.Contains(OrvaneEvent.LevelTracking.BEGIN_TRACKING, events);
        Assert.Contains("Custom_UI_Button_Play", events);
        Assert.False(system.sceneObject.activeInHierarchy);
        Assert.True(vip.sceneObject.activeInHierarchy);
        Assert.True(bot.Room.UIController!._skipButton!.sceneObject.activeInHierarchy);
        Assert.Equal(0, CustomerRoomManager.VIPCount);
        Assert.Equal(VipPosition, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
    }

    [Fact]
    public void With_vip_off_the_vip_customer_is_an_ordinary_one_and_the_vip_counts_stay()
    {
        using var game = Start(VipPosition, new() { ["UseVIP"] = false });
        Assert.False(MiniGameSystem.GameData.GameConfig.UseVIP);
        var bot = new CustomerBot(game.Host);
        var ui = bot.Room.UIController!;
        // Looks at each of 360 frames, 6 s at 60 a second, so that even a brief appearance of
        // either button fails the test.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            Assert.False(ui._playButtonRewarded!.sceneObject.activeInHierarchy || ui._skipButton!.sceneObject.activeInHierarchy);
            game.Step();
        }
        // This goes through the ordinary Play button and throws if that one never comes up.
        bot.ServeOneCustomer();
        game.Host.StepSeconds(4f);
        Assert.False(ui._playButtonRewarded!.sceneObject.activeInHierarchy);
        Assert.False(ui._skipButton!.sceneObject.activeInHierarchy);
        Assert.Equal(0, CustomerRoomManager.VIPCount);
        Assert.Equal(0, CustomerRoomManager.PlayedVIPCount);
        Assert.Equal(VipPosition + 1, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
    }

    [Fact]
    public void Offline_with_the_connection_popup_on_the_popup_opens_at_play_and_closes_when_the_network_is_back()
    {
        using var game = Start(0, new() { ["IsNoConnectionPopupActive"] = true });
        Assert.True(MiniGameSystem.GameData.GameConfig.IsNoConnectionPopupActive);
        var bot = new CustomerBot(game.Host);
        var play = bot.Room.UIController!._playButton!;
        Assert.True(bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f));
        bot.CloseDailyRewardPopUp();
        var popup = GameManager.UIManager!.GetPopupUI<NoConnectionPopupUI>(PopupTypes.NoConnectionPopup)!;
        Assert.False(popup.IsFullyOpen);

        // The network is cut only once Play is up, so it is the press that meets the missing
        // connection.
        NetworkReachabilityStandIn.Current.Reported = NetworkReachability.NotReachable;
        bot.Click(play);
        game.Host.StepSeconds(1f);
        Assert.True(popup.IsFullyOpen);
        // Two more seconds offline show that the popup does not close by itself with time.
        game.Host.StepSeconds(2f);
        Assert.True(popup.IsFullyOpen);

        NetworkReachabilityStandIn.Current.Reported = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Host.StepSeconds(1f);
        Assert.False(popup.IsFullyOpen);
        // An exact zero scale shows that the closing animation has run to its end.
        Assert.Equal(System.Numerics.Vector3.Zero, popup._popupParent!.localScale);
    }
}
