/*
 * Exercises the shared helpers: random picks, letter arithmetic, list utilities, the tween
 * wrapper, the coroutine host and the serializable enum. Tests that log, draw random numbers or
 * let time pass build their own GameFixture and dispose it at the end, while the letter and enum
 * tests are plain calls without an engine. Time advances through f.Step (frames) or
 * f.Host.StepSeconds, so a duration is checked by stepping to just before and just after it.
 * Failures inside a helper are read back from f.Errors by their exact message text.
 */
using System.Collections;
using MiniGameSystem.GameData;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because the tests share static engine state such as Time.timeScale and
/// CoroutineManager.Instance.
/// </summary>
[Collection("engine")]
public class HelperTests
{
    [Fact]
    public void PickRandom_of_an_empty_list_logs_and_gives_the_default()
    {
        using var f = new GameFixture();
        // The default of an enum is its zero value, which could also be a real pick, so only the
        // logged errors prove that the empty list was noticed: one per call, two in total.
        Assert.Equal(default(SoundTypes), new List<SoundTypes>().PickRandom());
        Assert.Null(new List<string>().PickRandom());
        Assert.Equal(2, f.Errors.Count(e => e.Message == "PickRandom() --> There is no item in the list!"));
    }

    [Fact]
    public void Weighted_pick_never_takes_a_zero_weight_and_all_zero_weights_are_uniform()
    {
        using var f = new GameFixture();
        var weights = new List<float> { 0, 0, 5 };
        // Index 2 holds the whole weight of 5, so it must win every draw; the many rounds give a
        // wrong boundary at a zero weight the chance to show.
        for (int i = 0; i < 1000; i++) Assert.Equal(2, weights.PickRandomIndexWithProbability(w => w));

        var zeros = new List<float> { 0, 0, 0 };
        var seen = new HashSet<int>();
        // With a total weight of zero the pick falls back to equal chances. Missing one of three
        // indexes in 200 uniform draws has a chance of about 3 * (2/3)^200, so the test is stable
        // in practice.
        for (int i = 0; i < 200; i++) seen.Add(zeros.PickRandomIndexWithProbability(w => w));
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));

        var items = new List<string> { "a", "b" };
        // Removal takes out the very item that was returned; the two strings differ, so the
        // leftover can be told from the pick.
        string? picked = items.PickRandom(shouldItemBeRemoved: true);
        Assert.Single(items);
        Assert.DoesNotContain(picked, items);
    }

    [Fact]
    public void Random_draws_repeat_under_the_same_seed()
    {
        // Every call builds and disposes its own fixture, so both draws start from the random
        // state of a fresh engine. The lists are compared element by element, so the order has to
        // repeat too.
        List<int> Draw()
        {
            using var f = new GameFixture();
            return Enumerable.Range(0, 20).GetRandomElements(20);
        }
        Assert.Equal(Draw(), Draw());
    }

    /// <summary>
    /// The letters count as digits 1 to 26 with no zero. Z is 26, so Z + 27 = 53 = 2 * 26 + 1,
    /// which is BA; ZZ is 702, and 703 needs a third letter, AAA.
    /// </summary>
    [Theory]
    [InlineData("Z", 1, "AA")]
    [InlineData("AZ", 1, "BA")]
    [InlineData("ZZ", 1, "AAA")]
    [InlineData("Z", 27, "BA")]
    [InlineData("A", 0, "A")]
    [InlineData("z", 1, "aa")]
    [InlineData("az", 1, "ba")]
    [InlineData("zz", 1, "aaa")]
    [InlineData("z", 27, "ba")]
    public void Alphabetic_addition_carries_like_spreadsheet_columns(string source, int amount, string expected)
    {
        // The first letter alone chooses the helper, so a source must not be empty and should keep
        // to one case.
        string result = char.IsUpper(source[0])
            ? Extensions.UpperCaseAlphabeticAddition(source, amount)
            : Extensions.LowerCaseAlphabeticAddition(source, amount);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Small_list_helpers_follow_their_rules()
    {
        using var f = new GameFixture();
        // A value of 99 has to succeed on every draw. If it failed once in a hundred, 200 draws
        // would all pass only about 13% of the time.
        for (int i = 0; i < 200; i++) Assert.True(Extensions.ReturnProbabilityResult(99));

        Assert.Null(Extensions.Min(new List<string>(), s => (float)s.Length));
        Assert.Contains(f.Errors, e => e.Message == "Min --> There is no item in the list!");
        // Both "bb" and "dd" have length 2; on a tie the earlier item is kept.
        Assert.Equal("bb", Extensions.Min(new List<string> { "ccc", "bb", "dd" }, s => (float)s.Length));

        // Empty and null entries are dropped, so the result can be shorter than the input and
        // positions do not line up; other text that is not a number throws.
        Assert.Equal(new[] { 1, 2 }, new List<string?> { "1", "", null, "2" }.ParseStringListValuesToInts());
        Assert.Throws<FormatException>(() => new List<string?> { "x" }.ParseStringListValuesToInts());

        var queue = new Queue<int>(new[] { 3, 4 });
        queue.PutFront(new[] { 1, 2 });
        Assert.Equal(new[] { 1, 2, 3, 4 }, queue);
        // The index counts digits from the left, starting at 0: in 1945 index 3 is the 5.
        Assert.Equal(5, Extensions.ReturnNumberAtIndex(1945, 3));
    }

    [Fact]
    public void Tween_wrapper_keeps_reporting_a_finished_tween_until_cancelled()
    {
        using var f = new GameFixture();
        float value = 0;
        int completions = 0;
        var wrapper = Tweens.To(() => value, v => value = v, 1f, 0.1f).OnComplete(() => completions++).GetWrapped(null);
        f.Step(20);
        Assert.Equal(1, completions);
        // Natural completion does not clear the wrapper, so these two flags cannot tell a caller
        // that the tween has ended; only the completion callback does.
        Assert.True(wrapper.HasActiveTween);
        Assert.True(wrapper.IsRunning);

        int cancelCompletions = 0;
        var running = Tweens.To(() => value, v => value = v, 5f, 1f).OnComplete(() => cancelCompletions++).GetWrapped(null);
        f.Step(5);
        running.Cancel(true);
        // The second cancel must do nothing: the completion callback has already been run by the
        // first and may not fire again.
        running.Cancel(true);
        Assert.Equal(1, cancelCompletions);
        Assert.False(running.HasActiveTween);
        Assert.False(running.IsRunning);
    }

    [Fact]
    public void Tween_wrapper_timer_change_keeps_the_share_run()
    {
        using var f = new GameFixture();
        float value = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        var wrapper = tween.GetWrapped(null);
        f.Host.StepSeconds(0.5f, 0.05f);
        // The share is elapsed time over duration. About 0.5 s of 1 s gives 0.5, so after the
        // change to 4 s the tween must stand at about 2 s.
        float share = tween.Elapsed(false) / tween.Duration(false);
        wrapper.SetTimer(4f);
        Assert.Equal(share, tween.Elapsed(false) / tween.Duration(false), 3);
        Assert.Equal(4f, tween.Duration(false));

        wrapper.Pause();
        Assert.False(wrapper.IsRunning);
        float paused = value;
        f.Step(5);
        Assert.Equal(paused, value);
        wrapper.Resume();
        f.Step(5);
        Assert.True(value > paused);

        int appended = 0;
        // A null callback is accepted and leaves the earlier one in place; cancelling with true
        // then runs that one once.
        tween.AddOnComplete(() => appended++).AddOnComplete(null);
        wrapper.Cancel(true);
        Assert.Equal(1, appended);
    }

    [Fact]
    public void Routine_host_creates_itself_once_and_a_second_host_destroys_itself()
    {
        using var f = new GameFixture();
        var first = CoroutineManager.Instance;
        Assert.Same(first, CoroutineManager.Instance);
        Assert.Equal(CoroutineManager.ObjectName, first.name);
        var second = new SceneObject("Other").AddComponent<CoroutineManager>();
        f.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, CoroutineManager.Instance);
        Assert.Single(f.World.FindObjectsOfType<CoroutineManager>());
    }

    [Fact]
    public void Waiting_routine_follows_scaled_time_and_stops_at_time_scale_zero()
    {
        using var f = new GameFixture();
        var host = CoroutineManager.Instance;
        bool done = false;
        // The flag is set only after the inner routine has ended, which makes the end of the wait
        // visible from outside.
        IEnumerator Wrap(IEnumerator inner) { yield return inner; done = true; }

        Time.timeScale = 0f;
        host.StartRoutine(Wrap(host.WaitForSecondsCoroutine(0.5f, null)));
        f.Host.StepSeconds(2f);
        Assert.False(done);

        Time.timeScale = 1f;
        // The 2 s stepped at scale zero counted for nothing: 0.4 s is still short of the 0.5 s
        // wait, and 0.6 s in total passes it.
        f.Host.StepSeconds(0.4f);
        Assert.False(done);
        f.Host.StepSeconds(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void Lerp_routine_with_no_duration_ends_in_its_first_step_and_needs_an_action()
    {
        using var f = new GameFixture();
        var host = CoroutineManager.Instance;
        var calls = new List<string>();
        host.StartRoutine(host.LerpCoroutine(t => calls.Add("lerp " + t), () => calls.Add("done"), null, 0f, false));
        // No frame is stepped before this check, so the single call with 1 and the completion both
        // happen inside StartRoutine.
        Assert.Equal(new[] { "lerp 1", "done" }, calls);

        host.StartRoutine(host.LerpCoroutine(null, () => calls.Add("never"), null, 1f, false));
        Assert.Contains(f.Errors, e => e.Message == "LerpCoroutine --> lerpAction cannot be null!");
        Assert.DoesNotContain("never", calls);
    }

    /// <summary>
    /// The second argument is a position among the members, not their numeric value. Inserting a
    /// member before Success in SoundTypes, or growing the enum past position 34, changes what
    /// these lines expect.
    /// </summary>
    [Fact]
    public void Serializable_enum_finds_the_type_by_name_and_the_value_by_position()
    {
        Assert.Equal(SoundTypes.Success, (Enum)new SerializableEnum("SoundTypes", 24));
        Assert.Throws<InvalidOperationException>(() => (Enum)new SerializableEnum("NoSuchEnumType", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => (Enum)new SerializableEnum("SoundTypes", 34));
    }
}
