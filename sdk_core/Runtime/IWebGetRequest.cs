namespace com.orvane.sdk;

/// <summary>A web GET request: sent once, finished when <see cref="IsDone"/>, released by Dispose.</summary>
public interface IWebGetRequest : IDisposable
{
    string Url { get; }
    bool IsDone { get; }
    /// <summary>Null on success; otherwise why the request failed.</summary>
    string? Error { get; }
    string? Text { get; }
    void Send();
}
