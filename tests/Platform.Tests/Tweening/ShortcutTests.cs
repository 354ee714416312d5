/*
 * Checks that the tween shortcuts on transforms, text labels, panels and materials reach the right
 * values, and that recyclable ones run without allocating. A test opens a HeadlessHost, starts
 * tweens on fresh objects, advances frames with Step and reads the properties back; nothing moves
 * between steps, so the frame count times 1/60 s decides what has finished. Tweens is static and
 * shared, which is why the class belongs to the "engine" collection: xUnit doesn't run tests of
 * one collection in parallel.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

[Collection("engine")]
public class ShortcutTests
{
    /// <summary>
    /// Keeps the full history of writes, because the final text alone couldn't show a number that
    /// was skipped or written twice.
    /// </summary>
    private sealed class Label : ITextTweenable
    {
        public readonly List<string> Writes = new();
        private string _text = "";
        public string text { get => _text; set { _text = value; Writes.Add(value); } }
    }

    private sealed class Panel : IColorTweenable, IAlphaTweenable, IFillTweenable, IRectTweenable
    {
        public Color color { get; set; } = Color.red;
        public float alpha { get; set; } = 1f;
        public float fillAmount { get; set; }
        public Vector2 anchoredPosition { get; set; }
        public Vector2 sizeDelta { get; set; } = new(100, 50);
    }

    // A press starts a transform tween and its release another: with the tweens pooled, once the pool holds
    // them, starting, running and ending them allocates nothing, and each still reaches its end.
    [Fact]
    public void Pooled_transform_tweens_started_again_and_again_allocate_nothing_and_end_where_asked()
    {
        using var host = new HeadlessHost(new HeadlessOptions { LogToFile = false });
        var t = new SceneObject("tool").transform;
        void PressAndRelease(int i)
        {
            t.TweenMoveX(i, 0.1f).SetRecyclable(true);
            t.TweenLocalRotate(new Vector3(0f, 0f, i), 0.1f).SetRecyclable(true);
            t.TweenScale(1f + i, 0.1f).SetRecyclable(true);
            // Ten frames are about 0.167 s, longer than the 0.1 s tweens, so the three have ended
            // before the next press starts three more.
            host.Step(10, 1f / 60f);
        }
        // The first three rounds are unmeasured: they may allocate while the pools fill. The
        // counter is read only after them, and rounds 3 to 19 must then leave it unchanged.
        for (int i = 0; i < 3; i++) PressAndRelease(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < 20; i++) PressAndRelease(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last round has i = 19, so X and the Z angle end at 19 and the scale at 1 + 19 = 20.
        Assert.Equal(19f, t.position.X, 3);
        Assert.Equal(19f, t.localEulerAngles.Z, 2);
        Assert.Equal(new Vector3(20f), t.localScale);
    }

    // Punches and shakes read and write their transform as the moves do: from a reserved pool, even the first of
    // them allocates nothing, and each returns to where it started.
    [Fact]
    public void Punches_and_shakes_from_a_reserved_pool_allocate_nothing_and_return_to_where_they_started()
    {
        using var host = new HeadlessHost(new HeadlessOptions { LogToFile = false });
        // A separate object runs one punch and one shake to their end first, so one-time setup
        // costs fall before the measurement and the measured transform stays untouched.
        var warm = new SceneObject("warm").transform;
        warm.TweenPunchScale(new Vector3(0.5f), 0.2f);
        warm.TweenShakePosition(0.2f, 1f);
        host.Step(20, 1f / 60f);
        // Must come before the byte counter is read. A round has three offset tweens alive at
        // once, so four reserved ones are enough, and 20 frames (0.33 s) end them before the next
        // round.
        Tweens.Engine.Reserve<OffsetTweener>(4);
        var t = new SceneObject("tool").transform;
        // A start away from zero tells a true return to the start from a reset to the origin.
        t.localPosition = new Vector3(1f, 2f, 3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            t.TweenPunchScale(new Vector3(0.5f), 0.2f, 6).SetRecyclable(true);
            t.TweenShakePosition(0.2f, 1f).SetRecyclable(true);
            t.TweenPunchRotation(new Vector3(0f, 0f, 20f), 0.2f).SetRecyclable(true);
            host.Step(20, 1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.localPosition);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(0f, t.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Counting_text_writes_each_number_once_and_ends_on_the_last()
    {
        using var host = new HeadlessHost();
        var label = new Label();
        // Two seconds of frames for a one-second count: many frames fall on the same number, and
        // the exact list fails if one of them writes it again.
        label.TweenCount(0, 5, 1f).SetEase(Ease.Linear);
        host.Step(120, 1f / 60f);
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, label.Writes);
    }

    [Fact]
    public void Graphic_group_fill_rect_and_material_shortcuts_reach_their_end_values_and_target_their_owner()
    {
        using var host = new HeadlessHost();
        // Panel is tweenable both by colour and by alpha, so TweenFade would be ambiguous on it;
        // the casts below pick which of the two is meant.
        var panel = new Panel();
        var material = new Material();
        ((IColorTweenable)panel).TweenFade(0.25f, 0.5f);
        ((IAlphaTweenable)panel).TweenFade(0f, 0.5f);
        panel.TweenFill(1f, 0.5f);
        panel.TweenAnchorPos(new Vector2(10, 20), 0.5f);
        panel.TweenSize(new Vector2(200, 100), 0.5f);
        material.TweenColor(Color.blue, 0.5f);
        Assert.True(Tweens.IsTweening(panel));
        Assert.True(Tweens.IsTweening(material));

        host.Step(40, 1f / 60f);
        // Fading through the colour changes its alpha only: red, green and blue must come out as
        // they went in.
        Assert.Equal(Color.red.WithAlpha(0.25f), panel.color);
        Assert.Equal(0f, panel.alpha);
        Assert.Equal(1f, panel.fillAmount);
        Assert.Equal(new Vector2(10, 20), panel.anchoredPosition);
        Assert.Equal(new Vector2(200, 100), panel.sizeDelta);
        Assert.Equal(Color.blue, material.color);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_turn_beyond_a_full_circle()
    {
        using var host = new HeadlessHost();
        var fast = new SceneObject("fast").transform;
        var spin = new SceneObject("spin").transform;
        fast.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        // FastBeyond360 keeps the whole 720 degrees as the way to go; halfway is 360, which reads
        // back as 0.
        spin.TweenRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(30, 1f / 60f);
        Assert.Equal(315f, fast.eulerAngles.Y, 2); // -90 the short way: halfway is -45
        Assert.Equal(0f, spin.eulerAngles.Y, 2);   // halfway through two turns
        host.Step(30, 1f / 60f);
        Assert.Equal(270f, fast.eulerAngles.Y, 2);
    }

    [Fact]
    public void Relative_and_incremental_values_build_on_the_start()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("step").transform;
        t.localPosition = new Vector3(1, 0, 0);
        // Relative makes the end 1 + 2 = 3, and the incremental second loop adds the same 2 again,
        // giving 5. Both loops take 1 s, and 70 frames are about 1.17 s.
        t.TweenLocalMoveX(2f, 0.5f).SetRelative().SetLoops(2, LoopType.Incremental);
        host.Step(70, 1f / 60f);
        Assert.Equal(5f, t.localPosition.X, 4);
    }
}
