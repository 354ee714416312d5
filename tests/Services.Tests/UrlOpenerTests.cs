/*
 * Checks which addresses the URL opener hands to its launcher, and what it logs for each request.
 * A list's Add method stands in for the launcher, so no browser opens. The opener is reached
 * through UrlOpener.Current, with a test host created before and disposed after each case.
 */
using Platform.Sdks.Urls;

namespace Services.Tests;

[Collection("engine")]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly PurchasesTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.org/a?b=c", true, false, "https", "launched")]
    [InlineData("https://example.org/a", false, false, "https", "logged")]
    [InlineData("http://example.org/", true, false, "http", "refused")]
    [InlineData("http://example.org/", true, true, "http", "launched")]
    [InlineData("file:///etc/passwd", true, true, "file", "refused")]
    [InlineData("/etc/passwd", true, true, "", "refused")]
    [InlineData("relative/page.html", true, true, "", "refused")]
    [InlineData("javascript:alert(document.cookie)", true, true, "javascript", "refused")]
    [InlineData("ftp://example.org/x", true, true, "ftp", "refused")]
    public void Only_web_addresses_reach_the_launcher_and_each_request_is_logged_by_scheme(string url, bool launch, bool allowHttp, string scheme, string outcome)
    {
        var opener = UrlOpener.Current;
        var launched = new List<string>();
        opener.Settings.Launch = launch;
        opener.Settings.AllowHttp = allowHttp;
        opener.Launcher = launched.Add;

        Assert.Equal(outcome, opener.OpenURL(url));
        // The launcher receives the normalised address. The Uri is built only for launched cases,
        // because relative inputs would make its constructor throw.
        Assert.Equal(outcome == "launched" ? [new Uri(url).AbsoluteUri] : [], launched);
        // Even a refused request leaves exactly one record, though without the host.
        var record = Assert.Single(opener.Log.Records());
        Assert.Equal((scheme, outcome), (record.GetProperty("scheme").GetString(), record.GetProperty("outcome").GetString()));
        if (outcome == "refused") Assert.False(record.TryGetProperty("host", out _));
    }

    [Fact]
    public void A_headless_host_never_launches_by_default()
    {
        // Launch is left untouched here, so the result shows the default: logged but not launched.
        var launched = new List<string>();
        UrlOpener.Current.Launcher = launched.Add;
        Assert.Equal("logged", UrlOpener.Open("https://example.org"));
        Assert.Empty(launched);
    }
}
