namespace com.orvane.sdk;

/// <summary>
/// Makes web GET requests. HTTPS only: any other address gives a failed request without touching the
/// network. The built-in factory answers every request as offline; a host may install a real one.
/// </summary>
public static class WebRequests
{
    private static Func<string, IWebGetRequest> _factory = url => new FailedRequest(url, "offline");

    public static void SetFactory(Func<string, IWebGetRequest> factory) => _factory = factory ?? throw new ArgumentNullException(nameof(factory));

    public static IWebGetRequest CreateGet(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return new FailedRequest(url, "only https addresses are allowed");
        return _factory(url);
    }

    internal static void ResetForTests() => _factory = url => new FailedRequest(url, "offline");

    private sealed class FailedRequest(string url, string error) : IWebGetRequest
    {
        public string Url { get; } = url;
        public bool IsDone { get; private set; }
        public string? Error { get; } = error;
        public string? Text => null;
        public void Send() => IsDone = true;
        public void Dispose() { }
    }
}
