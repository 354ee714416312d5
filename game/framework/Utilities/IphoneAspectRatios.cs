namespace MiniGameSystem.Utilities;

/// <summary>The families of device screens that camera placements are authored for.</summary>
public enum IphoneAspectRatios
{
    Default = 0,
    IphoneXXsXrXsMax = 1,
    AllIpads = 2,
}
