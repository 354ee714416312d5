using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// Makes web GET requests. HTTPS only: any other address gives a failed request without touching the
/// network. The built-in factory answers every request as offline; a host may install a real one.
/// </summary>
public static class WebRequests
{
    private sealed class State
    {
        public Func<string, IWebGetRequest> Factory = url => new FailedRequest(url, "offline");
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>Installs <paramref name="factory"/> for the running engine.</summary>
    public static void SetFactory(Func<string, IWebGetRequest> factory) => S.Factory = factory ?? throw new ArgumentNullException(nameof(factory));

    public static IWebGetRequest CreateGet(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return new FailedRequest(url, "only https addresses are allowed");
        return S.Factory(url);
    }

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
