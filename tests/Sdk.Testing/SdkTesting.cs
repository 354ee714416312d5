using com.orvane.sdk;

namespace Sdk.Testing;

/// <summary>Access to the SDK's test resets for test projects outside the SDK.</summary>
public static class SdkTesting
{
    /// <summary>Resets every static store of the SDK, as at a new process start.</summary>
    public static void ResetAll() => SdkState.ResetAllForTests();
}
