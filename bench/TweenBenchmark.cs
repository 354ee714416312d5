/*
 * Measures one tick of the tween engine while a large, steady population of looping tweens runs.
 * Setup builds a headless host, creates four kinds of tween in equal shares and ticks them for two
 * simulated seconds. The benchmark then makes the same direct call to Tweens.Engine.Update, so
 * stepping and drawing the scene stay outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Scene;
using Platform.Testing;
using Platform.Tweening;

namespace Benchmarks;

/// <summary>One frame of tween ticking with many tweens running (transform moves, scales, values and sequences).</summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private HeadlessHost _host = null!;
    private float[] _values = [];

    [Params(1600, 2000)]
    public int TweenCount;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Tweens.SetCapacity(800, 800);
        _values = new float[TweenCount];
        var root = new SceneObject("root").transform;
        for (int i = 0; i < TweenCount; i++)
        {
            // A for loop shares one i among its closures, so without this copy the getters and
            // setters would all index _values at TweenCount, one past its end.
            int k = i;
            switch (i % 4)
            {
                case 0:
                {
                    var t = new SceneObject("m" + i).transform;
                    t.SetParent(root);
                    t.TweenLocalMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                }
                case 1:
                    new SceneObject("s" + i).transform.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
                    break;
                case 2:
                    Tweens.To(() => _values[k], v => _values[k] = v, 10f, 2f).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
                    break;
                default:
                    Tweens.Sequence()
                        .Append(Tweens.To(() => _values[k], v => _values[k] = v, 1f, 0.3f))
                        .AppendInterval(0.2f)
                        .AppendCallback(static () => { })
                        .SetLoops(-1);
                    break;
            }
        }
        // 120 steps of 1/60 s make two seconds, longer than the longest move (1 + 6 * 0.1 = 1.6
        // s).
        for (int i = 0; i < 120; i++) Tweens.Engine.Update(1f / 60f, 1f / 60f); // warm up
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void TickOneFrame() => Tweens.Engine.Update(1f / 60f, 1f / 60f);
}
