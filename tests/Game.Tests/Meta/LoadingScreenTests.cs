/*
 * Checks when the loading screen lets the game through and how its bar fills. The controller waits
 * for two SDK events, the tracking result and the end of the fetch; until both have come the bar
 * creeps towards its cap, and then a final tween fills it and the screen is destroyed. The nested
 * Screen class builds a controller on a fresh GameFixture and counts its log lines. Tests send the
 * events through OrvaneSDK before or after Create and step time around the limits of 3 s for the
 * creep, 12 s for a missing event and 1.75 s for the final fill.
 */
using com.orvane.sdk;
using Platform.Core;
using Platform.Scene;
using Platform.UI;
using Zar.Tamblo.Systems;

namespace Game.Tests.Meta;

[Collection("engine")]
public sealed class LoadingScreenTests
{
    private const string Att = LoadingScreenController.AttResultedEvent;
    private const string Fetch = LoadingScreenController.FetchCompletedEvent;

    /// <summary>
    /// Owns the engine of one test and the loading screen in it. Create must be called before
    /// Controller, Bar or Object is used; until then they are null, which lets a test send events
    /// before the screen exists.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly GameFixture Game = new();
        public LoadingScreenController Controller = null!;
        public Image Bar = null!;
        public SceneObject Object = null!;

        public void Create(float startFill = 0f, Action<LoadingScreenController>? beforeAwake = null)
        {
            Object = new SceneObject(Game.World, "LoadingScreen");
            Bar = Ui.Add<Image>("Bar", Object.AddComponent<RectTransform>());
            Bar.type = Image.Type.Filled;
            Bar.fillMethod = Image.FillMethod.Horizontal;
            Bar.fillAmount = startFill;
            // The object is switched off before the controller is added, so that Awake waits until
            // the bar and the optional hook are set; switching it on again starts the controller.
            Object.SetActive(false);
            Controller = Object.AddComponent<LoadingScreenController>();
            Controller._fillingBar = Bar;
            beforeAwake?.Invoke(Controller);
            Object.SetActive(true);
        }

        public bool Alive => World.IsAlive(Object);
        /// <summary>
        /// Counts the closing messages, so a screen that closed twice would show as 2.
        /// </summary>
        public int ClosedLines => Game.Host.Logs.Count(l => l.Message.StartsWith("Loading screen closed after", StringComparison.Ordinal));
        public int Warnings => Game.Warnings.Count(w => w.Message.Contains(LoadingScreenController.NoTrackingWarning, StringComparison.Ordinal));

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Both_events_before_the_screen_start_the_final_fill_on_the_first_frame_and_destroy_it_about_1_75_s_later()
    {
        using var s = new Screen();
        OrvaneSDK.SendSDKEvent(Att);
        OrvaneSDK.SendSDKEvent(Fetch);
        s.Create();
        s.Game.Step();
        Assert.True(s.Controller.GameLoaded);
        // Starts at 1 for the step already made. The limit of 400 keeps the loop from hanging if
        // the screen is not destroyed.
        int frames = 1;
        while (s.Alive && frames < 400)
        {
            s.Game.Step();
            frames++;
        }
        // A delay of 1 s plus a fill of 0.75 s makes 105 frames at 60 per second; the range leaves
        // room for rounding of a frame or two.
        Assert.InRange(frames, 104, 107);
        Assert.Equal(1, s.ClosedLines);
        Assert.Equal(0, s.Warnings);
        Assert.Empty(s.Game.Errors);
    }

    [Fact]
    public void The_creeping_fill_waits_3000_ms_then_adds_0_064_per_frame_until_0_9()
    {
        using var s = new Screen();
        s.Create();
        // Stops just short of 3 s, so the very next frame is the first that fills.
        s.Game.Host.StepSeconds(2.98f);
        Assert.Equal(0f, s.Bar.fillAmount);
        var fills = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            s.Game.Step();
            fills.Add(s.Bar.fillAmount);
        }
        var distinct = fills.Distinct().ToList();
        // Fifteen steps of 0.064 end at 0.96, above the 0.9 limit: the limit is checked before
        // adding, so 0.896 still gets one more step. The first sampled frame already shows 0.064,
        // hence no zero among the values.
        Assert.Equal(15, distinct.Count);
        Assert.Equal(0.896f, distinct[13], 3);
        Assert.Equal(0.96f, distinct[14], 3);
        Assert.Equal(0.96f, fills[^1], 3);
        Assert.True(s.Alive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_fetch_end_during_the_fill_stops_it_and_tweens_to_1_after_1_s_in_0_75_s_unscaled(float timeScale)
    {
        using var s = new Screen();
        s.Create();
        s.Game.Host.StepSeconds(2.98f);
        while (s.Bar.fillAmount < 0.38f) s.Game.Step();
        // Six steps of 0.064, so the creep is caught well before its end.
        Assert.Equal(0.384f, s.Bar.fillAmount, 3);
        // At scale zero the rest must take the same time, which shows that delay and tween run on
        // unscaled time.
        Time.timeScale = timeScale;
        OrvaneSDK.SendSDKEvent(Att);
        OrvaneSDK.SendSDKEvent(Fetch);
        s.Game.Step();
        float reached = s.Bar.fillAmount;
        // Still inside the 1 s delay, so the bar has to hold its value. The next 0.4 s lead into
        // the tween, and 1.85 s in total is past its end.
        s.Game.Host.StepSeconds(0.95f);
        Assert.Equal(reached, s.Bar.fillAmount, 3);
        s.Game.Host.StepSeconds(0.4f);
        Assert.InRange(s.Bar.fillAmount, reached + 0.05f, 0.999f);
        s.Game.Host.StepSeconds(0.5f);
        Assert.False(s.Alive);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_payload_send_alone_releases_nothing_and_the_pair_with_false_releases()
    {
        using var s = new Screen();
        s.Create();
        OrvaneSDK.SendSDKEvent(Att);
        // A send with a payload is a different signal from one without. Only the plain send
        // completes the fetch, and the false sent here does not mark it as failed.
        OrvaneSDK.SendSDKEvent(Fetch, false);
        s.Game.Step(5);
        Assert.False(s.Controller.GameLoaded);
        OrvaneSDK.SendSDKEvent(Fetch);
        s.Game.Step();
        Assert.True(s.Controller.GameLoaded);
        Assert.Equal(true, s.Controller.FetchComplete);
    }

    [Fact]
    public void A_fetch_end_before_the_tracking_result_releases_as_soon_as_it_arrives()
    {
        using var s = new Screen();
        s.Create();
        OrvaneSDK.SendSDKEvent(Fetch);
        s.Game.Host.StepSeconds(1f);
        Assert.False(s.Controller.GameLoaded);
        OrvaneSDK.SendSDKEvent(Att);
        s.Game.Step();
        Assert.True(s.Controller.GameLoaded);
        Assert.Equal(0, s.Warnings);
    }

    [Fact]
    public void No_fetch_end_for_12_s_marks_the_fetch_failed_and_the_screen_stays()
    {
        using var s = new Screen();
        s.Create();
        OrvaneSDK.SendSDKEvent(Att);
        // Passes the 12 s limit with the tracking result present but no fetch end. The fetch then
        // counts as failed, yet that does not release the screen.
        s.Game.Host.StepSeconds(12.5f);
        Assert.Equal(false, s.Controller.FetchComplete);
        s.Game.Host.StepSeconds(5f);
        Assert.True(s.Alive);
        Assert.False(s.Controller.GameLoaded);
    }

    /// <summary>
    /// The release comes at the later of 12 s and the fetch end: a fetch at 2 s waits until 12 s,
    /// one at 14 s releases at once.
    /// </summary>
    [Theory]
    [InlineData(2f, 12f)]
    [InlineData(14f, 14f)]
    public void Without_a_tracking_result_the_fetch_end_releases_the_screen_after_12_s_with_one_warning(float fetchAt, float releasedAt)
    {
        using var s = new Screen();
        s.Create();
        s.Game.Host.StepSeconds(fetchAt);
        OrvaneSDK.SendSDKEvent(Fetch, true);
        OrvaneSDK.SendSDKEvent(Fetch);
        float t = fetchAt;
        while (!s.Controller.GameLoaded && t < 20f)
        {
            s.Game.Step();
            t += 1f / 60f;
        }
        // The tolerance of 0.05 s is three frames at 60 per second.
        Assert.InRange(t, releasedAt - 0.05f, releasedAt + 0.05f);
        s.Game.Host.StepSeconds(2f);
        Assert.False(s.Alive);
        Assert.Equal(1, s.Warnings);
        Assert.Equal(1, s.ClosedLines);
    }

    [Fact]
    public void An_exception_inside_the_creeping_fill_ends_it_and_the_final_fill_still_runs()
    {
        using var s = new Screen();
        int steps = 0;
        // The hook runs before its step is added, so throwing on the third call leaves two steps
        // in the bar: 2 * 0.064 = 0.128.
        s.Create(beforeAwake: c => c.FillStepHookForTests = () => { if (++steps == 3) throw new InvalidOperationException("fill broke"); });
        s.Game.Host.StepSeconds(3.5f);
        Assert.Equal(0.128f, s.Bar.fillAmount, 3);
        Assert.Contains(s.Game.Errors, e => e.Message.Contains("fill broke", StringComparison.Ordinal));
        OrvaneSDK.SendSDKEvent(Att);
        OrvaneSDK.SendSDKEvent(Fetch);
        s.Game.Host.StepSeconds(2f);
        Assert.False(s.Alive);
        Assert.Equal(1, s.ClosedLines);
    }
}
