using Platform.Core;

namespace com.orvane.sdk;

/// <summary>The social SDK's start-up hook; the social SDK has nothing to start in this game.</summary>
public static class OrvaneMurmur
{
    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void InitializeApp() { }
}
