/*
 * Checks the wheels on their own, without the micro game around them, and supplies BuildWheel,
 * which WheelOfFortuneTests also uses. RotateWheel chooses the winner at once. The disc then turns
 * for three seconds, the particles show, the winning slice reports its prize, and OnTurnComplete
 * follows one second after that report. Tests seed RandomSource for repeatable spins and step time
 * by hand, in two cases with timeScale at 0 to prove that the timing is unscaled.
 */
using System.Numerics;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class WheelTests
{
    private static readonly int[] FreeAmounts = [50, 100, 150, 200, 300, 500];
    /// <summary>
    /// Index 0 is the amount of the gold MainSlice.
    /// </summary>
    private static readonly int[] RewardedAmounts = [1000, 250, 400, 500, 600, 800];

    /// <summary>A wheel with six slices, slice k laid out at −30 + 60·k degrees.</summary>
    internal static T BuildWheel<T>(string name, Transform? parent, int[] amounts, bool mainSliceAnimation = false) where T : Wheel, new()
    {
        var o = new SceneObject(name);
        if (parent is not null) o.transform.SetParent(parent, false);
        var wheel = o.AddComponent<T>();
        var disc = new SceneObject("Disc");
        disc.transform.SetParent(o.transform, false);
        wheel.WheelObject = disc;
        for (int k = 0; k < 6; k++)
        {
            var s = new SceneObject("Slice " + k);
            s.transform.SetParent(disc.transform, false);
            // The slice is placed at the negative of its winning disc angle, so turning the disc
            // by -30 + 60k cancels it. Slice 2 sits at -90 and reaches 0 when the disc stands at
            // 90.
            s.transform.localEulerAngles = new Vector3(0, 0, 30 - 60 * k);
            Slice slice;
            // Only slice 0 of a RewardedWheel becomes a MainSlice; a SoftWheel gets six plain
            // slices.
            if (k == 0 && wheel is RewardedWheel rw)
            {
                var main = s.AddComponent<MainSlice>();
                main._playSelectedAnimNotTween = mainSliceAnimation;
                main._animEventTriggerDetector(s);
                var holder = new SceneObject("Item");
                holder.transform.SetParent(s.transform, false);
                var picture = new SceneObject("Picture");
                picture.transform.SetParent(holder.transform, false);
                main._objImage = picture.AddComponent<SpriteRenderer>();
                // The item holder starts hidden and the coins visible, so the slice shows money
                // until a reward picture is set.
                holder.SetActive(false);
                var coins = new SceneObject("Coins");
                coins.transform.SetParent(s.transform, false);
                main._obj = coins;
                rw._mainSlice = main;
                slice = main;
            }
            else slice = s.AddComponent<Slice>();
            slice._money = amounts[k];
            wheel.Slices.Add(slice);
        }
        var particles = new SceneObject("Particles");
        particles.transform.SetParent(o.transform, false);
        particles.AddComponent<Particles>();
        // Starts inactive because the tests read this flag as the sign that the rotation has
        // ended.
        particles.SetActive(false);
        wheel.Particles = particles;
        return wheel;
    }

    [Fact]
    public void Seeded_spins_land_within_the_winning_slice_after_three_unscaled_seconds_and_reach_every_slice()
    {
        using var game = new GameFixture();
        Time.timeScale = 0f;
        var wheel = BuildWheel<SoftWheel>("Wheel", null, FreeAmounts);
        var winners = new HashSet<int>();
        for (int seed = 0; seed < 40 && winners.Count < 6; seed++)
        {
            RandomSource.Current.Reseed(seed);
            bool done = false;
            // Handlers pile up on the one wheel, but done is declared inside the loop, so older
            // handlers set only their own round's variable.
            wheel.OnTurnComplete += _ => done = true;
            wheel.RotateWheel();
            // The winner is known before the disc moves; the rest of the round checks that the
            // motion agrees with it.
            int k = wheel.Slices.IndexOf(wheel.SelectedSlice!);
            game.Host.StepSeconds(2.9f);
            // The particles of the previous round must be gone by now. They show at about 3.0
            // seconds and hide at 6.5, while this check comes 8.1 seconds after that round began.
            Assert.False(wheel.Particles!.activeSelf);
            game.Host.StepSeconds(0.2f);
            Assert.True(wheel.Particles.activeSelf);
            float rest = Wheel.Normalise(wheel.WheelObject!.transform.localEulerAngles.Z);
            float centre = Wheel.Normalise(-30 + 60 * k);
            // Shortest distance around the circle. For rest 350 and centre 10: 340 + 540 = 880,
            // modulo 360 is 160, minus 180 is -20, so the distance is 20 and not 340.
            float diff = MathF.Abs(((rest - centre) % 360 + 540) % 360 - 180);
            // A slice reaches 30 degrees to each side of its centre, so a limit of 22.5 keeps the
            // stop at least 7.5 degrees from the edge.
            Assert.True(diff <= 22.5f + 0.01f, $"seed {seed}: rest {rest}, slice {k} at {centre}");
            game.Host.StepSeconds(2.1f);
            Assert.True(done);
            Assert.False(wheel.rotateStarted);
            winners.Add(k);
        }
        Assert.Equal(6, winners.Count);
    }

    [Fact]
    public void A_second_spin_during_a_spin_is_ignored_and_draws_nothing_and_the_ticks_follow_the_angle()
    {
        using var game = new GameFixture();
        game.StartGameData();
        var wheel = BuildWheel<SoftWheel>("Wheel", null, FreeAmounts);
        RandomSource.Current.Reseed(7);
        wheel.RotateWheel();
        int rounds = wheel.rotationCount;
        wheel.RotateWheel();
        // Samples the generator after both calls. If the ignored spin had drawn anything, this
        // number would differ from the replay below.
        int next = RandomSource.Current.NextInt(0, 1000);
        RandomSource.Current.Reseed(7);
        // Repeats the draws of one spin in order: slice, full turns, offset within the slice. A
        // change to the draws in RotateWheel must be copied here.
        RandomSource.Current.NextInt(0, 6); RandomSource.Current.NextInt(2, 5); RandomSource.Current.NextFloat(-22.5f, 22.5f);
        Assert.Equal(RandomSource.Current.NextInt(0, 1000), next);
        Assert.Equal(rounds, wheel.rotationCount);
        game.Haptics.Clear();
        game.Host.StepSeconds(3.1f);
        int ticks = game.Haptics.Calls.Count(c => c.Kind == "pattern" && c.Pattern == (int)HapticTypes.MediumImpact);
        // rotationCount is in sixths of a turn. For 20 it gives 30 + 360 * 3 + 60 * 2 = 1230
        // degrees.
        float turned = 30 + 360 * (rounds / 6) + 60 * (rounds % 6); // at least this far, from 0 to the target
        // One tick per 10 degrees. For 1230 degrees the range is 63 to 125: 60 ticks of slack
        // below, and 23 degrees above for the offset of up to 22.5.
        Assert.InRange(ticks, (int)(turned / 10) - 60, (int)((turned + 23) / 10));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slice_reports_once_one_second_before_the_wheel_completes(bool animationPath)
    {
        using var game = new GameFixture();
        var wheel = BuildWheel<RewardedWheel>("Wheel", null, RewardedAmounts, animationPath);
        // With a reward picture set, the gold slice is expected to win and to report -1 in place
        // of a money amount.
        wheel.SetRewObject(MicroRig.Picture("Golden Brush"));
        var got = new List<(int Prize, float At)>();
        var complete = new List<(bool Rewarded, float At)>();
        foreach (var s in wheel.Slices) s.SliceGot += p => got.Add((p, Time.unscaledTime));
        wheel.OnTurnComplete += r => complete.Add((r, Time.unscaledTime));
        RandomSource.Current.Reseed(3);
        wheel.RotateWheel();
        Assert.Same(wheel.Slices[0], wheel.SelectedSlice);
        game.Host.StepSeconds(3.6f);
        // On the animation path the slice reports only on this event; on the tween path it reports
        // by itself.
        if (animationPath) wheel.GetComponentsInChildren<AnimEventTriggerDetector>(true)[0].OnAnimEvent("Finished");
        game.Host.StepSeconds(1.2f);
        Assert.Equal(-1, Assert.Single(got).Prize);
        var (rewarded, at) = Assert.Single(complete);
        Assert.True(rewarded);
        // The report and the completion fall on frame steps, hence the 0.05 second tolerance
        // around one second.
        Assert.InRange(at - got[0].At, 0.95f, 1.05f);
    }

    [Fact]
    public void The_free_wheel_reports_not_rewarded_and_grow_and_shrink_take_half_a_second()
    {
        using var game = new GameFixture();
        var wheel = BuildWheel<SoftWheel>("Wheel", null, FreeAmounts);
        bool? rewarded = null;
        wheel.OnTurnComplete += r => rewarded = r;
        wheel.transform.localScale = Vector3.Zero;
        wheel.Initialize(null);
        game.Host.StepSeconds(0.25f);
        // Only checks that the growth is part way, so the exact easing curve does not matter.
        Assert.InRange(wheel.transform.localScale.X, 0.05f, 0.95f);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, wheel.transform.localScale);
        wheel.RotateWheel();
        game.Host.StepSeconds(5f);
        Assert.False(rewarded);
        bool gone = false;
        wheel.Deactivate(() => gone = true);
        game.Host.StepSeconds(0.55f);
        Assert.True(gone);
        Assert.False(wheel.sceneObject.activeSelf);
    }

    [Fact]
    public void The_particles_hide_three_and_a_half_seconds_after_they_show()
    {
        using var game = new GameFixture();
        var wheel = BuildWheel<SoftWheel>("Wheel", null, FreeAmounts);
        Time.timeScale = 0f;
        // Activating the object is enough to start its hide timer; no spin is involved, and the
        // timer runs although timeScale is 0.
        wheel.Particles!.SetActive(true);
        game.Host.StepSeconds(3.4f);
        Assert.True(wheel.Particles.activeSelf);
        game.Host.StepSeconds(0.2f);
        Assert.False(wheel.Particles.activeSelf);
    }
}

internal static class SliceTestExtensions
{
    /// <summary>
    /// An extension method that reads like a field at the call site. It puts the detector and the
    /// animator on the slice's own object, where WheelOfFortuneTests looks the detector up with
    /// GetComponent.
    /// </summary>
    public static void _animEventTriggerDetector(this MainSlice slice, SceneObject o)
    {
        slice.animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        slice._animator = o.AddComponent<Animator>();
    }
}
