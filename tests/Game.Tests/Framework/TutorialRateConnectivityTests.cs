/*
 * Covers the tutorial hand, the rate-us prompt and the connection check on a started FrameworkRig.
 * Hand tests pass movements to TutorialManager's static ShowHand, HideHand and
 * RestartTutorialHand, then read the overlay's hand transform and LastHand. Rate-us tests set
 * remote values before Build, because the managers take them up during start-up, and then count
 * the rating events. Times are given in seconds but stepped in frames, 60 to the second.
 */
using System.Numerics;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Sdks.Network;
using Platform.Scene;
using static MiniGameSystem.Managers.TutorialManager;

namespace Game.Tests.Framework;

[Collection("engine")]
public class TutorialRateConnectivityTests
{
    /// <summary>
    /// The path always runs from x = -1 to x = 1, so tests can replace one movement with another
    /// and still expect the same end point.
    /// </summary>
    private static HandMovementData Movement(Camera camera, HandActionTypes action, LoopTypes loop, float time = 0.5f) =>
        new(camera, action, new Vector3(-1, 0, 0), new Vector3(1, 0, 0), loop, time);

    /// <summary>
    /// Starts a rig whose remote list of hand games contains "A", which lets the hand show for the
    /// running mini game; with listed false, ShowHand has no effect. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static FrameworkRig StartedWithHand(bool listed = true)
    {
        var rig = new FrameworkRig();
        if (listed) rig.Game.Services.RemoteValues["TutorialHandGames"] = "\"A\"";
        return rig.Build().Start();
    }

    /// <summary>
    /// activeInHierarchy also counts the hand as hidden when a parent, such as the overlay, is
    /// inactive.
    /// </summary>
    private static bool HandShown(FrameworkRig rig) => rig.Hand._handTransform!.sceneObject.activeInHierarchy;

    [Fact]
    public void Initialize_leaves_the_overlay_open_with_the_hand_hidden()
    {
        using var rig = StartedWithHand();
        Assert.True(UIManager.IsOverlayOpen(OverlayTypes.TutorialHandOverlayUI));
        Assert.True(rig.Hand.IsOpen);
        Assert.False(HandShown(rig));
    }

    [Fact]
    public void The_hand_shows_only_for_listed_game_types_and_once_initialised()
    {
        // The first rig is disposed before the second is built, because both work through the same
        // static managers.
        using (var rig = StartedWithHand(listed: false))
        {
            ShowHand(Movement(rig.Current!.MiniGameCamera, HandActionTypes.Click, LoopTypes.None));
            Assert.False(HandShown(rig));
            Assert.Null(LastHand);
        }
        using (var rig = new FrameworkRig().Build())
        {
            // Without Start there is no mini game to lend its camera, so one is made by hand.
            // LastHand staying null shows that the call was dropped, not stored for later.
            ShowHand(Movement(new SceneObject("Cam").AddComponent<Camera>(), HandActionTypes.Click, LoopTypes.None));
            Assert.Null(LastHand);
        }
    }

    [Fact]
    public void Hide_then_restart_shows_nothing_and_a_new_show_clears_the_finished_state()
    {
        using var rig = StartedWithHand();
        var data = Movement(rig.Current!.MiniGameCamera, HandActionTypes.Click, LoopTypes.Normal);
        ShowHand(data);
        Assert.True(HandShown(rig));
        HideHand();
        Assert.False(HandShown(rig));
        // HideHand marks the movement as finished, so a restart has nothing to play. The next
        // ShowHand clears that mark, and a restart then works even after the overlay has been
        // closed and reopened.
        RestartTutorialHand();
        Assert.False(HandShown(rig));
        ShowHand(data);
        rig.Registry.CloseOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        rig.Registry.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        RestartTutorialHand();
        Assert.True(HandShown(rig));
    }

    [Fact]
    public void A_pause_hides_the_running_hand_and_the_resume_plays_it_again()
    {
        using var rig = StartedWithHand();
        ShowHand(Movement(rig.Current!.MiniGameCamera, HandActionTypes.Click, LoopTypes.Normal));
        rig.System.PauseMinigame(true);
        Assert.False(rig.Hand.IsOpen);
        rig.Game.Step(30);
        rig.System.ResumeMinigame(true);
        Assert.True(rig.Hand.IsOpen);
        Assert.True(HandShown(rig));
        // After HideHand the same pause and resume bring nothing back: a resume replays only a
        // movement that was still running.
        HideHand();
        rig.System.PauseMinigame(true);
        rig.System.ResumeMinigame(true);
        Assert.False(HandShown(rig));
    }

    [Fact]
    public void Show_tutorial_twice_within_its_delay_shows_only_the_second_phase()
    {
        using var rig = StartedWithHand();
        var camera = rig.Current!.MiniGameCamera;
        var handler = new SceneObject("Tutorial").AddComponent<EasyTutorialHandler>();
        Transform Point(float x) { var o = new SceneObject("P"); o.transform.position = new Vector3(x, 0, 0); return o.transform; }
        handler._tutorialPhases.Add(new EasyTutorialHandler.HandMovementDataWithTransforms { RenderingCamera = camera, HandActionType = HandActionTypes.Click, FromObject = Point(-1), ToObject = Point(0), Time = 0.3f });
        handler._tutorialPhases.Add(new EasyTutorialHandler.HandMovementDataWithTransforms { RenderingCamera = camera, HandActionType = HandActionTypes.Drag, FromObject = Point(1), ToObject = Point(2), Time = 0.3f });
        // The delay of 0.5 seconds is 30 frames. The second call comes at frame 10, while the
        // first is still waiting, and is due at frame 40; the 60 frames that follow outlast both.
        handler.ShowTutorial(0, 0.5f);
        rig.Game.Step(10);
        handler.ShowTutorial(1, 0.5f);
        rig.Game.Step(60);
        Assert.Equal(HandActionTypes.Drag, LastHand!.HandActionType);
        handler.Finish();
        Assert.False(HandShown(rig));
    }

    [Fact]
    public void A_click_played_once_ends_at_the_end_point()
    {
        using var rig = StartedWithHand();
        var camera = rig.Current!.MiniGameCamera;
        var data = Movement(camera, HandActionTypes.Click, LoopTypes.None, 0.5f);
        ShowHand(data);
        rig.Game.Step(60);
        // A viewport point runs from 0 to 1 across the camera's view, so multiplying it by the
        // overlay's size gives the anchored position the hand should have. The 60 frames stepped
        // are twice the movement's 0.5 seconds.
        var size = ((Platform.UI.RectTransform)rig.Hand.transform).rect.size;
        var vp = camera.WorldToViewportPoint(data.EndWorldPos);
        var end = rig.Hand._handTransform!.anchoredPosition;
        Assert.Equal(vp.X * size.X, end.X, 1);
        Assert.Equal(vp.Y * size.Y, end.Y, 1);
    }

    [Fact]
    public void A_normal_drag_loop_repeats_every_two_point_eight_seconds_and_a_new_movement_replaces_it()
    {
        using var rig = StartedWithHand();
        var camera = rig.Current!.MiniGameCamera;
        var data = Movement(camera, HandActionTypes.Drag, LoopTypes.Normal, 0.8f);
        var hand = rig.Hand._handTransform!;
        var size = ((Platform.UI.RectTransform)rig.Hand.transform).rect.size;
        var startVp = camera.WorldToViewportPoint(data.StartWorldPos);
        float startX = startVp.X * size.X;
        ShowHand(data);
        var atStart = new List<int>();
        float last = hand.anchoredPosition.X;
        // Seven seconds leave room for two loop starts 2.8 seconds apart, which is the least
        // needed to measure one interval.
        for (int frame = 1; frame <= 60 * 7; frame++)
        {
            rig.Game.Step();
            float x = hand.anchoredPosition.X;
            // A frame counts only when the hand is at the start and was away from it one frame
            // earlier, so a hand resting there is counted once.
            if (MathF.Abs(x - startX) < 0.01f && MathF.Abs(last - startX) > 0.01f) atStart.Add(frame);
            last = x;
        }
        Assert.True(atStart.Count >= 2, $"resets at {string.Join(",", atStart)}");
        // 2.8 seconds are 168 frames; the range allows three frames either way.
        Assert.InRange((atStart[1] - atStart[0]) / 60f, 2.75f, 2.85f);

        // The new movement does not loop and shares the end point. Four seconds later the hand
        // still rests there, which it would not do if the old drag loop were still moving it.
        ShowHand(Movement(camera, HandActionTypes.Click, LoopTypes.None, 0.2f));
        rig.Game.Step(60 * 4);
        var vp = camera.WorldToViewportPoint(data.EndWorldPos);
        Assert.Equal(vp.X * size.X, hand.anchoredPosition.X, 1);
    }

    [Fact]
    public void An_unknown_loop_type_fails_without_moving_the_hand()
    {
        using var rig = StartedWithHand();
        var before = rig.Hand._handTransform!.anchoredPosition;
        // The value 3 lies outside the handled loop types. The exception must come before the hand
        // is moved or shown, as the two checks after it require.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Hand.DoHandMovement(Movement(rig.Current!.MiniGameCamera, HandActionTypes.Click, (LoopTypes)3)));
        Assert.Equal(before, rig.Hand._handTransform.anchoredPosition);
        Assert.False(HandShown(rig));
    }

    [Fact]
    public void The_hand_graphics_hide_while_a_micro_game_is_open()
    {
        using var rig = StartedWithHand();
        // The list gets one reference per MicroGameTypes value, with the address formed from the
        // prefix and the enum name. Only MysteryBox is then registered as a real micro game.
        rig.Micro.Initialize(new MicroGamesPrefabList { MicroGamePrefabs = Enum.GetValues<MicroGameTypes>().Select(t => new Platform.Assets.AssetReference(FrameworkRig.MicroPrefix + t)).ToList() });
        rig.RegisterMicroGame(MicroGameTypes.MysteryBox, is2D: true);
        rig.Micro.OpenMicroGame(rig.Current!, MicroGameTypes.MysteryBox);
        rig.Game.Step(2);
        // The graphics are disabled one by one, and closing the micro game enables them again at
        // once, without another frame.
        Assert.All(rig.Hand._handGraphics, g => Assert.False(g.enabled));
        ((ProbeMicroGame)rig.Micro.OpenMicroGames.Single()).CloseByPlayer(false);
        Assert.All(rig.Hand._handGraphics, g => Assert.True(g.enabled));
    }

    /// <summary>
    /// With a threshold of 3 the first request comes at the second completion, and a modulo of 2
    /// repeats it at 4 and 6. A modulo of 0 must not divide: it asks once and not again within six
    /// completions. With 9999 for both, 100 completions ask nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 2, 4, 6 })]
    [InlineData(3, 0, new[] { 2 })]
    [InlineData(9999, 9999, new int[0])]
    public void Rate_us_asks_by_threshold_and_modulo(int after, int each, int[] expected)
    {
        using var rig = new FrameworkRig();
        rig.Game.Services.RemoteValues["ShowRateUsAfterLevel"] = after;
        rig.Game.Services.RemoteValues["RateUsShowInEachXCall"] = each;
        rig.Build().Start();
        var asked = new List<int>();
        // The listener captures this variable and the loop below advances it, so each entry is the
        // number of the completion that caused the request.
        int session = 0;
        OrvaneSDK.AddListener(OrvaneEvent.AppRating.ON_RATE, () => asked.Add(session));
        for (session = 1; session <= (after > 100 ? 100 : 6); session++) RateUsManager.Instance!.OnLevelSessionCompleted();
        Assert.Equal(expected, asked);
    }

    [Fact]
    public void Rate_us_counters_persist_across_a_restart()
    {
        var rig = new FrameworkRig();
        rig.Game.Services.RemoteValues["ShowRateUsAfterLevel"] = 3;
        rig.Game.Services.RemoteValues["RateUsShowInEachXCall"] = 2;
        rig.Build().Start();
        RateUsManager.Instance!.OnLevelSessionCompleted();
        RateUsManager.Instance.OnLevelSessionCompleted();
        // The restarted game is handed to the second rig, so the stored counters carry over, while
        // the remote values have to be set again.
        var game = rig.Game.Restart();
        using var second = new FrameworkRig(game: game);
        second.Game.Services.RemoteValues["ShowRateUsAfterLevel"] = 3;
        second.Game.Services.RemoteValues["RateUsShowInEachXCall"] = 2;
        second.Build().Start();
        int asked = 0;
        // The request made at completion 2 came before this listener existed. The calls below are
        // completions 3 and 4 overall, and only the fourth asks.
        OrvaneSDK.AddListener(OrvaneEvent.AppRating.ON_RATE, () => asked++);
        RateUsManager.Instance!.OnLevelSessionCompleted();
        Assert.Equal(0, asked);
        RateUsManager.Instance.OnLevelSessionCompleted();
        Assert.Equal(1, asked);
    }

    [Fact]
    public void The_connection_check_follows_the_stand_in_and_the_popup_opens_directly()
    {
        using var rig = new FrameworkRig().Build().Start();
        var checker = GameManager.ConnectionCheckerManager!;
        Assert.True(checker.CheckIsConnectionValid());
        // The checker reads the reachability on each call, so a change shows at once. Mobile data
        // counts as a valid connection.
        NetworkReachabilityStandIn.Current.Reported = NetworkReachability.NotReachable;
        Assert.False(checker.CheckIsConnectionValid());
        NetworkReachabilityStandIn.Current.Reported = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(checker.CheckIsConnectionValid());
        checker.OpenPopup();
        Assert.True(rig.Popup.IsOpen);
        // The popup opens itself without going through UIManager, so the active popup type stays
        // null while it is on screen.
        Assert.Null(UIManager.ActivePopupType);
        checker.ClosePopup();
        Assert.False(rig.Popup.IsOpen);
        Assert.Null(UIManager.ActivePopupType);
    }
}
