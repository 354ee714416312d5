/*
 * Checks the consent flow from the first start to the accepted popup, and the native popup it is
 * built on. Alerts are answered either from a queue of scripted button indexes or by a small fake
 * that hands its callback to the test. The host is then stepped so that answers, follow-up alerts
 * and events can arrive.
 */
using com.orvane.sdk;
using Platform.Sdks.Alerts;

namespace Services.Tests;

[Collection("engine")]
public sealed class ConsentTests
{
    private static readonly string[] Watched = [.. ServicesTestHost.DefaultWatched, "CONSENT_PP_OPEN"];

    [Fact]
    public void Consent_results_plainly_at_the_first_start_and_later_consent_actions_run_at_once()
    {
        using var host = new ServicesTestHost();
        bool early = false;
        // Asked before consent has resulted, so the action has to wait for the first step; the
        // later request runs within the call.
        OrvaneSDK.DoConsentRequiringAction(_ => early = true);
        Assert.False(OrvaneSDK.IsEventEmitted("CONSENT_RESULTED"));
        host.Step();
        Assert.True(early);
        var first = host.Of("CONSENT_RESULTED")[0];
        Assert.False(first.HasPayload);

        bool late = false;
        OrvaneSDK.DoConsentRequiringAction(_ => late = true);
        Assert.True(late);
        host.Started();
        // The first emission carries no payload, while the one after the full start does.
        Assert.Equal([false, true], host.Of("CONSENT_RESULTED").Select(s => s.HasPayload));
    }

    [Fact]
    public void The_consent_popup_comes_back_after_each_policy_visit_and_continue_records_consent()
    {
        using var host = new ServicesTestHost(watch: Watched).Started();
        // Answers are button indexes: 1 opens the policy and brings the popup back, 0 continues.
        // The queue of 1, 1, 0 therefore gives three shows and two policy visits.
        foreach (int a in new[] { 1, 1, 0 }) SimulatedNativeAlert.Current.Settings.Answers.Enqueue(a);
        host.Sends.Clear();

        _ = new OrvaneNativeConsentPopup();
        host.Step(8);

        var alerts = host.StandIns.GetLog("alerts");
        var shows = ServicesTestHost.Ops(alerts, "Show");
        Assert.Equal(3, shows.Count);
        var show = shows[0];
        Assert.Equal("Privacy Policy", show.GetProperty("title").GetString());
        Assert.Equal("Please press \"CONTINUE\" to agree our Privacy Policy and start using the app.", show.GetProperty("message").GetString());
        Assert.Equal(["Continue", "Privacy Policy"], show.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));

        Assert.Equal(2, host.StandIns.GetLog("urls").Records().Count);
        Assert.Equal(2, host.Of("CONSENT_PP_OPEN").Count);
        var names = host.AnalyticsEvents().Select(e => e.Name).ToList();
        Assert.Equal(2, names.Count(n => n == "CONSENT_PP_OPEN"));
        Assert.Single(names, "CONSENT_ACCEPTED");
        Assert.True(UserData.Load(OrvaneAtlas.USER_CONSENT, false));
    }

    [Fact]
    public void The_alert_stand_in_breaks_a_long_message_into_lines_that_fit_its_card()
    {
        using var host = new ServicesTestHost();
        var lines = Platform.Sdks.StandInDialog.WrapLines([OrvaneNativeConsentPopup.Message, "short"]);
        Assert.True(lines.Count >= 3);
        // Joining the lines with spaces must rebuild the text, so wrapping may neither lose nor
        // split a word.
        Assert.Equal(OrvaneNativeConsentPopup.Message + " short", string.Join(" ", lines));
        var measurer = Platform.Rendering.Presentation.Current.TextMeasurer;
        Assert.All(lines, l => Assert.True(measurer.MeasureWidth(l, 36, Platform.Rendering.FontStyle.Normal) <= Platform.Sdks.StandInDialog.Width - 100, l));
    }

    /// <summary>
    /// The right button is listed first, so index 0 runs the right action and 1 the left. An index
    /// outside the two buttons runs nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "right")]
    [InlineData(1, "left")]
    [InlineData(2, "")]
    [InlineData(-1, "")]
    public void A_native_popup_runs_the_action_of_its_button(int answer, string expected)
    {
        using var host = new ServicesTestHost();
        var alert = new ScriptedAlert();
        OrvaneNativePopup.AlertProvider = () => alert;
        string ran = "";
        _ = new OrvaneNativePopup("T", "M", "L", () => ran += "left", "R", () => ran += "right");
        Assert.Equal(["R", "L"], alert.Buttons);
        alert.Answer!(answer);
        // A second answer must be ignored; otherwise the text would read "rightright".
        alert.Answer!(answer);
        Assert.Equal(expected, ran);
    }

    /// <summary>
    /// Keeps the callback without answering, so the test chooses the index and can answer more than
    /// once.
    /// </summary>
    private sealed class ScriptedAlert : INativeAlert
    {
        public IReadOnlyList<string> Buttons { get; private set; } = [];
        public Action<int>? Answer { get; private set; }

        public void Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? onAnswer)
        {
            Buttons = buttons;
            Answer = onAnswer;
        }
    }
}
