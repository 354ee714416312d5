/*
 * Checks how the keyed function tables and the static facade on top of them behave with bound,
 * unbound, null and placeholder functions. xUnit builds a new instance of the class for each test,
 * so each one starts with its own host and an empty call list, and Dispose ends that host. A test
 * binds delegates or lets ScriptedServices do so, calls the facade, then reads the outcome from
 * _calls, the scripted records or the logged errors. Listeners run inside the facade call, so
 * results are checked straight after it with no waiting.
 */
using Platform.Testing;
using com.orvane.sdk;
using Platform.Core;
using static com.orvane.sdk.OrvaneSDK;

namespace SdkCore.Tests;

/// <summary>
/// The bindings and listeners under test are static. xUnit runs the classes of one collection one
/// after another, so a class with the same collection name cannot change that state in the middle
/// of a test.
/// </summary>
[Collection("engine")]
public sealed class BinderAndFacadeTests : IDisposable
{
    private readonly SdkTestHost _sdk = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void Rebinding_keeps_the_second_function_and_tables_of_other_arities_stay_apart()
    {
        // Both binds have the one-argument action type, so they meet in one table and the later
        // one replaces the earlier: Run("K", 1) records "second:1" alone. "Two" takes two
        // arguments, so a call with one argument looks in another table and throws.
        FunctionBinder.Bind("K", (Action<object?>)(_ => _calls.Add("first")));
        FunctionBinder.Bind("K", (Action<object?>)(a => _calls.Add("second:" + a)));
        FunctionBinder.Bind("Two", (Action<object?, object?>)((_, _) => _calls.Add("two")));

        FunctionBinder.Run("K", 1);
        Assert.Equal(["second:1"], _calls);
        Assert.Throws<KeyNotFoundException>(() => FunctionBinder.Run("Two", 1));
        Assert.Empty(_sdk.Errors);
    }

    [Fact]
    public void Get_reads_results_by_exact_type()
    {
        FunctionBinder.Bind("Double", (Func<object?>)(() => 2.5));
        FunctionBinder.Bind("Int", (Func<object?>)(() => 5));
        FunctionBinder.Bind("Null", (Func<object?>)(() => null));
        FunctionBinder.Bind("Text", (Func<object?, object?>)(a => "t" + a));

        // Results come back boxed, and unboxing needs the exact type. A boxed double 2.5 does not
        // unbox to float, nor a boxed int 5 to long, although a plain cast between those types
        // would convert the value.
        Assert.Throws<InvalidCastException>(() => FunctionBinder.Get<float>("Double"));
        Assert.Throws<InvalidCastException>(() => FunctionBinder.Get<long>("Int"));
        Assert.Equal(5, FunctionBinder.Get<int>("Int"));
        // A null result cannot be unboxed to a value type, but it is a valid reference, so the
        // same binding throws for int and gives null for string.
        Assert.Throws<NullReferenceException>(() => FunctionBinder.Get<int>("Null"));
        Assert.Null(FunctionBinder.Get<string>("Null"));
        Assert.Equal("t1", FunctionBinder.Get<string>("Text", 1));
        // "Text" was bound with one parameter. The number of arguments in the call picks the
        // table, so reading it with none finds no entry.
        Assert.Throws<KeyNotFoundException>(() => FunctionBinder.Get<string>("Text"));
    }

    [Fact]
    public void SafeRun_is_false_only_when_unbound_and_Run_of_a_null_binding_fails()
    {
        Assert.False(FunctionBinder.SafeRun("Unbound"));
        // The cast picks the Bind overload. A null delegate still makes an entry, so SafeRun
        // answers true although nothing runs: its result tells whether the key is bound, not
        // whether work was done.
        FunctionBinder.Bind("Null", (Action?)null);
        Assert.True(FunctionBinder.SafeRun("Null"));
        Assert.Throws<NullReferenceException>(() => FunctionBinder.Run("Null"));

        // SafeRun guards against a missing key only; an exception from the bound function reaches
        // the caller.
        FunctionBinder.Bind("Throws", (Action)(() => throw new InvalidOperationException()));
        Assert.Throws<InvalidOperationException>(() => FunctionBinder.SafeRun("Throws"));
    }

    [Fact]
    public void ContainsKey_looks_at_four_tables_only()
    {
        // The tables for three-argument and one-argument actions are not consulted, so false from
        // ContainsKey does not prove that a key is unbound. The two-argument function is found.
        FunctionBinder.Bind("A3", (Action<object?, object?, object?>)((_, _, _) => { }));
        FunctionBinder.Bind("A1", (Action<object?>)(_ => { }));
        FunctionBinder.Bind("F2", (Func<object?, object?, object?>)((_, _) => null));
        Assert.False(FunctionBinder.ContainsKey("A3"));
        Assert.False(FunctionBinder.ContainsKey("A1"));
        Assert.True(FunctionBinder.ContainsKey("F2"));
    }

    [Fact]
    public void An_unbound_interstitial_sends_the_hidden_event_with_an_empty_payload_before_returning()
    {
        const string hidden = OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT;
        // One listener of each kind shows which chain is used. The event carries a payload, so
        // only the payload chain runs and "plain" is never recorded.
        AddListener(hidden, (Action<object>)(p => _calls.Add("payload:" + p)));
        AddListener(hidden, () => _calls.Add("plain"));

        ShowInterstitialAd(null);
        Assert.Equal(["payload:"], _calls);

        _calls.Clear();
        ShowInterstitialAdGapless("Level");
        Assert.Equal(["payload:"], _calls);
    }

    [Fact]
    public void A_bound_interstitial_gets_NOT_SET_for_no_placement_and_a_placeholder_sends_nothing()
    {
        // With placeholders the key is bound, so the branch that sends the hidden event for an
        // unbound key is not taken. The early call only logs an error, and code waiting for the
        // hidden event hears nothing.
        var services = new ScriptedServices().BindPlaceholders();
        int hidden = 0;
        AddListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, (Action<object>)(_ => hidden++));

        ShowInterstitialAd(null);
        Assert.Equal(0, hidden);
        Assert.Contains(_sdk.Errors, e => e.Message == "[OrvaneSDK] -> Called Before SDK Initialization : ShowInterstitialAd");

        // From here the real scripted function answers in place of the placeholder, and a null
        // placement reaches it as "NOT-SET".
        services.CompleteMediation();
        ShowInterstitialAd(null);
        Assert.Equal(["NOT-SET"], services.ShownInterstitials);
        Assert.Equal(0, hidden);
    }

    [Fact]
    public void Rewarded_does_nothing_when_not_ready_and_fails_at_once_when_ready_but_unbound()
    {
        var results = new List<object>();
        AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)results.Add);
        bool ready = false;
        // The lambda captures the variable, not its value, so setting ready to true later changes
        // the answer without binding again.
        FunctionBinder.Bind(SDKQuery.Mediation.IS_REWARDED_AD_READY, (Func<object?>)(() => ready));

        // When the ad is not ready no result event is sent at all, not even one with false.
        ShowRewardedAd("VIPCustomer");
        Assert.Empty(results);

        ready = true;
        // Ready but with no show function bound, the facade itself reports ("VIPCustomer", false)
        // before it returns. The Cast below unboxes, so the payload must be exactly a (string,
        // bool) tuple.
        ShowRewardedAd("VIPCustomer");
        Assert.Equal([("VIPCustomer", false)], results.Cast<(string, bool)>());

        var services = new ScriptedServices { RewardedReady = true };
        services.CompleteMediation();
        ShowRewardedAd(null);
        Assert.Equal(["NOT-SET"], services.ShownRewarded);
    }

    [Fact]
    public void Before_the_services_are_ready_the_placeholders_answer_defaults_and_log()
    {
        var services = new ScriptedServices().BindPlaceholders();

        Assert.False(IsInterstitialAdReady());
        Assert.Contains(_sdk.Errors, e => e.Message.EndsWith("Called Before SDK Initialization : IsInterstitialAdReady"));

        // The caller's default 5 comes back, and the read still passes through the bound function
        // with that default boxed as int. The type matters because results are unboxed exactly.
        Assert.Equal(5, RC_GetInt("InterstitialShowGap", 5));
        var read = Assert.Single(services.RemoteReads);
        Assert.IsType<int>(read.Default);
        Assert.Contains(_sdk.Errors, e => e.Message.EndsWith("Called Before RC Callback : RC_GetInt:InterstitialShowGap"));
        Assert.Equal(2.5f, RC_GetFloat("k", 2.5f));
        Assert.Equal("d", RC_GetString("k", "d"));

        Assert.Equal("NOT_AVAILABLE_IN_LUMEN", RC_GetTestGroup());
        // The gap getter and setter have no placeholder, so before the services are ready they
        // throw instead of giving a default.
        Assert.Throws<KeyNotFoundException>(() => GetInterstitialGapDuration());
        Assert.Throws<KeyNotFoundException>(() => SetInterstitialGapDuration(3));
        ShowNoAdsIcon();
        Assert.Equal(0f, GetBannerHeight(true));
    }

    [Fact]
    public void The_runner_key_is_bound_by_the_runner()
    {
        Assert.IsAssignableFrom<ICoroutineRunner>(CoroutineRunner);
        // A new engine is a new process state, with no runner bound yet.
        using var fresh = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        // The property looks its key up at each read, so the expression that succeeded above
        // throws once the new host has replaced the state.
        Assert.Throws<KeyNotFoundException>(() => CoroutineRunner);
    }

    [Fact]
    public void Facade_sends_carry_their_payloads_in_the_documented_order()
    {
        var payloads = new List<object>();
        AddListener(OrvaneEvent.InternalAppTracking.APP_TRACKER_IAP_EVENT, (Action<object>)payloads.Add);
        AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED, (Action<object>)payloads.Add);
        // The payload order differs from the parameter order: 1.99, "EUR" in the call becomes
        // "EUR", 1.99 in the tuple. Listeners unbox the whole tuple type, so a changed order or
        // item type breaks them.
        SendIAPTrackingEvent("tok", "tx", 1.99, "EUR", null, null);
        SendAnalyticEvent("ev", new Dictionary<string, object> { ["a"] = 1 }, null);

        var iap = ((string, string, string, double, Dictionary<string, object>?, Dictionary<string, object>?))payloads[0];
        Assert.Equal(("tok", "tx", "EUR", 1.99), (iap.Item1, iap.Item2, iap.Item3, iap.Item4));
        var analytic = ((string, Dictionary<string, object>?, Dictionary<string, object>?))payloads[1];
        Assert.Equal("ev", analytic.Item1);

        object[]? doc = null;
        FunctionBinder.Bind(SDKQuery.RemoteDocument.GET_DOCUMENT, (Action<object?, object?, object?>)((a, b, c) => doc = [a!, b!, c!]));
        Action<Dictionary<string, object>> callback = _ => { };
        // The bound function gets the arguments in reverse order: the names gathered into a string
        // array, then the callback, then the flag.
        GetRemoteDocument(true, callback, "p1", "p2");
        Assert.Equal(new[] { "p1", "p2" }, (string[])doc![0]);
        Assert.Same(callback, doc[1]);
        Assert.Equal(true, doc[2]);
    }

    /// <summary>
    /// Text without quotes comes back whole, so A,B is one element and not two. Empty text gives
    /// one empty element, not an empty array, and an empty quoted item keeps its place.
    /// </summary>
    [Theory]
    [InlineData("\"A\",\"B\"", new[] { "A", "B" })]
    [InlineData("A,B", new[] { "A,B" })]
    [InlineData("", new[] { "" })]
    [InlineData("\"A\",\"\",\"B\"", new[] { "A", "", "B" })]
    public void CsvToStringArray_splits_quoted_lists_only(string text, string[] expected) =>
        Assert.Equal(expected, CsvToStringArray(text));

    [Fact]
    public void Log_forms_use_the_fixed_frames_and_only_unlabelled_errors_log_at_error_level()
    {
        OrvaneSDK.Log("x");
        OrvaneSDK.Log("Ads", "x");
        // An error with a label is written at info level, so "y" is expected in the first list
        // below and not among the errors.
        LogError("Ads", "y");
        LogFormat("{0}-{1}", 1, 2.5);
        LogError("z");
        LogErrorFormat("{0}!", 7);
        LogObjectAsJson("L", new Sample { A = 1, B = "b" });

        // The info list is filtered by the SDK frame because other info lines may be present. The
        // error list is not, so one unexpected error fails the test.
        Assert.Equal(
            ["[OrvaneSDK] -> x", "[OrvaneSDK] - [Ads] -> x", "[OrvaneSDK] - [Ads] -> y", "[OrvaneSDK] -> 1-2.5",
             "[OrvaneSDK] -> L :\n {\"B\":\"b\",\"A\":1}"],
            _sdk.LogsAt(LogLevel.Info).Select(l => l.Message).Where(m => m.StartsWith("[OrvaneSDK]")));
        Assert.Equal(["[OrvaneSDK] -> z", "[OrvaneSDK] -> 7!"], _sdk.LogsAt(LogLevel.Error).Select(l => l.Message));
    }

    /// <summary>
    /// Has one property and one public field, to show that both kinds end up in the logged JSON.
    /// </summary>
    private sealed class Sample
    {
        public string B { get; set; } = "";
        public int A;
    }

    [Fact]
    public void Consent_wait_runs_at_once_when_resulted_and_otherwise_once_at_the_next_plain_send()
    {
        var got = new List<bool>();
        // The wait listens on the plain chain. The send with a payload therefore leaves got empty,
        // the first plain send adds true, and the second adds nothing because the wait runs once.
        DoConsentRequiringAction(got.Add);
        SendSDKEvent(OrvaneEvent.Consent.RESULTED, true);
        Assert.Empty(got);
        SendSDKEvent(OrvaneEvent.Consent.RESULTED);
        SendSDKEvent(OrvaneEvent.Consent.RESULTED);
        Assert.Equal([true], got);

        DoConsentRequiringAction(got.Add);
        Assert.Equal([true, true], got);
    }

    [Fact]
    public void Consent_wait_after_a_result_without_any_listener_entry_does_not_throw()
    {
        SendSDKEvent(OrvaneEvent.Consent.RESULTED);
        // Nullable, so that a callback that never ran (null) differs from one that ran with false.
        bool? got = null;
        DoConsentRequiringAction(v => got = v);
        Assert.True(got);
        Assert.Empty(_sdk.Errors);
    }

    [Fact]
    public void A_country_wait_registered_early_runs_on_every_later_send_with_the_current_country()
    {
        string country = "NOT-SET";
        // The function reads the variable at each call, so the waiting callback gets the country
        // of the moment: "DE" at the first send and "FR" at the second, never the early "NOT-SET".
        FunctionBinder.Bind(SDKQuery.IPLocation.GET_IP_LOCATION, (Func<object?>)(() => country));
        var got = new List<string>();
        GetCountry(got.Add);
        country = "DE";
        SendSDKEvent(OrvaneEvent.IPLocation.ON_OBTAINED);
        country = "FR";
        SendSDKEvent(OrvaneEvent.IPLocation.ON_OBTAINED);
        // A null callback is accepted even after the event has occurred, and the results stay at
        // two.
        GetCountry((Action<string>?)null);
        Assert.Equal(["DE", "FR"], got);
    }
}
