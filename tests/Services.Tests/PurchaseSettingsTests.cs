/*
 * Checks that the settings file reaches the store, alert, url and review systems, and that a bad
 * value costs only itself. One JSON text mixes good and bad entries; the test compares the
 * settings each system ends up with, then looks for a warning about each bad entry.
 */
using Platform.Core;
using Platform.Sdks.Alerts;
using Platform.Sdks.Review;
using Platform.Sdks.Store;
using Platform.Sdks.Urls;

namespace Services.Tests;

[Collection("engine")]
public sealed class PurchaseSettingsTests
{
    /// <summary>
    /// Returns a callback so that the file is written into the host's folder before the settings
    /// are read.
    /// </summary>
    private static Action<string> Settings(string json) => folder => File.WriteAllText(Path.Combine(folder, "settings.json"), json);

    [Fact]
    public void The_store_alert_url_and_review_sections_are_read_and_bad_values_fall_back_with_a_warning()
    {
        using var host = new ServicesTestHost(prepareFolder: Settings("""
            { "store": { "initDelaySeconds": 2, "autoAnswer": "cancel", "restoreOutcome": "maybe", "colour": 1,
                         "products": { "com.carpetshop.game.noads": { "price": 3.49, "currency": "EUR", "priceText": "3,49 €" }, "bad": { "price": "x" } } },
              "alerts": { "answers": [1, 0], "answer": "two" },
              "urls": { "allowHttp": true, "launch": "yes" },
              "review": { "requestError": "ReviewUnavailable", "autoCloseSeconds": -1 } }
            """));
        var engine = host.Host.Engine;
        var store = engine.GetSystem<SimulatedStore>().Settings;
        // "maybe" is no known outcome and falls back to "ok", while its valid neighbours are kept.
        Assert.Equal((2.0, "cancel", "ok"), (store.InitDelaySeconds, store.AutoAnswer, store.RestoreOutcome));
        Assert.Equal(new SimulatedProduct(3.49m, "EUR", "3,49 €"), store.Products["com.carpetshop.game.noads"]);
        // An unreadable price drops the whole product instead of leaving it with a default price.
        Assert.False(store.Products.ContainsKey("bad"));
        var alerts = engine.GetSystem<SimulatedNativeAlert>().Settings;
        Assert.Equal(0, alerts.Answer);
        Assert.Equal([1, 0], alerts.Answers);
        var urls = engine.GetSystem<UrlOpener>().Settings;
        // The launch setting has three states, and "yes" is not a boolean, so it stays null.
        Assert.Equal((true, (bool?)null), (urls.AllowHttp, urls.Launch));
        var review = engine.GetSystem<SimulatedStoreReview>().Settings;
        // The negative time is replaced by the default of 1 second.
        Assert.Equal(("ReviewUnavailable", 1.0), (review.RequestError, review.AutoCloseSeconds));

        var warnings = host.LogsAt(LogLevel.Warning).Select(w => w.Message).ToList();
        foreach (var part in new[] { "'store.restoreOutcome'", "unknown key 'colour'", "'store.products.bad'", "'alerts.answer'", "'urls.launch'", "'review.autoCloseSeconds'" })
            Assert.Contains(warnings, w => w.Contains(part, StringComparison.Ordinal));
    }
}
