/*
 * Times two call paths without stepping a frame inside the measurement: a sound started and
 * stopped through the static SoundManager, and a pointer gesture passed to an input handler. Setup
 * creates the managers and the input component on one headless host, then runs both paths 1,000
 * times so that first-call costs fall outside the results. The handler and the pointer event are
 * kept in fields and reused by each operation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Audio;
using Platform.Scene;
using Platform.Testing;
using Platform.UI.Events;

namespace Benchmarks;

/// <summary>
/// The framework's per-call hot paths: a sound played and stopped on a 10-source pool, and one pointer
/// down, drag and up routed through the touch base. Both should allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameworkBenchmarks
{
    private HeadlessHost _host = null!;
    private InputEventHandler _relay = null!;
    private PointerEventData _pointer = null!;

    /// <summary>
    /// The callbacks only add to Count, so the time measured is nearly all the base class's
    /// routing.
    /// </summary>
    private sealed class CountingInput : PlayerInputBase
    {
        public int Count;
        protected override void InitOnActivate() { }
        protected override void OnObjectSelected(PointerEventData e) => Count++;
        protected override void OnObjectDragged(PointerEventData e) => Count++;
        protected override void OnObjectReleased(PointerEventData e) => Count++;
        protected override void OnMultitouchOtherFingersDragged(PointerEventData e) { }
        protected override void OnFingerChanged(PointerEventData old, int newId) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        OrvaneSDK.Init();
        new SceneObject("GameDataManager").AddComponent<GameDataManager>().Initialize();

        var list = new SoundManagerSoundsList();
        // Each clip is 44,100 zero samples on one channel at 44,100 Hz: one second of silence.
        for (int i = 0; i < 34; i++) list.AudioClips.Add(AudioClip.Create("c" + i, new float[44100], 1, 44100));
        var sound = new SceneObject("SoundManager").AddComponent<SoundManager>();
        // Set before Initialize, so that the limit is already in place when it runs.
        sound.maxSoundPlaySimultaneously = 10;
        sound.Initialize(list);

        var input = new SceneObject("Input").AddComponent<CountingInput>();
        _host.Step(2);
        _relay = input.inputEventHandler;
        _pointer = new PointerEventData { pointerId = 0, position = new Vector2(10, 10) };
        for (int i = 0; i < 1000; i++)
        {
            PlayAndStop();
            DownDragUp();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark]
    public void PlayAndStop()
    {
        SoundManager.PlayOneShot(SoundTypes.Brush, 1f, true, true, 1f);
        // Stopping after each play keeps repeated operations from piling up sounds against the
        // limit of 10.
        SoundManager.StopSound(SoundTypes.Brush, false, 0.25f);
    }

    [Benchmark]
    public void DownDragUp()
    {
        _relay.OnPointerDown(_pointer);
        _relay.OnDrag(_pointer);
        _relay.OnPointerUp(_pointer);
    }
}
