/*
 * Checks how a tool's controller behaves once the tool manager has brought it on: sliding in,
 * following a drag, reacting to touches or quick strokes, and hiding after it is put away. Most
 * tests get their tool from Shown, wait with Arrive, and then either send touches through the
 * fixture's input or move the body directly. Moving the body by hand gives exact step sizes, so
 * counters and timers can be checked to the frame.
 */
using System.Numerics;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Scene;
using Platform.UI.Events;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class ControllerTests
{
    /// <summary>
    /// Returns while the tool is still sliding in, so a test can look at the slide itself or put a
    /// finger down during it. Tests that need a tool that follows must call Arrive first.
    /// </summary>
    private static (ToolManager Tools, ToolBase Tool, ToolControllerBase Controller) Shown(CarpetFixture f, params ToolType[] kinds)
    {
        var tools = ToolTests.Tools(f, ToolTests.Kinds(kinds));
        f.Step(2);
        tools.ActivatePeekTool(true);
        var tool = tools.GetPeekTool();
        return (tools, tool, tool.ToolControllerBase!);
    }

    /// <summary>
    /// Runs just past the 1.25 s slide-in. The first test shows the limits: not yet following at
    /// 1.2 s, following at 1.3 s.
    /// </summary>
    private static void Arrive(CarpetFixture f) => f.StepSeconds(1.3f);

    [Fact]
    public void TheToolArrivesAfterOneAndAQuarterSecondsAndOnlyThenFollows()
    {
        using var f = new CarpetFixture();
        var (_, tool, c) = Shown(f, ToolType.Hose);
        f.StepSeconds(1.2f);
        Assert.False(c.IsFollowing);
        // The tool comes in from the right, so X is still positive shortly before it arrives at
        // zero.
        Assert.True(tool.transform.position.X > 0f);
        f.StepSeconds(0.1f);
        Assert.True(c.IsFollowing);
        Assert.Equal(0f, tool.transform.position.X, 4);
    }

    [Fact]
    public void AFingerHeldThroughTheSlideInStartsTheHoseButNotTheSqueegee()
    {
        using var f = new CarpetFixture();
        var (_, _, hose) = Shown(f, ToolType.Hose);
        // The finger goes down before Arrive and is never lifted, so no new press happens once the
        // tool is in place. Whatever starts then comes from the tool noticing the held finger.
        f.Input.TouchDown(0, f.Centre);
        f.Step();
        Arrive(f);
        Assert.True(((HoseController)hose)._waterfallParticle!.isPlaying);
        // The water starts at once but the painter follows later, so it is checked only after
        // another 0.35 s.
        f.StepSeconds(0.35f);
        Assert.True(((HoseController)hose)._painter!.enabled);

        using var g = new CarpetFixture();
        var (_, _, squeegee) = Shown(g, ToolType.Squeegee);
        g.Input.TouchDown(0, g.Centre);
        g.Step();
        Arrive(g);
        Assert.False(((SqueegeController)squeegee)._continuousPlaying);
    }

    [Fact]
    public void ADragMovesTheTargetByItsClampedPixelsTimesTheStep()
    {
        using var f = new CarpetFixture();
        var (_, _, c) = Shown(f, ToolType.Hose);
        Arrive(f);
        // Wide bounds keep the first drag clear of the limits, so only the pixel clamp and the
        // step size shape the result.
        c._stepSize = 0.1f;
        c._xMin = c._yMin = -100f;
        c._xMax = c._yMax = 100f;
        var before = c._targetPosWithoutLerp!.position;
        c.Move(new PointerEventData { delta = new Vector2(200, -30) });
        // The 200 pixels are cut to 75, and 75 times 0.1 gives 7.5 on X. The -30 is within the
        // clamp and gives -3 on Z, as vertical drag moves the tool in depth. Y stays unchanged.
        Assert.Equal(new Vector3(7.5f, 0f, -3f), c._targetPosWithoutLerp.position - before);
        // With the bounds narrowed to 1, the same drag ends exactly on the limit: the target is
        // held at the edge and the drag is not ignored.
        c._xMin = c._yMin = -1f;
        c._xMax = c._yMax = 1f;
        c.Move(new PointerEventData { delta = new Vector2(200, -30) });
        Assert.Equal(1f, c._targetPosWithoutLerp.position.X);
    }

    /// <summary>Moves the squeegee's body directly in local depth steps, one per frame.</summary>
    private static void Pull(CarpetFixture f, SqueegeController s, int steps, float dz)
    {
        var body = s._movingObject!.transform;
        for (int i = 0; i < steps; i++)
        {
            body.localPosition += new Vector3(0, 0, dz);
            // The target is put where the body is, so the follow movement has nothing to catch up
            // on and each frame sees a step of exactly dz. A negative dz is a pull, a positive one
            // a push.
            s._targetPosWithoutLerp!.localPosition = body.localPosition;
            f.Step();
        }
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TenQuickPullsThenAPushSplashOnce(int pulls, bool splashes)
    {
        using var f = new CarpetFixture();
        var (_, _, c) = Shown(f, ToolType.Squeegee);
        Arrive(f);
        var s = (SqueegeController)c;
        // Sets the reference point to the present position, so the first pull is measured as 0.03
        // and not as a jump from an older place.
        s._lastPosition = s._movingObject!.transform.localPosition;
        Pull(f, s, pulls, -0.03f);
        Pull(f, s, 1, +0.03f);
        Assert.Equal(splashes, s._splash!.isPlaying);
        // A splash resets the counter to zero. Without one, the count stays at the number of
        // pulls, so the push neither adds to it nor clears it.
        if (splashes) Assert.Equal(0, s._frequency);
        else Assert.Equal(pulls, s._frequency);
    }

    [Fact]
    public void TheMetalSqueegeeSplashesOnlyAfterThePause()
    {
        using var f = new CarpetFixture();
        var (_, _, c) = Shown(f, ToolType.Squeegee);
        Arrive(f);
        // The metal squeegee's rule on the squeegee's body and splash.
        var metal = c.sceneObject.AddComponent<MetalSqueegeeController>();
        // Kept disabled while it borrows the squeegee's references. The squeegee is then switched
        // off before this one goes on, so that two controllers never drive the same body.
        metal.enabled = false;
        var s = (SqueegeController)c;
        metal._movingObject = s._movingObject;
        metal._targetPosWithoutLerp = s._targetPosWithoutLerp;
        metal._splash = s._splash;
        s.enabled = false;
        metal.enabled = true;
        // One frame passes first, so that nothing the newly enabled controller does in it can
        // overwrite the reference position set next.
        f.Step();
        metal._lastPosition = metal._movingObject!.transform.localPosition;
        var body = metal._movingObject.transform;
        for (int i = 0; i < 10; i++) { body.localPosition += new Vector3(0, 0, -0.03f); f.Step(); }
        body.localPosition += new Vector3(0, 0, 0.03f);
        f.Step();
        Assert.False(metal._splash!.isPlaying);
        // Four frames at 1/60 s make about 0.067 s, enough to pass the 0.05 s pause.
        f.Step(4); // 0.05 s without a step
        Assert.True(metal._splash.isPlaying);
    }

    [Fact]
    public void TheBrushPaintsOnlyWhileScrubbedQuickly()
    {
        using var f = new CarpetFixture();
        var (_, _, c) = Shown(f, ToolType.Brush);
        Arrive(f);
        var b = (BrushController)c;
        var body = b._movingObject!.transform;
        b._lastPosition = body.localPosition;
        // The slow case: the same 0.03 strokes, back and forth, but half a second apart. Clearing
        // the velocity and moving the target along keeps the follow movement from adding motion of
        // its own.
        for (int i = 0; i < 6; i++) { body.localPosition += new Vector3(0, 0, 0.03f * (i % 2 == 0 ? 1 : -1)); b._targetPosWithoutLerp!.localPosition = body.localPosition; b._velocity = Vector3.Zero; f.StepSeconds(0.5f); }
        Assert.Equal(0f, b._painter!.Opacity);

        for (int i = 0; i < 12; i++)
        {
            body.localPosition += new Vector3(0, 0, 0.03f * (i % 2 == 0 ? 1 : -1));
            b._targetPosWithoutLerp!.localPosition = body.localPosition;
            b._velocity = Vector3.Zero;
            f.Step();
            // Painting begins with the tenth quick stroke (i = 9) and then holds at 0.5; the nine
            // before it leave the opacity at zero.
            Assert.Equal(i >= 9 ? 0.5f : 0f, b._painter.Opacity);
        }
        Assert.True(b._particleSystem!.emission.enabled);
        // The frame timer (0.05, less a fixed 1/60 each frame, the step's own frame included) runs out on the third frame.
        f.Step(1);
        Assert.Equal(0.5f, b._painter.Opacity);
        f.Step(1);
        Assert.Equal(0f, b._painter.Opacity);
        Assert.False(b._particleSystem.emission.enabled);
    }

    [Fact]
    public void TheScraperStallsOncePerStallThenCreepsAtAHundredth()
    {
        using var f = new CarpetFixture();
        var o = new SceneObject("Scraper");
        o.SetActive(false);
        var s = o.AddComponent<ScraperController>();
        var body = new SceneObject("Body");
        body.transform.SetParent(o.transform, false);
        s._movingObject = body;
        s._targetPosWithoutLerp = new SceneObject("Target").transform;
        s._stepSize = 0.005f;
        var detector = body.AddComponent<ScraperCollisionDetector>();
        s._scraperCollisionDetector = detector;
        f.Screen();
        o.SetActive(true);
        f.Step();
        // The first hit shifts the body by the same random-looking amount on X and Z, at most 0.05
        // either way, and stops the tool by setting its step to zero.
        s.OnParticleCollide();
        var after = body.transform.localPosition;
        Assert.Equal(after.X, after.Z);
        Assert.InRange(after.X, -0.05f, 0.05f);
        Assert.Equal(0f, s._stepSize);
        // A second hit during the stall changes nothing: the body stays where it is and the tween
        // number is still 1.
        s.OnParticleCollide();
        Assert.Equal(after, body.transform.localPosition);
        Assert.Equal(1, s._tweenID);
        f.StepSeconds(0.08f);
        // After the stall the step is set to 0.01 outright. It does not return to the 0.005 the
        // test began with.
        Assert.Equal(0.01f, s._stepSize);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("inside")]
    [InlineData("later")]
    [InlineData("failed")]
    public void APutAwayToolHidesAfterTheInterstitialOrFourSeconds(string ad)
    {
        using var f = new CarpetFixture();
        bool hidden = false;
        if (ad == "none") f.BindAds(ready: false);
        else if (ad == "inside") f.BindAds(ready: true, onShow: () => OrvaneSDK.SendSDKEvent(ToolControllerBase.AdHiddenEvent, (object)"info"));
        else f.BindAds(ready: true);
        var (tools, tool, _) = Shown(f, ToolType.Hose, ToolType.Detergent);
        Arrive(f);
        tools.IterateNextTool();
        f.StepSeconds(0.36f); // slid out
        if (ad == "none")
        {
            // With no ad ready the tool is still active 3.9 s after the slide-out and hidden by
            // 4.1 s.
            f.StepSeconds(3.9f);
            Assert.True(tool.sceneObject.activeSelf);
            f.StepSeconds(0.2f);
            Assert.False(tool.sceneObject.activeSelf);
            Assert.Empty(f.Interstitials);
            return;
        }
        // The ad is not requested during the first 0.45 s after the slide-out, but has been by
        // 0.55 s.
        f.StepSeconds(0.45f);
        Assert.Empty(f.Interstitials);
        f.StepSeconds(0.1f);
        Assert.Equal(["NOT-SET"], f.Interstitials);
        if (ad == "later") OrvaneSDK.SendSDKEvent(ToolControllerBase.AdHiddenEvent, (object)"info");
        if (ad == "failed") OrvaneSDK.SendSDKEvent(ToolControllerBase.AdDisplayFailedEvent, (object)"error");
        // Counted from the switch, the close or failure is sent at about 0.91 s (0.36 + 0.45 +
        // 0.1). The tool is still active at 4.31 s and hidden by 4.51 s, so the report does not
        // hide it at once.
        f.StepSeconds(3.4f);
        hidden = !tool.sceneObject.activeSelf;
        Assert.False(hidden);
        f.StepSeconds(0.2f);
        Assert.False(tool.sceneObject.activeSelf);
        // The handler left both events: a later ad closing changes nothing.
        OrvaneSDK.SendSDKEvent(ToolControllerBase.AdHiddenEvent, (object)"info");
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void TheVacuumPullsOnPressAndLetsGoOnRelease()
    {
        using var f = new CarpetFixture();
        var (_, tool, c) = Shown(f, ToolType.Vacuum);
        Arrive(f);
        var v = (VacuumController)c;
        f.Input.TouchDown(0, f.Centre);
        // The touch only reaches the controller when a frame runs, so each change of input is
        // followed by a step.
        f.Step();
        Assert.True(v._forceField!.sceneObject.activeSelf);
        Assert.True(v._airEffect!.isPlaying);
        Assert.Single(f.Playing(SoundTypes.Vacuum_Working));
        // The magnet builds up to 1.5 and later fades to zero over time, whereas the force field
        // switches in the same frame as the touch.
        f.StepSeconds(0.3f);
        Assert.Equal(1.5f, v._deformer!.Factor, 3);
        f.Input.TouchUp(0);
        f.Step();
        Assert.False(v._forceField.sceneObject.activeSelf);
        f.StepSeconds(0.3f);
        Assert.Equal(0f, v._deformer.Factor, 3);
        // The tilt follows the body: (local x - 8, 15 local z - 118, z).
        var e = Platform.Math.EulerMath.ToEuler(v._movingObject!.transform.rotation);
        var l = v._movingObject.transform.localPosition;
        // Both sides are wrapped, because the formula gives negative angles: at local Z = 0 it
        // yields -118, which equals 242.
        Assert.Equal(Wrap(15f * l.Z - 118f), Wrap(e.Y), 1);
    }

    private static float Wrap(float deg) => ((deg % 360f) + 360f) % 360f;
}
