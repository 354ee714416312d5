/*
 * Checks the pieces around the carpet game on their own: touch events, screen buttons, stage dots,
 * energy bar, expense lines, screen transition, camera, squeegee splash, cut-out veil and feedback
 * text. Each test sets up just the component it needs, from the fixture's screen or as a bare
 * scene object, then steps simulated time and reads the result. Where something is animated, the
 * steps are chosen to fall shortly before or after its end, so changing a duration in the game
 * means changing the steps here. Several tests set internal fields by hand that a scene would
 * otherwise fill in.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Math;
using Platform.Particles;
using Platform.Physics;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class TouchHandlerTests
{
    [Fact]
    public void OneFingerGivesSelectDragsReleaseWithTheFlagBetween()
    {
        using var f = new CarpetFixture();
        var input = f.Screen().GenericInputHandler!;
        var log = new List<string>();
        // Each listener writes down the flag as it stands during the call, which a check after the
        // frame could not show.
        input.OnSelect.Add(_ => log.Add("select " + input.IsFingerTouching));
        input.OnDrag.Add(e => log.Add($"drag {e.delta.X} {input.IsFingerTouching}"));
        input.OnRelease.Add(_ => log.Add("release " + input.IsFingerTouching));

        var c = f.Centre;
        // The three touches are queued at once and taken one per frame, hence the three steps.
        // Deltas are measured from the previous position: 3 - 0 = 3, then 5 - 3 = 2.
        f.Input.TouchDown(0, c).TouchMove(0, c + new Vector2(3, 0)).TouchMove(0, c + new Vector2(5, 0));
        f.Step(3);
        Assert.True(input.IsFingerTouching);
        f.Input.TouchUp(0);
        f.Step();

        // The first drag comes with the first pixel, and listeners see the flag as it was before the change.
        Assert.Equal(["select False", "drag 3 True", "drag 2 True", "release True"], log);
        Assert.False(input.IsFingerTouching);
    }

    [Fact]
    public void ASecondFingerRaisesNothingWithMultiTouchOff()
    {
        using var f = new CarpetFixture();
        var input = f.Screen().GenericInputHandler!;
        int events = 0;
        input.OnSelect.Add(_ => events++);
        input.OnDrag.Add(_ => events++);
        input.OnRelease.Add(_ => events++);
        var c = f.Centre;
        f.Input.TouchDown(0, c);
        f.Step();
        // The second finger goes down, moves and lifts while the first one stays; its lift must
        // not clear the touching flag either.
        f.Input.TouchDown(1, c + new Vector2(50, 0)).TouchMove(1, c + new Vector2(80, 0)).TouchUp(1);
        f.Step(3);
        // The one event is the select of the first finger.
        Assert.Equal(1, events);
        Assert.True(input.IsFingerTouching);
    }

    [Fact]
    public void FirstTouchFiresOncePerRegistrationAndAThrowingListenerStopsNothing()
    {
        using var f = new CarpetFixture();
        var input = f.Screen().GenericInputHandler!;
        int first = 0, after = 0;
        input.OnFirstTouch += _ => first++;
        // Added before the counting listener, so that one is reached only if the exception is
        // caught for each listener separately.
        input.OnSelect.Add(_ => throw new InvalidOperationException("a bad neighbour"));
        input.OnSelect.Add(_ => after++);
        // Two registrations and two taps must give two first-touch calls in all.
        input.RegisterFirstTouch();
        input.RegisterFirstTouch();
        var c = f.Centre;
        f.Input.Tap(c);
        f.Step(2);
        f.Input.Tap(c);
        f.Step(2);

        Assert.Equal(2, first);
        Assert.Equal(2, after);
        Assert.False(input.IsFingerTouching);
        // The exception is not swallowed: it is logged once for each of the two taps.
        Assert.Equal(2, f.Host.Errors.Count(e => e.Message.Contains("a bad neighbour")));
    }
}

[Collection("engine")]
public class ScreenTests
{
    [Fact]
    public void ButtonsParkSlideInAndLeaveForGoodAfterOnePress()
    {
        using var f = new CarpetFixture();
        var done = f.Screen().DoneButton!;
        var rt = done._rectTransform!;
        // A parked button sits exactly its own width to the right, so its offset follows the
        // layout and is not a fixed number.
        Assert.Equal(rt.rect.width, rt.anchoredPosition.X);
        Assert.True(rt.rect.width > 0);

        done.Activate();
        f.StepSeconds(0.25f);
        // With a quint ease-out, (1 - 0.5)^5 = 1/32 of the way is left at half time, about 3 % of
        // the width and well under the 10 % allowed.
        Assert.InRange(rt.anchoredPosition.X, 0.01f, rt.rect.width * 0.1f); // quint ease-out: most of the way at half time
        f.StepSeconds(0.3f);
        Assert.Equal(0f, rt.anchoredPosition.X, 3);

        done.Click();
        // Locked in the same call as the press, before the button has begun to leave, so a second
        // tap cannot count.
        Assert.False(done._button!.interactable);
        f.StepSeconds(0.6f);
        Assert.Equal(rt.rect.width, rt.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Three buttons are pressed, so with the setting on there are three requests, and with it off
    /// none, although ads are bound in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void EveryPressBuzzesPlaysItsSoundAndAsksForAnInterstitialOnlyWhenConfigured(bool showIntButton, int interstitials)
    {
        using var f = new CarpetFixture();
        f.BindAds(true);
        // Set before the screen is built and the buttons are pressed.
        GameConfig.SetUseShowIntButton(showIntButton);
        var screen = f.Screen();
        screen.DoneButton!.Click();
        Assert.Single(f.Playing(SoundTypes.Success));
        screen.ScreenshotButton!.Click();
        Assert.Single(f.Playing(SoundTypes.Photoshoot));
        screen.NextButton!.Click();

        Assert.Equal(interstitials, f.Interstitials.Count);
        Assert.All(f.Interstitials, p => Assert.Equal("NOT-SET", p));
        // Only the transient buzzes are counted; one for each press is expected, all with the same
        // strength.
        var buzz = f.Haptics.Calls.Where(c => c.Kind == "transient").ToList();
        Assert.Equal(3, buzz.Count);
        Assert.All(buzz, c => { Assert.Equal(0.5f, c.Intensity); Assert.Equal(0.5f, c.Sharpness); });
    }

    [Fact]
    public void StageDotsSitInARowAndTheStarsShowWithOneLeft()
    {
        using var f = new CarpetFixture();
        var dots = f.Screen().ProgressIndicatorManager!;
        dots.Initialize(3);
        var ind = dots._progressIndicators;
        // Three dots, 110 apart and centred on zero. The manager holds more dots than the level
        // has stages, and the spare ones are switched off.
        Assert.Equal([-110f, 0f, 110f], ind.Take(3).Select(i => i.RectTransform!.anchoredPosition.X));
        Assert.False(ind[3].sceneObject.activeSelf);
        // 0.63 is the inner scale of a dot whose stage is not finished; Iterate brings it to 0.83.
        Assert.Equal(0.63f, ind[0]._inside!.transform.localScale.X);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ind[1]._inside!.color);

        var stars = dots._successStarSection._canvasGroup!;
        dots.Iterate();
        f.StepSeconds(0.6f);
        // One of three stages is done and two are left, so the stars stay hidden; the second
        // Iterate leaves one and fades them in.
        Assert.Equal(0f, stars.alpha);
        Assert.Equal(0.83f, ind[0]._inside!.transform.localScale.X);
        Assert.Equal(0.63f, ind[1]._inside!.transform.localScale.X);
        dots.Iterate();
        f.StepSeconds(0.6f);
        Assert.Equal(1f, stars.alpha);
        dots.Iterate();
        Assert.Equal(0.83f, ind[2]._inside!.transform.localScale.X);
    }

    [Fact]
    public void EnergyBarShowsWhatIsLeftWithTheIconOnItsLevel()
    {
        using var f = new CarpetFixture();
        var bar = f.Screen().GreenEnergyBar!;
        bar.Progress(0f);
        Assert.Equal(1f, bar._fillBar!.fillAmount);
        // The fill is one minus the progress times this power: progress 1 leaves 1 - 0.5 = 0.5,
        // and progress 2 leaves nothing.
        bar._consumePower = 0.5f;
        bar._iconPositionY = 10f;
        bar.Progress(1f);
        float h = bar._fillBar.rectTransform.rect.height;
        Assert.Equal(0.5f, bar._fillBar.fillAmount);
        // The icon's height is the fill times the bar's height, scaled by the finish offset, plus
        // the resting height of 10 set above.
        Assert.Equal(0.5f * bar._iconPositionFinishOffset * h + 10f, bar._icon!.rectTransform.anchoredPosition.Y, 3);
        bar.Progress(2f);
        Assert.Equal(0f, bar._fillBar.fillAmount);
    }

    /// <summary>
    /// An expense is shown with a minus sign, but zero must read "0.0" and not "-0.0".
    /// </summary>
    [Theory]
    [InlineData(12f, "-12.0")]
    [InlineData(0f, "0.0")]
    public void ExpenseLineCountsUpToItsValue(float value, string expected)
    {
        using var f = new CarpetFixture();
        var o = new SceneObject("Line");
        var line = o.AddComponent<ExpenseLine>();
        line._expenseValueText = Ui.Text("Value", Ui.Canvas("c", new Vector2(1080, 1920)).rectTransform, "");
        line.ExpenseValue = value;
        line.ResetLine();
        // After a reset the text is hidden and back at zero, so the line can be shown again.
        Assert.False(line._expenseValueText.sceneObject.activeSelf);
        Assert.Equal("0.0", line._expenseValueText.text);
        bool called = false;
        // The callback comes when the counting has ended, which 0.85 s must cover.
        line.ShowValue(() => called = true);
        f.StepSeconds(0.85f);
        Assert.True(called);
        Assert.True(line._expenseValueText.sceneObject.activeSelf);
        Assert.Equal(expected, line._expenseValueText.text);

        line.ResetLine();
        line.ShowValue(null);
        // Forced while the count has barely begun, so the final value must appear at once. The
        // second stepped afterwards shows that the count does not go on and overwrite it.
        line.ForceShowValue();
        Assert.Equal(expected, line._expenseValueText.text);
        f.StepSeconds(1f);
        Assert.Equal(expected, line._expenseValueText.text);
    }

    [Fact]
    public void TransitionRaisesBlackThenCompletedAndTheQuietOneRaisesNothing()
    {
        using var f = new CarpetFixture();
        var o = new SceneObject("Transition");
        var t = o.AddComponent<TransitionManager>();
        var log = new List<string>();
        t.OnScreenBlack += () => log.Add("black");
        t.OnTransitionCompleted += () => log.Add("completed");
        t.DoTransition();
        // Both animation events are called by hand, in the order a transition gives them, so this
        // test needs no clip and no waiting.
        t.OnScreenBlackAnimEvent();
        t.OnTransitionCompleteAnimEvent();
        Assert.Equal(["black", "completed"], log);
        Assert.False(o.activeSelf);

        log.Clear();
        // The quiet variant hides itself by time: still visible at 1.4 s, gone at 1.6 s, with
        // neither event raised.
        t.DoTransitionWithoutAction();
        Assert.True(o.activeSelf);
        f.StepSeconds(1.4f);
        Assert.True(o.activeSelf);
        f.StepSeconds(0.2f);
        Assert.False(o.activeSelf);
        Assert.Empty(log);
    }

    // Each frame two checks in order, with t = 0.5: right (beyond boundX: towards the target, else above
    // boundX - 0.5: towards 0), then left (below -boundX: towards the target, else below boundX + 0.5: towards 0).
    [Theory]
    [InlineData(1.0f, 0f, 0.25f)]   // right check pulls to 0.5, the left band's test (1.0 < 1.1) halves it back
    [InlineData(1.2f, 0f, 0.6f)]    // beyond both bands: only the right check acts
    [InlineData(0.3f, -1f, -0.25f)] // inside: both checks recentre
    [InlineData(-1.0f, 0f, -0.5f)]  // beyond the left bound: towards the target
    public void CameraFollowerPansAfterTheTarget(float targetX, float startX, float expectedX)
    {
        // In the third case the camera starts at -1 with the target at 0.3. The right check sees
        // 0.3 above 0.1 and halves -1 to -0.5; the left check sees 0.3 below 1.1 and halves that
        // to -0.25.
        using var f = new CarpetFixture();
        var cam = new SceneObject("Cam").AddComponent<CameraFollow>();
        var target = new SceneObject("Target").transform;
        cam._target = target;
        cam._boundX = 0.6f;
        cam._speed = 30f; // t = clamp01(dt * 30) = 0.5 at 60 fps
        cam.transform.position = new Vector3(startX, 2f, 3f);
        target.position = new Vector3(targetX, 0, 0);
        f.Step();
        Assert.Equal(expectedX, cam.transform.position.X, 3);
        // Only X follows the target; the camera keeps its height although the target is at zero.
        Assert.Equal(2f, cam.transform.position.Y);
    }

    [Fact]
    public void SqueegeeSplashesOffTheCarpetOnlyWhenNotCooling()
    {
        using var f = new CarpetFixture();
        // The layer must match the mask set on the squeegee below, 1 << 8, or the carpet would not
        // be found at all.
        var carpet = new SceneObject("Carpet") { layer = 8 };
        carpet.AddComponent<BoxCollider>().size = new Vector3(2, 0.02f, 3);
        var squeegee = new SceneObject("Squeegee");
        var splash = new SceneObject("Splash").AddComponent<ParticleSystem>();
        splash.playOnAwake = false;
        splash.loop = false;
        splash.duration = 0.2f;
        // Stopped and cleared, so that if it plays later the squeegee has started it.
        splash.Stop(true, clear: true);
        var check = squeegee.AddComponent<SqueegeBehaviour>();
        check._layerMask = 1 << 8;
        check._splashParticle = splash;

        // Above the middle of the carpet, which reaches one unit to either side; x = 5 further
        // down is clearly off it.
        squeegee.transform.position = new Vector3(0, 0.5f, 0);
        f.Step(2);
        Assert.True(check.InCarpetArea);
        Assert.False(splash.isPlaying);

        // Leaving the carpet is what sets off the splash, and the splash starts the cooldown.
        squeegee.transform.position = new Vector3(5, 0.5f, 0);
        f.Step(2);
        Assert.False(check.InCarpetArea);
        Assert.True(splash.isPlaying);
        Assert.True(check.Cooldown);
        check.Splash(); // cooling: no restart
        Assert.True(check.Cooldown);
    }

    [Fact]
    public void CutOutDrawsOutsideItsMaskWithANotEqualMaterial()
    {
        using var f = new CarpetFixture();
        var canvas = Ui.Canvas("c", new Vector2(1080, 1920));
        var window = Ui.Rect("Window", canvas.rectTransform);
        window.sizeDelta = new Vector2(200, 200);
        // The mask still writes its shape to the stencil while its own graphic stays invisible.
        window.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var veil = Ui.Add<CutoutMaskUI>("Veil", window);
        veil.color = new Color(0, 0, 0, 0.5f);
        veil.rectTransform.sizeDelta = new Vector2(1000, 1000);
        var m = veil.materialForRendering;
        // 6 is the stencil comparison for not equal: the veil is drawn where the mask is not,
        // which leaves the window clear.
        Assert.Equal(6f, m.GetFloat(CutoutMaskUI.StencilCompProperty));
        // Reading the property again gives another material, so a value set on one instance is not
        // found on the next.
        Assert.NotSame(m, veil.materialForRendering);
        Assert.True(veil.DrawsOutsideMask);
    }

    [Fact]
    public void FeedbackTextRisesTwoUnitsInTwoSeconds()
    {
        using var f = new CarpetFixture();
        var o = new SceneObject("Feedback");
        var fb = o.AddComponent<PositiveFeedbackBehaviour>();
        fb._feedbackText = Ui.Text("Great", Ui.Canvas("c", new Vector2(1080, 1920)).rectTransform, "Great!");
        // Measured from where the text happens to be, as the canvas decides its starting height.
        float y = fb._feedbackText.transform.position.Y;
        fb.Play();
        // Slightly more than two seconds, so that the rise has ended and the exact end position
        // can be compared.
        f.StepSeconds(2.05f);
        Assert.Equal(y + 2f, fb._feedbackText.transform.position.Y, 3);
    }
}

[Collection("engine")]
public class TransitionTemplateTests
{
    /// <summary>
    /// Unlike the bare transition test above, this one uses the content's own template and lets its
    /// timing raise the events.
    /// </summary>
    [Fact]
    public void TheOverlayGoesBlackQuicklyThenCompletesAndTheQuietFadeRaisesNothing()
    {
        using var f = new CarpetFixture();
        Content.Carpet.CarpetContent.Register();
        var o = f.Host.World.Instantiate(Content.Carpet.CarpetTransition.Template);
        var t = o.GetComponent<TransitionManager>()!;
        var log = new List<string>();
        t.OnScreenBlack += () => log.Add($"black {Platform.Core.Time.time:0.00}");
        t.OnTransitionCompleted += () => log.Add("completed");
        Assert.False(o.activeSelf);
        t.DoTransition();
        // Black has been raised by 0.45 s but completed has not; at one second in all, both have,
        // and the overlay has hidden itself.
        f.StepSeconds(0.45f);
        Assert.Single(log);
        f.StepSeconds(0.55f);
        Assert.Equal(2, log.Count);
        Assert.Equal("completed", log[1]);
        Assert.False(o.activeSelf);

        log.Clear();
        // A fresh instance for the quiet fade. The first one's listeners still write to the same
        // log, so the empty log covers both.
        var again = f.Host.World.Instantiate(Content.Carpet.CarpetTransition.Template).GetComponent<TransitionManager>()!;
        again.OnScreenBlack += () => log.Add("black");
        again.OnTransitionCompleted += () => log.Add("completed");
        again.DoTransitionWithoutAction();
        f.StepSeconds(1.6f);
        Assert.Empty(log);
        Assert.False(again.sceneObject.activeSelf);
    }
}
