/*
 * Drives tween sequences by calling Tweens.Engine.Update with chosen time steps, so results do not
 * depend on real time, and compares values and callbacks with the expected timeline. The tests
 * open a host, build a sequence, advance it and check that it ends inactive. They cover placement
 * of children, when a tween reads its start value, nesting, both kinds of loop, and Kill with
 * completion.
 */
using Platform.Testing;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

[Collection("engine")]
public class SequenceTests
{
    private const float Step = 0.05f;

    private sealed class Timeline
    {
        public readonly Dictionary<string, float> Times = new();
        public Sequence? Seq;
        /// <summary>
        /// TryAdd keeps the first time, so a repeated callback does not overwrite it. Seq must be
        /// set before the first update, because the time is read from it.
        /// </summary>
        public void Mark(string what) => Times.TryAdd(what, Seq!.Elapsed());
    }

    /// <summary>
    /// Gives the tween a local value of its own to move; what matters is when it starts and ends on
    /// the sequence's clock.
    /// </summary>
    private static Tweener<float> Track(Timeline log, string name, float seconds)
    {
        float v = 0;
        return Tweens.To(() => v, x => v = x, 1f, seconds)
            .OnStart(() => log.Mark(name + " start"))
            .OnComplete(() => log.Mark(name + " end"));
    }

    [Fact]
    public void Append_join_insert_interval_and_callback_start_and_end_at_their_times()
    {
        using var host = new HeadlessHost();
        var log = new Timeline();
        var seq = Tweens.Sequence();
        log.Seq = seq;
        // Append runs from 0 to 1, Join starts with it, Insert takes the absolute time 0.25, and
        // the interval runs from 1 to 1.5. The joined and inserted tweens end earlier, so they add
        // nothing to the duration.
        seq.Append(Track(log, "append", 1f))
           .Join(Track(log, "join", 0.5f))
           .Insert(0.25f, Track(log, "insert", 0.5f))
           .AppendInterval(0.5f)
           .AppendCallback(() => log.Mark("callback"))
           .OnComplete(() => log.Mark("sequence end"));
        Assert.Equal(1.5f, seq.Duration(), 5);

        // Forty steps of 0.05 s make 2 s, enough to pass the end at 1.5.
        for (int i = 0; i < 40; i++) Tweens.Engine.Update(Step, Step);

        var expected = new Dictionary<string, float>
        {
            ["append start"] = 0f, ["append end"] = 1f,
            ["join start"] = 0f, ["join end"] = 0.5f,
            ["insert start"] = 0.25f, ["insert end"] = 0.75f,
            ["callback"] = 1.5f, ["sequence end"] = 1.5f,
        };
        foreach (var (what, at) in expected)
        {
            Assert.True(log.Times.TryGetValue(what, out var seen), $"{what} never happened");
            // A callback runs in the update that reaches its time, so it may be seen up to one
            // step late; the 1e-4 absorbs float rounding.
            Assert.InRange(seen, at - 1e-4f, at + Step + 1e-4f);
        }
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Later_tweens_on_the_same_value_take_over_and_read_their_start_when_reached()
    {
        using var host = new HeadlessHost();
        float x = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear));
        Tweens.Engine.Update(0.5f, 0.5f);
        Assert.Equal(5f, x, 4);
        // At 1.5 s the second tween is halfway from 10 to 0. Had it read its start when it was
        // created, it would run from 0 to 0 and x would be 0.
        Tweens.Engine.Update(1f, 1f);
        Assert.Equal(5f, x, 4);
        Tweens.Engine.Update(1f, 1f);
        Assert.Equal(0f, x, 4);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Nested_sequences_and_restart_loops_replay_their_children_and_callbacks()
    {
        using var host = new HeadlessHost();
        float x = 0;
        int ticks = 0;
        var inner = Tweens.Sequence()
            .AppendCallback(() => ticks++)
            .Append(Tweens.To(() => x, v => x = v, 4f, 1f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).SetLoops(2);
        // One pass is 0.5 + 1 s, and two passes make 3.
        Assert.Equal(3f, outer.Duration(), 5);

        Tweens.Engine.Update(1f, 1f); // 0.5 s into the inner sequence
        Assert.Equal(2f, x, 4);
        Assert.Equal(1, ticks);
        Tweens.Engine.Update(0.75f, 0.75f); // second loop, 0.25 s in: inner not reached yet, value rewound
        Assert.Equal(0f, x, 4);
        Tweens.Engine.Update(0.75f, 0.75f); // 1.0 s of the second loop
        Assert.Equal(2f, x, 4);
        Assert.Equal(2, ticks);
        Tweens.Engine.Update(5f, 5f);
        Assert.Equal(4f, x, 4);
        Assert.False(outer.IsActive());
    }

    [Fact]
    public void Yoyo_sequence_plays_backwards_to_the_start()
    {
        using var host = new HeadlessHost();
        float x = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => x, v => x = v, 3f, 1f).SetEase(Ease.Linear))
            .SetLoops(1, LoopType.Yoyo);
        // One Yoyo loop covers the way out and the way back, so 2 s of tweens play for 4 s.
        Tweens.Engine.Update(2f, 2f);
        Assert.Equal(3f, x, 4);
        // 2.5 s in is position 1.5 on the way back, halfway between 1 and 3; the next update
        // reaches position 0.5.
        Tweens.Engine.Update(0.5f, 0.5f);
        Assert.Equal(2f, x, 4);
        Tweens.Engine.Update(1f, 1f);
        Assert.Equal(0.5f, x, 4);
        Tweens.Engine.Update(1f, 1f);
        Assert.Equal(0f, x, 4);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_with_complete_runs_the_remaining_callbacks_once()
    {
        using var host = new HeadlessHost();
        float x = 0;
        var calls = new List<string>();
        var child = Tweens.To(() => x, v => x = v, 7f, 1f).OnKill(() => calls.Add("child killed"));
        var seq = Tweens.Sequence().Append(child).AppendCallback(() => calls.Add("callback")).OnComplete(() => calls.Add("complete"));
        // Stops well before the callback at 1 s, so that callback has to come from Kill.
        Tweens.Engine.Update(0.2f, 0.2f);
        child.Kill(); // nested: ignored
        seq.Kill(complete: true);
        // A further update would reveal a callback that runs a second time.
        Tweens.Engine.Update(1f, 1f);
        Assert.Equal(7f, x);
        // The order matters: the skipped callback runs first, then the sequence completes, and the
        // child's OnKill comes last.
        Assert.Equal(new[] { "callback", "complete", "child killed" }, calls);
        Assert.False(child.IsActive());
    }
}
