namespace MiniGameSystem.GameData;

/// <summary>
/// Provisional: the one game-configuration value the no-ads banner button reads, until the framework's
/// game configuration is merged (then this file goes).
/// </summary>
public static class GameConfig
{
    public static bool NoAdsButtonOnBanner { get; set; }
    public static void SetNoAdsButtonOnBanner(bool value) => NoAdsButtonOnBanner = value;
}
