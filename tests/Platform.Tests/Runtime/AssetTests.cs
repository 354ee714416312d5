/*
 * Exercises address-based asset loading and path-based resource lookup against a headless engine.
 * A test creates a HeadlessHost, registers objects with the static Assets or Resources class, and
 * then reads them back. LoadAsync hands out a handle that is still pending, so the address tests
 * step the host to let it finish before they check its status, result or callbacks. The shared
 * xunit collection keeps these tests from running in parallel with others that use the same static
 * state.
 */
using System.Collections;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

// Inside Platform.* namespaces the name Assets means the namespace; the alias reaches the class.
using Assets = Platform.Assets.Assets;

[Collection("engine")]
public class AssetTests
{
    private sealed class Levels { public int Count = 3; }

    [Fact]
    public void Registered_address_succeeds_on_the_main_thread_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        var data = new Levels();
        Assets.Register("data/levels", data);
        Assert.True(Assets.IsValidAddress("data/levels"));
        var handle = Assets.LoadAsync<Levels>("data/levels");
        // The -1 values can't be mistaken for a real thread id or frame, so a callback that never
        // ran fails the checks below.
        int calls = 0, thread = -1, frame = -1;
        handle.Completed += h => { calls++; thread = Environment.CurrentManagedThreadId; frame = Time.frameCount; };
        Assert.False(handle.IsDone);
        Assert.Equal(AssetStatus.None, handle.Status);

        // Frame 1 completes the load; the two further frames would expose a repeated callback.
        host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(1, frame);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Same(data, handle.Result);
    }

    [Fact]
    public void A_lazy_asset_is_made_once_on_its_first_use_and_then_stays()
    {
        using var host = new HeadlessHost();
        int made = 0;
        Assets.RegisterLazy("data/lazy", () => { made++; return new Levels { Count = 7 }; });
        Assert.True(Assets.IsValidAddress("data/lazy"));
        // Neither registering nor validating the address may run the factory.
        Assert.Equal(0, made);
        var handle = Assets.LoadAsync<Levels>("data/lazy");
        host.Step(2);
        // The load has already run the factory, so this lookup must return the same instance and
        // leave made at 1.
        Assert.True(Assets.TryGet<Levels>("data/lazy", out var again));
        Assert.Equal(1, made);
        Assert.Same(again, handle.Result);
        Assert.Equal(7, again.Count);
    }

    /// <summary>
    /// One address is not registered at all, the other holds a string while Levels is asked for.
    /// Both failures arrive through the handle, with the address in its error text.
    /// </summary>
    [Theory]
    [InlineData("missing/address")]
    [InlineData("wrong/type")]
    public void Unknown_address_or_other_type_fails_with_a_reason(string address)
    {
        using var host = new HeadlessHost();
        Assets.Register("wrong/type", "just text");
        Assert.False(Assets.IsValidAddress("missing/address"));
        var handle = Assets.LoadAsync<Levels>(address);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.Contains(address, handle.Error);
    }

    [Fact]
    public void Subscribing_to_a_complete_handle_calls_the_subscriber_once_at_once()
    {
        using var host = new HeadlessHost();
        // No address is passed here: the template's first argument, "ui/row", is what LoadAsync
        // finds it by.
        Assets.Register(new Template("ui/row", () => new SceneObject("row")));
        var handle = Assets.LoadAsync<Template>("ui/row");
        host.Step();
        int calls = 0;
        // The handle is already done, so the subscription itself makes the call; the two later
        // steps show that it isn't queued as well.
        handle.Completed += _ => calls++;
        Assert.Equal(1, calls);
        host.Step(2);
        Assert.Equal(1, calls);
        Assert.Equal("row", host.World.Instantiate(handle.Result!).name);

        // Releasing clears Result, so the template has to be instantiated before this.
        Assets.Release(handle);
        Assert.False(handle.IsValid);
        Assert.Null(handle.Result);
    }

    private sealed class Loader : Behaviour
    {
        public string? Loaded;
        public IEnumerator Load()
        {
            var handle = Assets.LoadAsync<string>("text/hello");
            // Yielding the handle suspends the routine until the load is done, which is why Result
            // can be read on the next line.
            yield return handle;
            Loaded = handle.Result;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_load()
    {
        using var host = new HeadlessHost();
        Assets.Register("text/hello", "hello");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.StartRoutine(loader.Load());
        host.Step(3);
        Assert.Equal("hello", loader.Loaded);
    }

    [Fact]
    public void Resources_load_text_and_objects_by_path_without_extension()
    {
        using var host = new HeadlessHost();
        Resources.RegisterText("GitData/gitRevisions.json", "{\"rev\":1}");
        var levels = new Levels();
        Resources.Register("Data/Levels", levels);
        // The key was registered with ".json" and is found without it.
        Assert.Equal("{\"rev\":1}", Resources.LoadText("GitData/gitRevisions"));
        Assert.Equal("{\"rev\":1}", Resources.Load<string>("GitData/gitRevisions"));
        Assert.Same(levels, Resources.Load<Levels>("Data/Levels"));
        // An entry of another type gives null, just like a missing path, and doesn't throw.
        Assert.Null(Resources.Load<string>("Data/Levels"));
        Assert.Null(Resources.LoadText("Missing/File"));
    }

    [Fact]
    public void When_done_runs_once_on_completion_at_once_when_finished_and_never_after_a_release()
    {
        using var host = new HeadlessHost();
        Assets.Register("data/levels", new Levels());
        var pending = Assets.LoadAsync<Levels>("data/levels");
        int calls = 0;
        pending.WhenDone(_ => calls++);
        Assert.Equal(0, calls);
        host.Step(3);
        Assert.Equal(1, calls);

        int late = 0;
        pending.WhenDone(h => { late++; Assert.Equal(AssetStatus.Succeeded, h.Status); });
        Assert.Equal(1, late);

        var released = Assets.LoadAsync<Levels>("data/levels");
        int never = 0;
        released.WhenDone(_ => never++);
        // Released before any step, the load is still pending, so its callback must stay silent in
        // the frames that follow.
        Assets.Release(released);
        host.Step(3);
        Assert.Equal(0, never);
        Assert.Equal(1, calls);
    }
}
