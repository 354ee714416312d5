/*
 * Tests how SendAnalyticEvent spreads one event over platform sends, how the session's event
 * counter numbers events, and when a new session begins. The tests read the sends recorded by the
 * host, whose payload is a tuple of a string and the parameter dictionary, and often clear that
 * record first so that only the step under test is seen. The session tests restart the host or
 * pause it and move its clock.
 */
using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

[Collection("engine")]
public sealed class FanOutAndSessionTests
{
    /// <summary>
    /// A null argument leaves its key out altogether, so a test can tell a missing option from one
    /// that is set to false.
    /// </summary>
    private static Dictionary<string, object> Options(string[]? platforms = null, bool? progress = null)
    {
        var o = new Dictionary<string, object>();
        if (progress is { } p) o["WithGameProgress"] = p;
        if (platforms is not null) o["SelectedPlatforms"] = platforms;
        return o;
    }

    private static List<string> FanOutSends(ServicesTestHost host) =>
        host.Sends.Where(s => s.HasPayload && s.Name.StartsWith("InternalAnalytic_EventOccuredFor", StringComparison.Ordinal)).Select(s => s.Name).ToList();

    /// <summary>
    /// No selection and "All" alone both give the single all-platforms send. Next to another name,
    /// "All" is treated as a plain platform name. An empty selection sends nothing.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "InternalAnalytic_EventOccuredForAllPlatforms" })]
    [InlineData(new[] { "All" }, new[] { "InternalAnalytic_EventOccuredForAllPlatforms" })]
    [InlineData(new[] { "LUMEN", "TALLY" }, new[] { "InternalAnalytic_EventOccuredForPlatform_LUMEN", "InternalAnalytic_EventOccuredForPlatform_TALLY" })]
    [InlineData(new[] { "All", "LUMEN" }, new[] { "InternalAnalytic_EventOccuredForPlatform_All", "InternalAnalytic_EventOccuredForPlatform_LUMEN" })]
    [InlineData(new string[0], new string[0])]
    public void Platform_selection_decides_the_sends(string[]? platforms, string[] expected)
    {
        using var host = new ServicesTestHost().Started();
        // Start-up sends events of its own, which would otherwise be counted here.
        host.Sends.Clear();
        int before = (int)UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", 0)!;
        OrvaneSDK.SendAnalyticEvent("Picked", new Dictionary<string, object> { ["a"] = 1 }, platforms is null ? null : Options(platforms));
        Assert.Equal(expected, FanOutSends(host));
        // The counter moves by one per accepted event and not per send: by one for two platforms,
        // and also by one when the selection is empty.
        Assert.Equal(before + 1, (int)UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", 0)!);
        // Dictionary has no value equality, so Distinct compares references. Two sends with equal
        // but separate dictionaries would give a count of 2 and fail; the empty selection gives 0.
        var dictionaries = host.Sends.Where(s => s.HasPayload && s.Name.StartsWith("InternalAnalytic_EventOccuredFor", StringComparison.Ordinal))
            .Select(s => (((string, Dictionary<string, object>))s.Payload!).Item2).Distinct().ToList();
        Assert.True(dictionaries.Count <= 1, "every platform send carries the same dictionary object");
    }

    [Fact]
    public void Events_are_numbered_in_send_order_and_carry_the_session()
    {
        using var host = new ServicesTestHost();
        host.StepSeconds(2);
        // The middle event goes to TALLY only. Each event must cause just one send here, because a
        // second send would repeat its sequence_id and break the comparison below.
        for (int i = 0; i < 3; i++) OrvaneSDK.SendAnalyticEvent("Extra", null, i == 1 ? Options(new[] { "TALLY" }) : null);
        var all = host.Sends.Where(s => s.HasPayload && s.Name.StartsWith("InternalAnalytic_EventOccuredFor", StringComparison.Ordinal))
            .Select(s => (((string, Dictionary<string, object>))s.Payload!).Item2).ToList();
        // More than the three events sent above, so start-up events are in the list too and the
        // numbering is checked from 0 without gaps.
        Assert.True(all.Count > 3);
        Assert.Equal(Enumerable.Range(0, all.Count), all.Select(d => (int)d["sequence_id"]));
        Assert.All(all, d => Assert.Equal(0, d["session_num"]));
    }

    [Fact]
    public void Rejected_events_do_not_advance_the_counter()
    {
        using var host = new ServicesTestHost().Started();
        // The first send with this dictionary is accepted and the second with the same object is
        // refused, so a caller needs a new dictionary for each event.
        var shared = new Dictionary<string, object>();
        OrvaneSDK.SendAnalyticEvent("Twice", shared, null);
        int after = (int)UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", 0)!;
        // Errors are compared with this earlier count, since the log may already hold some from
        // start-up.
        int errors = host.LogsAt(LogLevel.Error).Count;
        OrvaneSDK.SendAnalyticEvent("Twice", shared, null);
        OrvaneSDK.SendAnalyticEvent("BadOption", null, new Dictionary<string, object> { ["WithGameProgress"] = "yes" });
        // The key is present with a null value, which is rejected, unlike a missing key.
        OrvaneSDK.SendAnalyticEvent("BadPlatforms", null, new Dictionary<string, object> { ["SelectedPlatforms"] = null! });
        Assert.Equal(after, (int)UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", 0)!);
        Assert.Equal(errors + 3, host.LogsAt(LogLevel.Error).Count);
        Assert.Single(host.AnalyticsEvents(), e => e.Name == "Twice");
    }

    [Fact]
    public void Progress_merging_keeps_the_callers_keys_and_user_properties_reach_the_player_data()
    {
        using var host = new ServicesTestHost().Started();
        // The hook reports level 7 while the caller passes 99 under the same key. The 99 must
        // survive the merging of the progress values.
        InGameAnalyticsProvider.RegisterGameHooks(() => 7, null, null);
        OrvaneSDK.SendAnalyticEvent("Mine", new Dictionary<string, object> { ["LevelIndex"] = 99 }, Options(progress: true));
        Assert.Equal(99, host.AnalyticsEvents().Last().Parameters["LevelIndex"]);
        OrvaneSDK.SendAnalyticEvent("NoProgress", null, Options(new[] { "LUMEN" }, progress: false));
        Assert.False((((string, Dictionary<string, object>))host.Of("InternalAnalytic_EventOccuredForPlatform_LUMEN").Last().Payload!).Item2.ContainsKey("LevelIndex"));

        OrvaneSDK.UpdateUserProperty("TL_UID", "abc");
        // Saves at once, so that the file read below already holds the property. That file is
        // decoded as UTF-16.
        UserData.ForceSyncSaveData();
        Assert.Equal("abc", UserData.Load<string>("TL_UID", ""));
        Assert.Contains("TL_UID", File.ReadAllText(Path.Combine(host.DataFolder, UserData.FileName), System.Text.Encoding.Unicode));
    }

    [Fact]
    public void The_session_number_counts_runs_and_keeps_the_other_keys()
    {
        var host = new ServicesTestHost().Started();
        // The default of -1 tells a stored 0 from a missing value.
        Assert.Equal(0, UserData.Load<int>("SDK_USER_SESSION_COUNT", -1));
        UserData.Save("OtherKey", "kept");
        string id = UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, "");
        // Restart returns the host to go on with. The stored keys, the user ID among them, must
        // come through it unchanged while the session count goes from 0 to 1.
        host = host.Restart();
        host.Started();
        Assert.Equal(1, UserData.Load<int>("SDK_USER_SESSION_COUNT", -1));
        Assert.Equal("kept", UserData.Load<string>("OtherKey", ""));
        Assert.Equal(id, UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, ""));
        host.Dispose();
    }

    /// <summary>
    /// The limit is strict: 120 seconds away keeps the session and 120.001 starts a new one.
    /// </summary>
    [Theory]
    [InlineData(120.0, false)]
    [InlineData(120.001, true)]
    public void A_long_return_starts_a_new_session(double away, bool newSession)
    {
        using var host = new ServicesTestHost().Started();
        host.Host.Pause(true);
        // A repeated pause must neither send the background event again nor count as a second
        // departure.
        host.Host.Pause(true);
        Assert.Single(host.Of("BGHANDLE_OnBackground"));
        Assert.Single(host.AnalyticsEvents(), e => e.Name == "SDK_APP_WENT_BG");
        host.Host.Clock.Advance(away);
        host.Sends.Clear();
        host.Host.Pause(false);
        var events = host.AnalyticsEvents();
        if (newSession)
        {
            Assert.Equal(["SDK_NEW_SESSION_AFTER_BG", "SDK_APP_CAME_FG"], events.Select(e => e.Name));
            // The new session starts numbering at 0 again, and its own announcement takes that
            // first number, ahead of the return to the foreground.
            Assert.Equal([0, 1], events.Select(e => (int)e.Parameters["sequence_id"]));
            Assert.Equal(1, events[0].Parameters["session_num"]);
        }
        else Assert.Equal(["SDK_APP_CAME_FG"], events.Select(e => e.Name));

        // The app is already in the foreground, so another resume sends nothing.
        host.Sends.Clear();
        host.Host.Pause(false);
        Assert.Empty(host.Sends);
    }
}
