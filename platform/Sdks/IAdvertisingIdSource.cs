namespace Platform.Sdks;

/// <summary>Asks the device for its advertising id; the answer may come on any thread.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>Answers once with the id, or "" when the device has none.</summary>
    void Request(Action<string> onId);
}
