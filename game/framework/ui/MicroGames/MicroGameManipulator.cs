using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.Managers;
using Platform.Scene;

namespace MiniGameSystem.MicroGames;

/// <summary>Runs one micro game alone in a test scene: records the scene's light, places the micro game and activates it.</summary>
public sealed class MicroGameManipulator : Behaviour
{
    public SceneObject? MicroManagerObject;
    public MiniGameManager? MiniGameManager;
    public GameDataManager? GameDataManager;
    internal Transform? _2dCanvas;
    internal MicroGameManager? _manager;

    protected override void Awake()
    {
        _manager = MicroManagerObject?.GetComponentInChildren<MicroGameManager>(true);
        if (_manager is null || MiniGameManager is null) return;
        MiniGameSystemManager.DefaultRenderSettings.Capture();
        if (_manager.Is2DGame)
        {
            if (_2dCanvas is not null) _manager.transform.SetParent(_2dCanvas, false);
        }
        else MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(_manager);
        _manager.ActivateMicroGame(MiniGameManager);
    }
}
