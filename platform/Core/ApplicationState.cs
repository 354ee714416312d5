/*
 * Holds one engine's mutable application values and listener delegates, which Application forwards
 * to and Engine updates as it sends notifications.
 */
namespace Platform.Core;

/// <summary>The application values of one engine; read through <see cref="Application"/>.</summary>
public sealed class ApplicationState
{
    public bool isFocused = true;
    public bool isPaused;
    public bool quitRequested;
    /// <summary>
    /// Set by Engine.NotifyQuit before it broadcasts, so a repeated call returns at once;
    /// quitRequested alone only asks.
    /// </summary>
    public bool hasQuit;
    public int targetFrameRate = -1;
    public bool runInBackground = true;
    public string version = "1.0.0";
    public string buildNumber = "1";
    public string identifier = "com.carpetshop.game";
    public string productName = "CarpetShop";
    public string companyName = "CarpetShop";
    public string persistentDataPath = "";
    public Action<bool>? focusChanged;
    public Action<bool>? pauseChanged;
    public Action? quitting;
}
