using MiniGameSystem.UI;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using Platform.Scene;

namespace MiniGameSystem.UI.Popups;

/// <summary>The retry form: watch an ad to try the level again.</summary>
public sealed class RewardedOptionRetryUI : RewardedOptionPopupVariantUI, ISaltScripts
{
    internal SceneObject? _mainObject;

    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
    public SceneObject? MainGameObject => _mainObject;

    public void Enable()
    {
        _mainObject?.SetActive(true);
        ParentGameObject?.SetActive(true);
    }

    public void Disable()
    {
        _mainObject?.SetActive(false);
        ParentGameObject?.SetActive(false);
    }
}
