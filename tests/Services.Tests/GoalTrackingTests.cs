/*
 * Tests the goals that are reported to attribution when a stored total or the game's level passes
 * a threshold. Saving EST_LTV_ALL is itself what sets off the total's goals, and reading the level
 * index sets off the level goals. Goals already passed when the queue is built are left out, so
 * several tests store a total in a first run and restart the host.
 */
using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

[Collection("engine")]
public sealed class GoalTrackingTests
{
    /// <summary>
    /// Tokens for the totals 0.4, 0.5 and 0.6. They have to match the goal string the host is
    /// configured with.
    /// </summary>
    private const string Roas04 = "m3tq7x", Roas05 = "r6kf0v", Roas06 = "y9cb2h";

    private static List<string> Tokens(ServicesTestHost host) => host.Attribution.TrackedEvents.Select(e => e.EventToken).ToList();

    /// <summary>
    /// Stores the total in one run and returns the host of the next, whose goal queue is built with
    /// that total in place. setUp applies to the second run only.
    /// </summary>
    private static ServicesTestHost WithStoredTotal(double total, Action<Platform.Sdks.SdkStandIns>? setUp = null)
    {
        var first = new ServicesTestHost();
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, total);
        return first.Restart(setUp);
    }

    [Fact]
    public void A_jump_over_every_threshold_sends_all_goals_in_ascending_order_once()
    {
        using var host = WithStoredTotal(0.3);
        Assert.Equal(3, OrvaneRoasGoalTracking.RemainingGoalCount);
        // One save from 0.3 to 0.65 passes 0.4, 0.5 and 0.6 together. The later 0.9 finds an empty
        // queue and sends nothing.
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 0.65);
        Assert.Equal([Roas04, Roas05, Roas06], Tokens(host));
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 0.9);
        Assert.Equal(3, Tokens(host).Count);
        // The log names the goal in place of its token, while the event itself carries the real
        // token.
        Assert.Contains(host.AttributionLog.Lines, l => l.Contains("\"token\":\"<ROAS_GOAL_0.4>\"", StringComparison.Ordinal));
        Assert.DoesNotContain(host.AttributionLog.Lines, l => l.Contains(Roas04, StringComparison.Ordinal));
    }

    [Fact]
    public void A_threshold_is_passed_only_by_a_strictly_greater_total()
    {
        using var host = new ServicesTestHost();
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 0.4);
        // This is 0.4 as a float widened to double, and it must not pass yet, so the threshold has
        // float precision. The comparison itself is made in double: 0.40000001 would round to the
        // same float, but it does pass.
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 0.4000000059604645);
        Assert.Empty(Tokens(host));
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 0.40000001);
        Assert.Equal([Roas04], Tokens(host));
    }

    [Fact]
    public void Goals_passed_in_earlier_runs_are_not_queued()
    {
        using var host = WithStoredTotal(0.45);
        Assert.Equal(2, OrvaneRoasGoalTracking.RemainingGoalCount);
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 1.0);
        Assert.Equal([Roas05, Roas06], Tokens(host));
    }

    /// <summary>
    /// Blank text means no goals and logs nothing. One unreadable entry drops the whole string, its
    /// valid 0.4 entry included, and logs one error that must not quote a token.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("m3tq7x=0.4&r6kf0v=half&y9cb2h=0.6", true)]
    [InlineData("m3tq7x=0.4&r6kf0v", true)]
    public void An_empty_or_unreadable_goal_string_tracks_no_goal(string goals, bool logged)
    {
        using var host = new ServicesTestHost(_ => ServicesState.SetConfig(SDKConfig.SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, goals));
        Assert.Equal(0, OrvaneRoasGoalTracking.RemainingGoalCount);
        UserData.Save(OrvaneAppTracking.EST_LTV_ALL, 5.0);
        Assert.Empty(Tokens(host));
        var errors = host.LogsAt(LogLevel.Error).Where(e => e.Message.Contains("ROAS goals", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged ? 1 : 0, errors.Count);
        Assert.DoesNotContain(errors, e => e.Message.Contains("r6kf0v", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_goals_already_reached_are_not_queued_and_one_goal_is_sent_per_change()
    {
        using var host = new ServicesTestHost();
        int level = 15;
        // The hook reads the captured variable, so each later assignment to level is what the next
        // reading returns.
        InGameAnalyticsProvider.RegisterGameHooks(() => level, () => "t", null);
        OrvaneSDK.TrackLevelStart();
        Assert.Equal(2, OrvaneLevelTracking.RemainingGoalCount);
        Assert.Empty(Tokens(host));

        level = 19;
        // An event with game progress reads the level index. 19 is still below the goal at 20, so
        // nothing is sent.
        OrvaneSDK.SendAnalyticEvent("Progress", null, new Dictionary<string, object> { ["WithGameProgress"] = true });
        Assert.Empty(Tokens(host));

        // each reading of the level index is one change
        level = 35;
        // 35 passes both remaining goals, but one reading sends only the lowest.
        InGameAnalyticsProvider.GetCurrentLevelIndex();
        Assert.Equal(["n1pd4q"], Tokens(host));
        Assert.Contains(host.AttributionLog.Lines, l => l.Contains("\"token\":\"<LEVEL_GOAL_20>\"", StringComparison.Ordinal));

        // the next reading of the level index sends the next goal; later level starts build no new queue
        InGameAnalyticsProvider.GetCurrentLevelIndex();
        OrvaneSDK.TrackLevelEnd();
        OrvaneSDK.TrackLevelStart();
        Assert.Equal(["n1pd4q", "e8wy6j"], Tokens(host));
        Assert.Equal(0, OrvaneLevelTracking.RemainingGoalCount);
    }
}
