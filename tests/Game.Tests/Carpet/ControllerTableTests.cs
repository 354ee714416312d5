/*
 * Checks tool controllers one at a time, without a tool manager or a carpet. Each test builds a
 * controller on an inactive object, fills in the few references it uses, shows it, and then calls
 * the press, release or dispose handlers directly. Time passes only when the fixture steps, so a
 * delay is pinned down by one check shortly before it ends and another shortly after.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Deformers;
using Platform.Painting;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI.Events;

namespace Game.Tests.Carpet;

/// <summary>
/// What press, release and leave switch on the controllers of the other tool kinds, each on a small fixture
/// holding just the references it touches.
/// </summary>
[Collection("engine")]
public class ControllerTableTests
{
    private static readonly PointerEventData Touch = new();

    /// <summary>
    /// Builds the object inactive so that the caller can assign the remaining references before
    /// anything runs on it; Show activates it afterwards. The body is a child of the controller's
    /// object, while the target it follows stands on its own.
    /// </summary>
    private static T Fixture<T>(CarpetFixture f) where T : ToolControllerBase, new()
    {
        f.Screen();
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        var body = new SceneObject("Body");
        body.transform.SetParent(o.transform, false);
        c._movingObject = body;
        c._targetPosWithoutLerp = new SceneObject("Target").transform;
        return c;
    }

    /// <summary>
    /// Stopped and cleared at the start, so a later isPlaying can only come from the controller
    /// under test.
    /// </summary>
    private static ParticleSystem Particles(string name)
    {
        var p = new SceneObject(name).AddComponent<ParticleSystem>();
        p.Stop(true, clear: true);
        p.emission.rateOverTime = 10;
        return p;
    }

    /// <summary>
    /// Starts disabled for the same reason: an enabled painter then proves that the press switched
    /// it on.
    /// </summary>
    private static HitNearby Painter()
    {
        var h = new SceneObject("Painter").AddComponent<HitNearby>();
        h.enabled = false;
        return h;
    }

    /// <summary>
    /// Call this only after the references are set. The 1.3 s lets the tool finish its slide-in of
    /// about 1.25 s before a test presses it.
    /// </summary>
    private static void Show(CarpetFixture f, ToolControllerBase c)
    {
        c.sceneObject.SetActive(true);
        f.StepSeconds(1.3f);
    }

    [Fact]
    public void TheRotaryKeepsItsPainterAfterReleaseAndDropsIt025SecondsAfterLeaving()
    {
        using var f = new CarpetFixture();
        var c = Fixture<RotaryController>(f);
        c._holder = new SceneObject("Holder");
        c._p3dHitNearby = Painter();
        Show(f, c);
        c.OnObjectSelected(Touch);
        Assert.True(c._p3dHitNearby.enabled);
        Assert.Single(f.Playing(SoundTypes.RotaryIdle));
        Assert.Single(f.Playing(SoundTypes.RotaryMoving));
        f.StepSeconds(0.15f);
        // Wrap brings the angle into 0 to 360 and the subtraction moves it below zero, so -33 and
        // 327 both read as -33. The check passes whichever form the conversion returns.
        Assert.Equal(-33f, Wrap(Platform.Math.EulerMath.ToEuler(c._holder.transform.localRotation).X) - 360f, 1);
        c.OnObjectRelease(Touch);
        f.StepSeconds(0.5f);
        // Release alone leaves the painter on, even half a second later; the drop is tied to
        // Dispose below.
        Assert.True(c._p3dHitNearby.enabled);
        c.OnObjectSelected(Touch);
        Assert.Single(f.Playing(SoundTypes.RotaryIdle)); // the idle loop starts the first time only
        c.Dispose();
        Assert.Single(f.Playing(SoundTypes.RotaryOff));
        // Brackets the delay after Dispose: the painter is still on at 0.2 s and off at 0.3 s.
        f.StepSeconds(0.2f);
        Assert.True(c._p3dHitNearby.enabled);
        f.StepSeconds(0.1f);
        Assert.False(c._p3dHitNearby.enabled);
    }

    [Fact]
    public void JetsSwitchTheirObjectsAndParticlesAndTiltWithTheirX()
    {
        using var f = new CarpetFixture();
        var water = Fixture<WaterJetController>(f);
        var jet = new SceneObject("Jet");
        jet.SetActive(false);
        water._gameObjects = [jet];
        Show(f, water);
        water.OnObjectSelected(Touch);
        Assert.True(jet.activeSelf);
        Assert.Single(f.Playing(SoundTypes.Jetwash));
        Assert.Contains(f.Haptics.Calls, h => h.Kind == "pattern" && h.Pattern == 5);
        // Body and target move together, because a target left behind would draw the body back
        // during the step. At X = 2 the expected tilt is 6 degrees, which is 3 degrees per unit.
        water._movingObject!.transform.position = new Vector3(2f, 0f, 0f);
        water._targetPosWithoutLerp!.position = water._movingObject.transform.position;
        f.Step();
        Assert.Equal(6f, Platform.Math.EulerMath.ToEuler(water._movingObject.transform.rotation).Z, 1);
        water.OnObjectRelease(Touch);
        Assert.False(jet.activeSelf);
        Assert.Empty(f.Playing(SoundTypes.Jetwash));

        var power = Fixture<PowerJetController>(f);
        var spray = Particles("Spray");
        // The same list held a plain object for the water jet and holds a particle system here. An
        // object is switched active and inactive, while a particle system is played and stopped.
        power._gameObjects = [spray];
        power._p3dHitNearby = Painter();
        power._trigger = new SceneObject("Trigger");
        Show(f, power);
        power.OnObjectSelected(Touch);
        Assert.True(spray.isPlaying);
        Assert.True(power._p3dHitNearby.enabled);
        f.StepSeconds(0.1f);
        // The trigger needs time to turn, hence the 0.1 s steps: it stands at 140 degrees while
        // pressed and is back at 120 after release.
        Assert.Equal(140f, Platform.Math.EulerMath.ToEuler(power._trigger.transform.localRotation).Z, 1);
        power.OnObjectRelease(Touch);
        Assert.False(spray.isEmitting);
        Assert.False(power._p3dHitNearby.enabled);
        f.StepSeconds(0.1f);
        Assert.Equal(120f, Platform.Math.EulerMath.ToEuler(power._trigger.transform.localRotation).Z, 1);
    }

    [Fact]
    public void FieldsAndFlamesComeOnAfterTheirDelaysAndGoAtRelease()
    {
        using var f = new CarpetFixture();
        var blower = Fixture<BlowerController>(f);
        blower._blowParticle = Particles("Blow");
        var field = new SceneObject("Field");
        field.SetActive(false);
        blower._forceField = field.AddComponent<ParticleForceField>();
        Show(f, blower);
        blower.OnObjectSelected(Touch);
        Assert.True(blower._blowParticle.isPlaying);
        // The field is still off at 0.25 s and on at 0.35 s, so its delay ends between the two.
        // Release switches it off at once, with no step in between.
        f.StepSeconds(0.25f);
        Assert.False(field.activeSelf);
        f.StepSeconds(0.1f);
        Assert.True(field.activeSelf);
        blower.OnObjectRelease(Touch);
        Assert.False(field.activeSelf);

        var flame = Fixture<FlameThrowerController>(f);
        flame._flameParticle = Particles("Flame");
        flame._particleCollider = new SceneObject("Collider");
        flame._particleCollider.SetActive(false);
        Show(f, flame);
        flame.OnObjectSelected(Touch);
        flame.OnObjectRelease(Touch); // released before the 0.5 s: the collider never comes on
        // Waits past the 0.5 s so that a delayed switch-on left over from the short press would
        // show up here.
        f.StepSeconds(0.6f);
        Assert.False(flame._particleCollider.activeSelf);
        flame.OnObjectSelected(Touch);
        f.StepSeconds(0.55f);
        Assert.True(flame._particleCollider.activeSelf);
        // Two presses were made, yet only one starter sound is found.
        Assert.Single(f.Played(SoundTypes.FlameThrower_Starter));
    }

    [Fact]
    public void TheTysonPullsWithItsFieldLightAndMagnet()
    {
        using var f = new CarpetFixture();
        var t = Fixture<TysonController>(f);
        var field = new SceneObject("Field");
        field.SetActive(false);
        t._forceField = field.AddComponent<ParticleForceField>();
        t._airEffect = Particles("Air");
        t._deformer = new SceneObject("Magnet").AddComponent<MagnetDeformer>();
        t._holder = new SceneObject("Holder");
        t._light = new SceneObject("Light").AddComponent<SpriteRenderer>();
        // Starts at zero alpha, so the 0.85 seen later must come from the press and the final zero
        // from the release.
        t._light.color = new Platform.Math.Color(1, 1, 1, 0);
        Show(f, t);
        t.OnObjectSelected(Touch);
        // One wait of 0.3 s covers the field's delay as well as the fades of the magnet and the
        // light, so all of them are checked at their end values.
        f.StepSeconds(0.3f);
        Assert.True(field.activeSelf);
        Assert.True(t._airEffect.isPlaying);
        Assert.Equal(1f, t._deformer.Factor, 3);
        Assert.Equal(0.85f, t._light.color.a, 3);
        t.OnObjectRelease(Touch);
        f.StepSeconds(0.3f);
        Assert.False(field.activeSelf);
        Assert.Equal(0f, t._deformer.Factor, 3);
        Assert.Equal(0f, t._light.color.a, 3);
    }

    [Fact]
    public void TheOxygenBoosterAndWateringCanSwitchTheirEffects()
    {
        using var f = new CarpetFixture();
        var o = Fixture<OxygenBoosterController>(f);
        o._soapParticle = Particles("Soap");
        o._painter = Painter();
        o._roll = new SceneObject("Roll");
        Show(f, o);
        o.OnObjectSelected(Touch);
        Assert.True(o._painter.enabled);
        Assert.True(o._soapParticle.isPlaying);
        Assert.Single(f.Playing(SoundTypes.Oxygen_Machine));
        f.StepSeconds(0.3f);
        o.OnObjectRelease(Touch);
        Assert.False(o._painter.enabled);
        // Read right at release and again 0.2 s later, so a movement that carried on after the
        // release would be noticed.
        Assert.Equal(0f, o._roll.transform.localPosition.X);
        f.StepSeconds(0.2f);
        Assert.Equal(0f, o._roll.transform.localPosition.X);

        var can = Fixture<WateringCanController>(f);
        can._waterParticle = Particles("Water");
        Show(f, can);
        can.OnObjectSelected(Touch);
        f.StepSeconds(0.15f);
        Assert.True(can._waterParticle.isPlaying);
        can.OnObjectRelease(Touch);
        Assert.False(can._waterParticle.isEmitting);
        // The can takes a moment to tilt, so the angle is read 0.15 s after release, when it rests
        // at -30 degrees.
        f.StepSeconds(0.15f);
        Assert.Equal(-30f, Wrap(Platform.Math.EulerMath.ToEuler(can._movingObject!.transform.rotation).Z) - 360f, 1);
    }

    /// <summary>
    /// Maps any angle into 0 up to but not including 360. The remainder keeps the sign of its
    /// operand in C#, hence the added turn: -30 stays -30, becomes 330, and the second remainder
    /// leaves it there.
    /// </summary>
    private static float Wrap(float deg) => ((deg % 360f) + 360f) % 360f;
}
