using System.Numerics;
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
/// The framework's screen registry on its 1080x1920 canvas with every framework screen of this game: the game
/// panel (also the start panel), the level-end and the two second-chance hosts, the toast and the tutorial
/// hand, the three transitions and the floating-overlay handler.
/// </summary>
public static class FrameworkRegistry
{
    public static FrameworkRegistryParts Build(Transform parent, int sortingOrder = 10)
    {
        FrameworkScreens.RegisterTemplates();
        var p = new FrameworkRegistryParts();
        var root = new SceneObject("UIManager");
        root.transform.SetParent(parent, false);

        var canvas = Ui.Canvas("Framework Canvas", new Vector2(1080, 1920), 0.5f, sortingOrder);
        canvas.transform.SetParent(root.transform, false);
        p.Canvas = canvas;
        p.Panels = UiKit.Full("Panels", canvas.transform);
        p.Popups = UiKit.Full("Popups", canvas.transform);
        p.Overlays = UiKit.Full("Overlays", canvas.transform);
        p.Transitions = UiKit.Full("Transitions", canvas.transform);

        p.Panel = FrameworkScreens.GamePanel(p.Panels, out p.PanelLayout);
        p.LevelEnd = FrameworkScreens.LevelEndHost(p.Popups);
        p.Retry = FrameworkScreens.SecondChanceHost(p.Popups, skip: false);
        p.Skip = FrameworkScreens.SecondChanceHost(p.Popups, skip: true);
        FrameworkScreens.TutorialHand(p.Overlays);
        FrameworkScreens.Toast(p.Overlays);
        FrameworkScreens.Transitions(p.Transitions);
        var handler = FrameworkScreens.FloatingHandler(root.transform, out p.FloatingParent);

        var registry = root.AddComponent<UIManager>();
        registry._startPanel = PanelTypes.GamePanel;
        registry._defaultTransitions = [TransitionParticleTypes.PrimarySetParticles];
        registry._canvas = canvas;
        registry._floating3DItemOverlayUIsHandler = handler;
        registry.OverlaysParent = p.Overlays;
        registry.Floating3DItemOverlayUIsHandlerParent = p.FloatingParent;
        registry.PanelsParent = p.Panels;
        registry.PopupParent = p.Popups;
        registry.TransitionParent = p.Transitions;
        p.Registry = registry;
        return p;
    }
}
