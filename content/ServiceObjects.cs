using Platform.Scene;

namespace Content;

/// <summary>
/// The publishing services' objects of the game scene: the no-ads icon, offer and banner button, and the idle
/// interstitial (off), on the UI layer like every canvas of the game.
/// </summary>
public static class ServiceObjects
{
    public static void Build(World world)
    {
        var noAds = NoAdsObjects.Build(world);
        var idle = NoTouchObjects.Build(world);
        FrameworkScene.SetLayer(noAds.Root, FrameworkScene.UiLayer);
        FrameworkScene.SetLayer(idle.Manager.sceneObject, FrameworkScene.UiLayer);
    }
}
