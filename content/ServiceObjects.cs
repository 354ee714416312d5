using Platform.Scene;

namespace Content;

/// <summary>The publishing services' objects of the game scene: the no-ads icon, offer and banner button, and the idle interstitial (off).</summary>
public static class ServiceObjects
{
    public static void Build(World world)
    {
        NoAdsObjects.Build(world);
        NoTouchObjects.Build(world);
    }
}
