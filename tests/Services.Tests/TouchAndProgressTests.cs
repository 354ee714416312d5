/*
 * Checks how touches are counted and reported on a simulated engine, and which trigger and level
 * parameters end up on analytics events. Each test builds its own host, queues gestures on the
 * simulated input and then steps frames, which is when the gestures are delivered. Track turns the
 * touch events into a list of strings, so it has to subscribe before the step that delivers the
 * touch. The analytics tests read the parameters back from the events the host has recorded.
 */
using System.Numerics;
using com.orvane.sdk;
using com.orvane.sdk.utilities.instanced;
using Platform.Input;
using Platform.UI;

namespace Services.Tests;

[Collection("engine")]
public sealed class TouchAndProgressTests
{
    private static SimulatedInput Input(ServicesTestHost host) => host.Host.Engine.GetSystem<InputSystem>().Simulated;

    /// <summary>
    /// Each entry joins the direction, the finger count passed by the event and the frame it
    /// arrived in, such as "down1@12". The returned list keeps filling as later frames run.
    /// </summary>
    private static List<string> Track(ServicesTestHost host)
    {
        var seen = new List<string>();
        TouchTrackingUtility.TouchDownTracked += n => seen.Add($"down{n}@{Platform.Core.Time.frameCount}");
        TouchTrackingUtility.TouchUpTracked += n => seen.Add($"up{n}@{Platform.Core.Time.frameCount}");
        return seen;
    }

    [Fact]
    public void Touches_report_the_newest_finger_only_and_count_the_ending_one()
    {
        using var host = new ServicesTestHost();
        var seen = Track(host);
        int f = Platform.Core.Time.frameCount;
        Input(host).Tap(new Vector2(100, 100));
        host.Step(2);
        // The tap is queued during frame f, so its press shows up one step later and its release
        // one step after that.
        Assert.Equal([$"down1@{f + 1}", $"up1@{f + 2}"], seen);

        seen.Clear();
        Input(host).TouchDown(0, new Vector2(100, 100)).TouchDown(1, new Vector2(200, 200)).TouchUp(0).Wait(2).TouchUp(1);
        host.Step(8);
        // Finger 1 is the newest when finger 0 lifts, so that lift adds no entry. When finger 1
        // lifts last it still counts itself, giving "up1" and not "up0". The frame suffix is cut
        // off because only the order matters here.
        Assert.Equal(["down1", "down2", "up1"], seen.Select(s => s[..s.IndexOf('@')]));

        seen.Clear();
        Input(host).TouchDown(0, new Vector2(100, 100)).TouchCancel(0);
        host.Step(3);
        // A cancelled touch reports its press but no release.
        Assert.Equal(["down1"], seen.Select(s => s[..s.IndexOf('@')]));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_mouse_click_counts_as_a_touch_only_while_the_emulation_is_on(bool emulate, int expected)
    {
        using var host = new ServicesTestHost();
        host.Host.Engine.GetSystem<InputSystem>().simulateTouchWithMouse = emulate;
        var seen = Track(host);
        Input(host).Click(new Vector2(100, 100));
        host.Step(4);
        Assert.Equal(expected, seen.Count);
    }

    [Fact]
    public void The_trigger_action_names_the_clicked_button_and_falls_back_to_the_cache()
    {
        using var host = new ServicesTestHost().Started();
        OrvaneSDK.SendAnalyticEvent("Before", null, null);
        Assert.Equal("[NO_CLICKS_YET]", host.AnalyticsEvents().Last().Parameters["TriggerAction"]);

        var canvas = Ui.Canvas("Menu", new Vector2(1080, 1920));
        var panel = Ui.Rect("ShopPanel", canvas.rectTransform);
        Ui.Stretch(panel);
        var button = Ui.Button("PlayButton", panel, "Play");
        button.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // The event is sent from inside the click handler, so its TriggerAction must already name
        // this button while the click is being handled.
        button.onClick.AddListener(() => OrvaneSDK.SendAnalyticEvent("Clicked", null, new Dictionary<string, object> { ["WithGameProgress"] = true }));
        host.Step();
        Input(host).Tap(new Vector2(270, 480));
        host.Step(3);
        Assert.Equal("ShopPanel/PlayButton", host.AnalyticsEvents().Last(e => e.Name == "Clicked").Parameters["TriggerAction"]);

        // a new finger: the platform keeps a finger's last press across its touches
        Input(host).Tap(new Vector2(20, 20), id: 1);
        host.Step(3);
        OrvaneSDK.SendAnalyticEvent("AfterEmptyTouch", null, new Dictionary<string, object> { ["WithGameProgress"] = true });
        // A press that hits no button leaves the key out altogether, rather than repeating the
        // earlier button.
        Assert.False(host.AnalyticsEvents().Last().Parameters.ContainsKey("TriggerAction"));
    }

    [Fact]
    public void Level_hooks_give_the_index_tag_and_the_previous_opportunity()
    {
        using var host = new ServicesTestHost().Started();
        var progress = InGameAnalyticsProvider.GetGameProgressTracingParameters();
        Assert.False(progress.ContainsKey("LevelIndex"));
        Assert.Equal("-1", progress["LevelTag"]);
        Assert.Equal(-1, progress["PrevOppLevelIndex"]);

        // Hooks that throw must leave the same result as having no hooks: no index and a tag of
        // "-1".
        InGameAnalyticsProvider.RegisterGameHooks(() => throw new InvalidOperationException(), () => throw new InvalidOperationException(), () => throw new InvalidOperationException());
        progress = InGameAnalyticsProvider.GetGameProgressTracingParameters();
        Assert.False(progress.ContainsKey("LevelIndex"));
        Assert.Equal("-1", progress["LevelTag"]);

        int level = 2;
        int warnings = 0;
        // The first hook reads the captured variable, so changing level below changes what the
        // next event reports. The empty tag makes LevelTag disappear, and the third hook counts
        // its own calls.
        InGameAnalyticsProvider.RegisterGameHooks(() => level, () => "", () => { warnings++; return null; });
        OrvaneSDK.TrackLevelStart();
        Assert.Equal(2, GlobalData.Get("OrvaneLT_LevelIndex").GetData<int>());
        level = 3;
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnAdIntOpp");
        level = 5;
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnAdIntOpp");
        // Resets the count so that only the calls caused by the next event are measured.
        warnings = 0;
        OrvaneSDK.SendAnalyticEvent("Progress", null, new Dictionary<string, object> { ["WithGameProgress"] = true });
        var p = host.AnalyticsEvents().Last().Parameters;
        // The opportunities came at levels 3 and 5, so the previous one is 3 while the current
        // index is 5.
        Assert.Equal(3, p["PrevOppLevelIndex"]);
        Assert.Equal(5, p["LevelIndex"]);
        Assert.False(p.ContainsKey("LevelTag"));
        // once for the fan-out's progress merge and once for the second adapter, which merges on every event
        Assert.Equal(2, warnings);
    }

    [Fact]
    public void A_throwing_touch_subscriber_does_not_silence_the_others()
    {
        using var host = new ServicesTestHost();
        // Subscribed ahead of Track, so the exception comes before the recording handler has its
        // turn.
        TouchTrackingUtility.TouchDownTracked += _ => throw new InvalidOperationException("subscriber");
        var seen = Track(host);
        Input(host).Tap(new Vector2(100, 100));
        host.Step(2);
        Assert.Equal(2, seen.Count);
    }
}
