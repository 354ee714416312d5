using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Scene;
using Platform.UI;

namespace Content.FrameworkUi;

/// <summary>What <see cref="FrameworkRegistry.Build"/> made, for callers that wire more into it.</summary>
public sealed class FrameworkRegistryParts
{
    public UIManager Registry = null!;
    public Canvas Canvas = null!;
    public RectTransform Panels = null!, Popups = null!, Overlays = null!, Transitions = null!;
    public GamePanelUI Panel = null!;
    public GamePanelLayout PanelLayout = null!;
    public LevelEndPopupUI LevelEnd = null!;
    public RewardedOptionPopupUI Retry = null!, Skip = null!;
    public Transform FloatingParent = null!;
}

/// <summary>
/// The framework's screen registry as the game scene builds it (the game panel, the level-end and second-chance
/// hosts, the transitions, the toast, rate-us, description and no-connection screens and the floating-overlay
/// handler), with the tutorial hand that the game scene adds beside them.
/// </summary>
public static class FrameworkRegistry
{
    public static FrameworkRegistryParts Build(Transform parent)
    {
        var registry = Framework.FrameworkScreens.Build(parent);
        var p = new FrameworkRegistryParts
        {
            Registry = registry,
            Canvas = registry._canvas!,
            Panels = (RectTransform)registry.PanelsParent!,
            Popups = (RectTransform)registry.PopupParent!,
            Overlays = registry.OverlaysParent!,
            Transitions = (RectTransform)registry.TransitionParent!,
            FloatingParent = registry._floating3DItemOverlayUIsHandler!._overlaysParent!,
        };
        p.Panel = registry.GetComponentInChildren<GamePanelUI>(true)!;
        p.PanelLayout = p.Panel.GetComponent<GamePanelLayoutHolder>()!.Layout!;
        p.LevelEnd = registry.GetComponentInChildren<LevelEndPopupUI>(true)!;
        var hosts = registry.GetComponentsInChildren<RewardedOptionPopupUI>(true);
        p.Retry = Array.Find(hosts, h => h.PopupType == PopupTypes.SecondChanceRetryPopup)!;
        p.Skip = Array.Find(hosts, h => h.PopupType == PopupTypes.SecondChanceSkipPopup)!;
        FrameworkScreens.TutorialHand(p.Overlays);
        return p;
    }
}
