/*
 * Checks the event bus: listener chains per event name, the set of names already emitted, and the
 * invokers that call a chain directly. Listeners without a payload and listeners with one form
 * separate chains, and a send picks one by whether its payload is null. Most tests add recording
 * listeners, send, and compare the order in _calls. The host is made without starting the runtime,
 * so the late-update step, which drops consumed names, runs only where a test invokes it.
 */
using com.orvane.sdk;
using static com.orvane.sdk.OrvaneSDK;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class EventBusTests : IDisposable
{
    private readonly SdkTestHost _sdk = new(startRuntime: false);
    private readonly List<string> _calls = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Each call makes a new delegate that equals no other, even for the same name. A test that
    /// removes a listener must therefore keep the delegate in a variable.
    /// </summary>
    private Action Rec(string name) => () => _calls.Add(name);

    [Fact]
    public void A_send_without_listeners_marks_the_name_and_DoIfOrWhenOccured_then_runs_once_without_registering()
    {
        // A send marks its name even when nobody listens. Asked about several names,
        // IsEventEmitted is true only if all of them were sent.
        SendSDKEvent("Test_A");
        Assert.True(IsEventEmitted("Test_A"));
        Assert.False(IsEventEmitted("Test_A", "Test_B"));

        int runs = 0;
        // The name is already marked, so the callback runs inside this call and is not registered;
        // the next send leaves runs at 1.
        DoIfOrWhenOccured("Test_A", () => runs++);
        Assert.Equal(1, runs);
        SendSDKEvent("Test_A");
        Assert.Equal(1, runs);

        SendSDKEvent("Test_B");
        Assert.True(IsEventEmitted("Test_A", "Test_B"));
    }

    [Fact]
    public void DoIfOrWhenOccured_before_the_first_send_stays_registered_for_every_later_send()
    {
        int runs = 0;
        // With the name not yet sent, this is an ordinary registration and not a single-use one,
        // so two sends give two runs.
        DoIfOrWhenOccured("Test_Late", () => runs++);
        SendSDKEvent("Test_Late");
        SendSDKEvent("Test_Late");
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// Null selects the plain chain and any other payload the object chain; an empty text is not
    /// null and counts as a payload.
    /// </summary>
    [Theory]
    [InlineData("", "payload:")]
    [InlineData(null, "plain")]
    [InlineData(42, "payload:42")]
    public void A_send_reaches_only_the_chain_of_its_kind(object? payload, string expected)
    {
        const string name = OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT;
        AddListener(name, Rec("plain"));
        AddListener(name, (Action<object>)(p => _calls.Add("payload:" + p)));
        // A string listener has a chain of its own, which this send does not reach even when the
        // payload is a string.
        AddListener(name, NO_FILTER_KEY, (Action<string>)(s => _calls.Add("text")), false);

        SendSDKEvent(name, payload);

        Assert.Equal([expected], _calls);
        Assert.True(IsEventEmitted(name));
    }

    /// <summary>
    /// The index is the position in the chain before the add. With three listeners, 3 is the end,
    /// and 5 lies past it and appends instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "d,a,b,c")]
    [InlineData(1, "a,d,b,c")]
    [InlineData(3, "a,b,c,d")]
    [InlineData(5, "a,b,c,d")]
    public void Ordered_adds_insert_at_the_index_or_append(int order, string expected)
    {
        AddListener("Test_Order", Rec("a"));
        AddListener("Test_Order", Rec("b"));
        AddListener("Test_Order", Rec("c"));
        AddListener("Test_Order", Rec("d"), false, order);
        SendSDKEvent("Test_Order");
        Assert.Equal(expected, string.Join(",", _calls));
    }

    [Fact]
    public void Ordered_payload_add_on_an_empty_chain_adds_it()
    {
        AddListener("Test_Order", (Action<object>)(p => _calls.Add("x" + p)), false, 0);
        SendSDKEvent("Test_Order", 1);
        Assert.Equal(["x1"], _calls);
    }

    [Fact]
    public void The_same_callback_twice_runs_twice_and_one_removal_takes_the_later_copy()
    {
        var a = Rec("a");
        var b = Rec("b");
        AddListener("Test_Twice", a);
        AddListener("Test_Twice", b);
        AddListener("Test_Twice", a);
        SendSDKEvent("Test_Twice");
        Assert.Equal("a,b,a", string.Join(",", _calls));

        _calls.Clear();
        // Removal takes the last match, as delegate subtraction does: a,b,a becomes a,b and not
        // b,a.
        RemoveListener("Test_Twice", a);
        SendSDKEvent("Test_Twice");
        Assert.Equal("a,b", string.Join(",", _calls));
    }

    [Fact]
    public void Method_group_callbacks_of_the_same_receiver_are_equal_for_removal()
    {
        var counter = new Counter();
        // Each mention of counter.Hit makes a new delegate, but delegates with the same target and
        // method are equal, so the removal finds the first one.
        AddListener("Test_Method", counter.Hit);
        RemoveListener("Test_Method", counter.Hit);
        SendSDKEvent("Test_Method");
        Assert.Equal(0, counter.Hits);
    }

    private sealed class Counter
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Adds_and_removes_made_during_a_send_apply_from_the_next_send()
    {
        var late = Rec("late");
        var b = Rec("b");
        // The first send goes on with the chain it started with, so b still runs and late does
        // not. The second send runs a and late; the extra copy of late that it adds would show
        // only in a third.
        AddListener("Test_Snap", () =>
        {
            _calls.Add("a");
            AddListener("Test_Snap", late);
            RemoveListener("Test_Snap", b);
        });
        AddListener("Test_Snap", b);

        SendSDKEvent("Test_Snap");
        Assert.Equal("a,b", string.Join(",", _calls));
        _calls.Clear();
        SendSDKEvent("Test_Snap");
        Assert.Equal("a,late", string.Join(",", _calls));
    }

    [Fact]
    public void A_throwing_listener_ends_that_send_with_one_error_and_the_sender_goes_on()
    {
        AddListener("Test_Throw", Rec("a"));
        AddListener("Test_Throw", () => throw new InvalidOperationException("listener broke"));
        AddListener("Test_Throw", Rec("c"));

        // The exception is caught by the send, so c is skipped, one error is logged, and the name
        // still counts as emitted.
        SendSDKEvent("Test_Throw");

        Assert.Equal(["a"], _calls);
        var error = Assert.Single(_sdk.Errors);
        Assert.Contains("listener broke", error.Message);
        Assert.True(IsEventEmitted("Test_Throw"));
    }

    [Fact]
    public void A_send_with_an_unknown_filter_is_logged_not_thrown()
    {
        // The name is known, but only under the filter "other". The send finds no chain for its
        // own filter, logs that, and still marks the name.
        AddListener("Test_Filter", "other", Rec("x"));
        SendSDKEvent("Test_Filter", NO_FILTER_KEY, null);
        Assert.Empty(_calls);
        Assert.Single(_sdk.Errors);
        Assert.True(IsEventEmitted("Test_Filter"));
    }

    [Fact]
    public void Removing_from_an_unknown_name_logs_and_throws_but_an_unknown_callback_is_silent()
    {
        // An unknown name both logs and throws, which gives the one error counted here. The count
        // stays at one below because a callback missing from a known name is ignored, also when it
        // is of the payload kind.
        Assert.Throws<KeyNotFoundException>(() => RemoveListener("Never_Registered", Rec("x")));
        Assert.Single(_sdk.Errors);

        AddListener("Test_Known", Rec("a"));
        RemoveListener("Test_Known", Rec("never added"));
        RemoveListener("Test_Known", (Action<object>)(_ => { }));
        Assert.Single(_sdk.Errors);
        SendSDKEvent("Test_Known");
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Trigger_once_is_decided_by_the_last_add()
    {
        AddListener("Test_Once", Rec("a"), true);
        SendSDKEvent("Test_Once");
        SendSDKEvent("Test_Once");
        Assert.Equal(["a"], _calls);

        // The single-use flag belongs to the chain, not to one callback. The add of b with false
        // clears it for a too, so both sends run a,b after the single a from the first part.
        AddListener("Test_Once2", Rec("a"), true);
        AddListener("Test_Once2", Rec("b"), false);
        SendSDKEvent("Test_Once2");
        SendSDKEvent("Test_Once2");
        Assert.Equal("a,a,b,a,b", string.Join(",", _calls));
    }

    [Fact]
    public void Consumed_names_stay_emitted_until_the_late_update_and_count_again_after_a_new_send()
    {
        // The runtime is not started, so this invoker lets the test run the late-update step by
        // hand.
        BindSDKEventInvoker(OrvaneEvent.Engine.ON_LATE_UPDATE, out Action? lateUpdate);
        SendSDKEvent("Test_A");

        // Consuming several names needs all of them emitted. "Never" was not sent, so this gives
        // false.
        Assert.False(ConsumeIfEmitted("Test_A", "Never"));
        Assert.True(ConsumeIfEmitted("Test_A"));
        Assert.True(IsEventEmitted("Test_A"));

        lateUpdate!();
        Assert.False(IsEventEmitted("Test_A"));
        // Consumption covers one late update only. After the name is sent again, the next late
        // update leaves it marked.
        SendSDKEvent("Test_A");
        Assert.True(IsEventEmitted("Test_A"));

        // the failed two-name consumption consumed nothing
        lateUpdate();
        Assert.True(IsEventEmitted("Test_A"));
    }

    [Fact]
    public void An_invoker_marks_its_name_and_reaches_listeners_added_after_binding_without_touching_the_emitted_set()
    {
        // Binding alone marks the name as emitted, before the invoker is called and before any
        // listener exists.
        BindSDKEventInvoker("Test_Inv", out Action? invoker);
        BindSDKEventInvoker("Test_InvP", NO_FILTER_KEY, out Action<object>? payloadInvoker);
        Assert.True(IsEventEmitted("Test_Inv", "Test_InvP"));

        AddListener("Test_Inv", Rec("plain"));
        AddListener("Test_InvP", (Action<object>)(p => _calls.Add("p" + p)));
        invoker!();
        payloadInvoker!(7);
        Assert.Equal("plain,p7", string.Join(",", _calls));
    }

    [Fact]
    public void An_invoker_call_is_not_guarded()
    {
        BindSDKEventInvoker("Test_Inv", out Action? invoker);
        AddListener("Test_Inv", () => throw new InvalidOperationException("boom"));
        AddListener("Test_Inv", Rec("after"));
        // SendSDKEvent logs a listener's exception, but an invoker passes it on to its caller; in
        // both cases the later listeners are skipped.
        Assert.Throws<InvalidOperationException>(() => invoker!());
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The member names are the event names themselves, so renaming one changes the event it stands
    /// for.
    /// </summary>
    private enum Keys { Test_Enum, Test_Other, Test_Bound }

    [Fact]
    public void Typed_keys_use_their_text_form()
    {
        AddListener(Keys.Test_Enum, Rec("enum"));
        SendSDKEvent("Test_Enum");
        Assert.True(IsEventEmitted(Keys.Test_Enum));
        Assert.Equal(["enum"], _calls);

        Action once = Rec("once");
        AddListener(Keys.Test_Other, NO_FILTER_KEY, once, true);
        SendSDKEvent(Keys.Test_Other, NO_FILTER_KEY, null);
        SendSDKEvent(Keys.Test_Other);
        Assert.Equal(["enum", "once"], _calls);
        // The single-use listener is already gone, and removing it again must not throw, because
        // the name is still known.
        RemoveListener(Keys.Test_Other, NO_FILTER_KEY, once);

        Assert.True(IsEventEmitted(Keys.Test_Enum, Keys.Test_Other) && IsUniqueEvent(Keys.Test_Other));
        Assert.True(ConsumeIfEmitted(Keys.Test_Enum, Keys.Test_Other));
        // Names are held as text, so a name consumed through an enum member is found by its
        // string.
        Assert.Contains("Test_Other", ConsumedEvents);

        BindSDKEventInvoker(Keys.Test_Bound, out Action? invoker);
        Assert.True(IsEventEmitted("Test_Bound"));
        AddListener("Test_Bound", Rec("bound"));
        invoker!();
        Assert.Equal("bound", _calls[^1]);
    }

    [Fact]
    public void Init_switches_number_formatting_to_the_invariant_culture_on_every_thread()
    {
        string? fromThread = null;
        // A new thread takes the process default culture and not that of its creator, so it shows
        // whether the default was set too. A culture with a decimal comma would print 2,5.
        var t = new Thread(() => fromThread = 2.5.ToString());
        t.Start();
        t.Join();
        Assert.Equal("2.5", 2.5.ToString());
        Assert.Equal("2.5", fromThread);
    }

    /// <summary>
    /// Names are matched as text, so a changed constant would cut off whoever uses the literal. The
    /// expected texts are written out to catch that, odd spellings included.
    /// </summary>
    [Theory]
    [InlineData(OrvaneEvent.ON_SDK_READY, "OnSDKReady")]
    [InlineData(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_PLATFORM, "InternalAnalytic_EventOccuredForPlatform_")]
    [InlineData(OrvaneEvent.Engine.CoroutineRunner.ON_COROUTINE_RUNNER_READY, "Engine_CoroutineRunner_OnReady")]
    [InlineData(OrvaneEvent.ThirdParties.Lumen.REMOTE_CONFIG_FECTHING_STARTED, "Lumen_RemoteConfigInitializationStarted")]
    [InlineData(OrvaneEvent.Consent.PRIVACY_POLICY_OPENED, "CONSENT_PP_OPEN")]
    [InlineData(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, "BGHANDLE_OnBackground")]
    [InlineData(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, "MediationRVHandle_OnRewardedResulted")]
    public void Event_names_keep_their_exact_texts(string constant, string text) => Assert.Equal(text, constant);

    [Fact]
    public void The_vocabulary_holds_102_names_of_which_20_are_prefixes_and_every_name_starts_with_its_class_prefix()
    {
        var all = new List<(Type Type, string Field, string Value)>();
        // Walks the nested classes to any depth and takes only const fields, whose values can be
        // read without an instance.
        void Collect(Type t)
        {
            foreach (var f in t.GetFields().Where(f => f.IsLiteral)) all.Add((t, f.Name, (string)f.GetRawConstantValue()!));
            foreach (var n in t.GetNestedTypes()) Collect(n);
        }
        Collect(typeof(OrvaneEvent));

        // Both totals are fixed on purpose: adding or dropping a name, or a class with a prefix,
        // means updating them here.
        Assert.Equal(102, all.Count);
        Assert.Equal(20, all.Count(c => c.Field == "PREFIX"));
        foreach (var group in all.GroupBy(c => c.Type))
        {
            // For a class without a PREFIX field, FirstOrDefault gives an empty tuple whose Value
            // is null, and the group is skipped.
            var prefix = group.FirstOrDefault(c => c.Field == "PREFIX").Value;
            if (prefix is null) continue;
            // the third-party and reward groups start with their own prefix; only the platform prefix is a prefix itself
            Assert.All(group, c => Assert.StartsWith(prefix, c.Value));
        }
    }
}
