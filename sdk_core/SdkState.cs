namespace com.orvane.sdk;

/// <summary>Resets every static store of the SDK, so each test starts from a fresh process state.</summary>
internal static class SdkState
{
    internal static void ResetAllForTests()
    {
        UserData.ResetForTests();
        OrvaneSDK.ResetBusForTests();
        OrvaneSDK.FunctionBinder.ResetForTests();
        OrvaneSDK.Pipeline.ResetForTests();
        OrvaneRuntime.ResetForTests();
        OrvaneCoroutineRunner.ResetForTests();
        Timer.ResetForTests();
        SDKConfig.ResetForTests();
        GlobalData.ResetForTests();
        UserSessionData.ResetForTests();
        ProjectGitStatus.ResetForTests();
        WebRequests.ResetForTests();
        SdkSettings.ExecutableFolder = AppContext.BaseDirectory;
    }
}
