/*
 * Runs the country lookup in OrvaneLocation against a scripted HTTP handler, so no test needs the
 * network. Run plants the handler and a short timeout, writes or deletes settings.json, starts or
 * restarts a host, waits for the pending request and then steps the host so that the outcome is in
 * place before a test asserts. A test that passes its earlier host back to Run checks what the
 * next start does with the stored value: a country code spares the request, while "none" or a
 * failure leads to a new one.
 */
using System.Net;
using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. These tests need that,
/// because the handler, the timeout and the saved user data are reached through static members.
/// </summary>
[Collection("engine")]
public sealed class CountryLookupTests
{
    /// <summary>
    /// The query value here and Marker are planted text: the failure test searches the collected
    /// log lines for both.
    /// </summary>
    private const string Address = "https://geo.example/country?key=QUERYSECRET";
    private const string Marker = "BODYMARKER";
    private static readonly string[] Watched = [.. ServicesTestHost.DefaultWatched, "IPLocation_OnObtained"];

    /// <summary>Answers every request from the script and counts the requests; never reaches the network.</summary>
    public sealed class FakeHandler(Func<CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Requests);
            // The token is handed on so that an answer that waits forever ends when the lookup's
            // timeout cancels the request.
            return answer(cancellationToken);
        }
    }

    /// <summary>
    /// Builds a new response for each request, so no content object is used twice. The Location
    /// header is set only when a location is given, as in the redirect case.
    /// </summary>
    private static FakeHandler Answering(HttpStatusCode status, string body, string? location = null) => new(_ =>
    {
        var response = new HttpResponseMessage(status) { Content = new StringContent(body) };
        if (location is not null) response.Headers.Location = new Uri(location);
        return Task.FromResult(response);
    });

    /// <summary>
    /// Starts a fresh host, or restarts restartOf. A null address means no settings file at all,
    /// which differs from an empty address. The caller owns the returned host and disposes it.
    /// </summary>
    private static ServicesTestHost Run(FakeHandler handler, string? address = Address, ServicesTestHost? restartOf = null)
    {
        void SetUp(Platform.Sdks.SdkStandIns _)
        {
            OrvaneLocation.HandlerForTests = handler;
            // 300 ms keeps the case without an answer short and far below the 10 second wait
            // further down.
            OrvaneLocation.TimeoutForTests = TimeSpan.FromMilliseconds(300);
        }
        void Prepare(string folder)
        {
            // The address is put into the JSON without escaping, so it must hold no quote or
            // backslash.
            string path = Path.Combine(folder, "settings.json");
            if (address is null) File.Delete(path);
            else File.WriteAllText(path, "{ \"country\": { \"address\": \"" + address + "\" } }");
        }
        var host = restartOf?.Restart(SetUp, Prepare, Watched) ?? new ServicesTestHost(SetUp, watch: Watched, prepareFolder: Prepare);
        // Pending is null when no request was begun. Otherwise Wait returns false after 10
        // seconds, which fails the assert, and it would throw if the task had faulted, so a failed
        // lookup must still end as a completed task.
        Assert.True(OrvaneLocation.Pending is null || OrvaneLocation.Pending.Wait(TimeSpan.FromSeconds(10)));
        host.Step(2);
        return host;
    }

    /// <summary>
    /// An iterator, so nothing is read until the caller enumerates it, and the lock on the host's
    /// logs is held while their messages are handed out.
    /// </summary>
    private static IEnumerable<string> AllLogText(ServicesTestHost host)
    {
        lock (host.Host.Logs)
            foreach (var l in host.Host.Logs.ToList()) yield return l.Message;
        foreach (var log in host.StandIns.Logs)
            foreach (var line in log.Lines) yield return line;
    }

    [Fact]
    public void A_country_code_is_cached_trimmed_and_served_from_then_on_without_a_request()
    {
        var handler = Answering(HttpStatusCode.OK, " TR\r\n");
        bool onMainThread = false;
        var host = Run(handler);
        // The flag starts as false and is asserted on the next line, so the callback must run
        // before GetCountry returns, and on the main thread.
        OrvaneSDK.GetCountry(_ => onMainThread = MainThread.IsMainThread);
        Assert.True(onMainThread);
        Assert.Equal(1, handler.Requests);
        Assert.Equal("TR", OrvaneSDK.GetCountry());
        Assert.Equal("TR", UserData.Load<string>(OrvaneLocation.USER_LOCATION_KEY, ""));
        Assert.Single(host.Of("IPLocation_OnObtained"));

        // the ad SDK's own country does not answer the key, also after it has started
        host.Started();
        Assert.Equal("TR", OrvaneSDK.GetCountry());

        // This handler would answer DE, so TR together with zero requests shows that the stored
        // value was used. The event is not sent on this start either.
        var next = Answering(HttpStatusCode.OK, "DE");
        host = Run(next, restartOf: host);
        host.StepSeconds(1);
        Assert.Equal(0, next.Requests);
        Assert.Equal("TR", OrvaneSDK.GetCountry());
        Assert.Empty(host.Of("IPLocation_OnObtained"));
        host.Dispose();
    }

    [Fact]
    public void The_answer_none_is_served_and_asked_for_again_at_the_next_start()
    {
        // Unlike a country code, "none" holds only for the current run: the restart makes one
        // request and its FR takes over.
        var handler = Answering(HttpStatusCode.OK, "none");
        var host = Run(handler);
        Assert.Equal("none", OrvaneSDK.GetCountry());
        var next = Answering(HttpStatusCode.OK, "FR");
        host = Run(next, restartOf: host);
        Assert.Equal(1, next.Requests);
        Assert.Equal("FR", OrvaneSDK.GetCountry());
        host.Dispose();
    }

    /// <summary>
    /// Each row holds a factory, so every test case gets its own handler and request count. The
    /// last three rows script a good answer on purpose: it must never be fetched, because the
    /// address is not https, is empty or is missing.
    /// </summary>
    public static TheoryData<string, Func<FakeHandler>, string?> Failures => new()
    {
        { "html page", () => Answering(HttpStatusCode.OK, "<html><body>" + Marker + "</body></html>"), Address },
        { "server error", () => Answering(HttpStatusCode.InternalServerError, Marker), Address },
        { "5 KB body", () => Answering(HttpStatusCode.OK, Marker + new string('A', 5000)), Address },
        { "redirect", () => Answering(HttpStatusCode.Found, Marker, "http://geo.example/plain"), Address },
        { "no answer in time", () => new FakeHandler(async ct => { await Task.Delay(Timeout.Infinite, ct); return new HttpResponseMessage(); }), Address },
        { "thrown", () => new FakeHandler(_ => throw new HttpRequestException("no route " + Marker)), Address },
        { "http address", () => Answering(HttpStatusCode.OK, "TR"), "http://geo.example/country?key=QUERYSECRET" },
        { "empty address", () => Answering(HttpStatusCode.OK, "TR"), "" },
        { "no settings", () => Answering(HttpStatusCode.OK, "TR"), null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_keeps_the_old_value_still_sends_the_event_and_asks_again_next_time(string what, Func<FakeHandler> make, string? address)
    {
        var handler = make();
        bool onMainThread = false;
        var host = Run(handler, address);
        OrvaneSDK.GetCountry(_ => onMainThread = MainThread.IsMainThread);
        Assert.True(onMainThread, what);
        Assert.Equal("NOT-SET", OrvaneSDK.GetCountry());
        Assert.Equal("NOT-SET", UserData.Load<string>(OrvaneLocation.USER_LOCATION_KEY, ""));
        Assert.Single(host.Of("IPLocation_OnObtained"));
        // Splits the rows in two. Without an https address the lookup is off: no request, one kind
        // of info line and no error about the country. With one, exactly one request is made and
        // exactly one error is logged.
        bool off = address is null || !address.StartsWith("https:", StringComparison.Ordinal);
        Assert.Equal(off ? 0 : 1, handler.Requests);
        if (off)
        {
            Assert.Contains(host.LogsAt(LogLevel.Info), l => l.Message == "Country lookup is off");
            Assert.DoesNotContain(host.LogsAt(LogLevel.Error), l => l.Message.Contains("Country", StringComparison.Ordinal));
        }
        else Assert.Single(host.LogsAt(LogLevel.Error), l => l.Message.StartsWith("[OrvaneSDK] -> Country lookup failed: ", StringComparison.Ordinal));
        Assert.DoesNotContain(AllLogText(host), l => l.Contains(Marker, StringComparison.Ordinal) || l.Contains("QUERYSECRET", StringComparison.Ordinal));

        // A failure must not be stored as an answer: with a working address and handler the next
        // start asks once and gets TR.
        var next = Answering(HttpStatusCode.OK, "TR");
        host = Run(next, restartOf: host);
        Assert.Equal(1, next.Requests);
        Assert.Equal("TR", OrvaneSDK.GetCountry());
        host.Dispose();
    }
}
