namespace Platform.Sdks.Ads;

/// <summary>The four ad kinds of the mediation stand-in; their log names are "interstitial", "rewarded", "banner", "appOpen".</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
    AppOpen,
}

public static class AdKinds
{
    public static string LogName(this AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.Banner => "banner",
        _ => "appOpen",
    };

    public static string Format(this AdKind kind) => kind switch
    {
        AdKind.Interstitial => "INTER",
        AdKind.Rewarded => "REWARDED",
        AdKind.Banner => "BANNER",
        _ => "APPOPEN",
    };
}
