/*
 * Exercises the keyed global data store: when listeners fire, what a deletion leaves behind and
 * how strictly values are read back. Tests go through the static functions by key and through the
 * object that Get returns, while listeners append to one shared list whose order is then compared.
 * The host starts without the runtime, because nothing here runs a frame. xunit builds a new
 * instance for each test, so the list and the SDK state start fresh.
 */
using com.orvane.sdk;
using static com.orvane.sdk.GlobalData;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class GlobalDataTests : IDisposable
{
    private readonly SdkTestHost _sdk = new(startRuntime: false);
    private readonly List<string> _calls = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void A_listener_registered_before_the_first_value_sees_it_created_with_the_new_state_and_value()
    {
        // Asking for an unknown key registers an object in state Empty. The later Set must fill
        // this same object, or the listener attached to it would be lost.
        var obj = Get("K");
        Assert.True(Contains("K"));
        Assert.Equal(GlobalDataState.Empty, obj.CurrentState);
        obj.SetListener(GlobalDataState.Created, o => _calls.Add($"{o.CurrentState}:{o.GetData<bool>()}"));

        Set("K", true);

        Assert.Equal(["Created:True"], _calls);
        Assert.Same(obj, Get("K"));
    }

    [Fact]
    public void An_all_states_listener_sees_created_updated_and_deleted_and_the_deleted_chain_is_then_empty()
    {
        var obj = Get("K");
        obj.SetListener(o => _calls.Add(o.CurrentState + ":" + o.GetData<object?>()));
        Set("K", 1);
        // An equal value still counts as an update, since sets are not filtered by comparison.
        Set("K", 1);
        Delete("K");

        Assert.Equal(["Created:1", "Updated:1", "Deleted:1"], _calls);
        // Deletion empties the Deleted chain and drops the value, but only after the listener has
        // seen 1; the Updated chain keeps its entry.
        Assert.Equal(0, obj.ListenerCount(GlobalDataState.Deleted));
        Assert.Equal(1, obj.ListenerCount(GlobalDataState.Updated));
        Assert.Null(obj.GetData<object?>());
        Assert.False(Contains("K"));
    }

    [Fact]
    public void A_deleted_object_ignores_sets_and_a_new_object_does_not_call_old_listeners()
    {
        var old = Get("K");
        old.SetListener(_ => _calls.Add("old"));
        Delete("K");
        _calls.Clear();

        old.Set(5);
        Assert.Equal(GlobalDataState.Deleted, old.CurrentState);
        var fresh = Set("K", 5);
        Assert.NotSame(old, fresh);
        Assert.Empty(_calls);
        Assert.Throws<KeyNotFoundException>(() => Delete("Unknown"));
    }

    [Fact]
    public void Removing_takes_the_last_equal_listener_and_GetData_is_exact()
    {
        var obj = Get("K");
        Action<GlobalDataObject> a = _ => _calls.Add("a");
        obj.SetListener(GlobalDataState.Created, a);
        obj.SetListener(GlobalDataState.Created, _ => _calls.Add("b"));
        obj.SetListener(GlobalDataState.Created, a);
        // The chain is a, b, a. Removing the last a leaves a, b, whereas removing the first would
        // leave b, a.
        obj.RemoveListener(GlobalDataState.Created, a);
        obj.Set(3);
        Assert.Equal(["a", "b"], _calls);
        // The value is an int, and reading it as long throws instead of converting.
        Assert.Throws<InvalidCastException>(() => obj.GetData<long>());
        Assert.Throws<NullReferenceException>(() => Get("Empty").GetData<int>());
    }

    private enum Keys { NoAdsPurchased }

    [Fact]
    public void Typed_keys_use_their_names_and_session_values_answer_defaults_until_set()
    {
        Set(Keys.NoAdsPurchased, true);
        Assert.True(Get("NoAdsPurchased").GetData<bool>());

        Assert.Equal(0, UserSessionData.GetUserSessionValue("INT_SHOW_COUNT", 0));
        UserSessionData.SetUserSessionValue("INT_SHOW_COUNT", 3);
        Assert.Equal(3, UserSessionData.GetUserSessionValue("INT_SHOW_COUNT", 0));
    }
}
