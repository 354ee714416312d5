namespace Platform.Core;

/// <summary>Application facts and notifications of the current engine.</summary>
public static class Application
{
    private static ApplicationState S => Engine.RequireCurrent().App;

    public static bool isFocused => S.isFocused;
    public static bool isPaused => S.isPaused;
    public static bool isQuitRequested => S.quitRequested;
    public static string version => S.version;
    public static string buildNumber => S.buildNumber;
    public static string identifier => S.identifier;
    public static string productName => S.productName;
    public static string companyName => S.companyName;

    /// <summary>The data folder: kept across runs and updates.</summary>
    public static string persistentDataPath => S.persistentDataPath;

    public static bool runInBackground { get => S.runInBackground; set => S.runInBackground = value; }

    /// <summary>Frames per second the host aims at; -1 means the platform default (60).</summary>
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }

    public static event Action<bool>? focusChanged { add => S.focusChanged += value; remove => S.focusChanged -= value; }
    public static event Action<bool>? pauseChanged { add => S.pauseChanged += value; remove => S.pauseChanged -= value; }
    public static event Action? quitting { add => S.quitting += value; remove => S.quitting -= value; }

    /// <summary>The internet access the device reports (a stand-in: never a probe of the real network).</summary>
    public static NetworkReachability internetReachability => Engine.RequireCurrent().GetSystem<Sdks.Network.NetworkReachabilityStandIn>().Reported;

    /// <summary>Asks the host to end the loop after the current frame; quit notifications follow.</summary>
    public static void Quit() => S.quitRequested = true;
}
