/*
 * Checks the rating flow from OrvaneSDK.ShowRateUs through the simulated store review, and the
 * separate store page request. A test makes a request, steps the engine so the asynchronous flow
 * can move on, and reads the outcome from the "review" log, the dialog or the engine log. The flow
 * has two steps, RequestFlow and then LaunchFlow, and either can be made to fail through the
 * review settings.
 */
using com.orvane.sdk;
using Platform.Sdks.Review;
using Platform.Sdks.Urls;

namespace Services.Tests;

[Collection("engine")]
public sealed class RatingSystemTests : IDisposable
{
    private readonly PurchasesTestHost _host = new();

    /// <summary>
    /// The host runs no service hooks, so the rating system is started by hand, after the field
    /// initializer has built the engine.
    /// </summary>
    public RatingSystemTests() => RatingSystem.RatingSystemInit();

    public void Dispose() => _host.Dispose();

    private SimulatedStoreReview Review => SimulatedStoreReview.Current;

    [Fact]
    public void A_rating_request_opens_the_review_dialog_and_completes_when_it_closes()
    {
        OrvaneSDK.ShowRateUs();
        Assert.Single(_host.Ops("review", "RequestFlow"));
        _host.StepSeconds(0.3f);
        Assert.Single(_host.Ops("review", "LaunchFlow"));
        Assert.Equal(SimulatedStoreReview.DialogTitle, Review.Dialog!.Title.text);
        Review.CloseDialog(submit: true);
        _host.Step(2);
        var done = Assert.Single(_host.Ops("review", "LaunchFlowCompleted"));
        Assert.Equal("Submit", done.GetProperty("closedWith").GetString());
        // Failures are logged under this prefix, so its absence shows that the flow ended without
        // an error.
        Assert.False(_host.Logged("[RatingSystem]"));
    }

    [Fact]
    public void Two_quick_requests_run_two_flows_whose_dialogs_open_one_after_the_other()
    {
        OrvaneSDK.ShowRateUs();
        OrvaneSDK.ShowRateUs();
        _host.StepSeconds(0.3f);
        Assert.Equal(2, _host.Ops("review", "LaunchFlow").Count);
        var first = Review.Dialog!;
        // Both flows have launched, yet one modal is open; the second dialog waits until the first
        // closes.
        Assert.Equal(1, Platform.UI.ModalLayer.Current.Count);
        Review.CloseDialog();
        _host.Step(3);
        Assert.NotSame(first, Review.Dialog);
        Assert.True(Review.Dialog!.IsOpen);
        // Headless, a forgotten dialog closes by itself.
        _host.StepSeconds(1.1f);
        Assert.Equal(2, _host.Ops("review", "LaunchFlowCompleted").Count);
        Assert.Null(Review.Dialog);
    }

    [Theory]
    [InlineData("ReviewUnavailable", "None", false)]
    [InlineData("None", "PlayStoreNotFound", true)]
    public void A_failing_step_is_logged_with_its_error_name_and_a_failed_request_launches_nothing(string requestError, string launchError, bool launches)
    {
        Review.Settings.RequestError = requestError;
        Review.Settings.LaunchError = launchError;
        Review.Settings.AutoCloseSeconds = 0.1;
        OrvaneSDK.ShowRateUs();
        _host.StepSeconds(0.6f);
        // With ReviewUnavailable the request fails and the launch count stays 0; with
        // PlayStoreNotFound the launch is recorded once and then fails.
        Assert.Equal(launches, _host.Ops("review", "LaunchFlow").Count == 1);
        string error = launches ? launchError : requestError;
        Assert.True(_host.Logged("[OrvaneSDK] - [RatingSystem] -> " + error));
    }

    [Fact]
    public void The_store_page_is_logged_as_a_market_request_and_never_launched()
    {
        var launched = new List<string>();
        UrlOpener.Current.Settings.Launch = true;
        // Launching is switched on and captured in a list, so an empty list shows that the request
        // itself stays log-only, whatever the setting.
        UrlOpener.Current.Launcher = launched.Add;
        RatingSystem.OpenRatePage();
        Assert.Empty(launched);
        var record = Assert.Single(UrlOpener.Current.Log.Records());
        Assert.Equal(("market", "com.carpetshop.game", "logged"),
            (record.GetProperty("scheme").GetString(), record.GetProperty("package").GetString(), record.GetProperty("outcome").GetString()));
        Assert.True(_host.Logged("store page requested for com.carpetshop.game"));
    }
}
