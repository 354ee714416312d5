using Game.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// Base of the level-end contents: fires the entry trigger, closes itself when the entry ends
/// ("OnEnableFinished") and asks the registry to close the popup when its exit ends ("OnDisableFinished").
/// </summary>
public class LevelEndPopupVariantUI : Behaviour, ISaltScripts
{
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal SceneObject? _mainObject;

    public virtual SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public virtual SceneObject? MainGameObject => _mainObject;

    public virtual void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);

    public virtual void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    public virtual void Initialize(object? parameters)
    {
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
        _animator?.SetTrigger(GameConfig.UseDelayForFail ? "WithDelay" : "WithoutDelay");
    }

    public virtual void OnAnimEventOccured(string name)
    {
        if (name == "OnEnableFinished") _animator?.SetTrigger("Close");
        else if (name == "OnDisableFinished")
        {
            StopListening();
            GameManager.UIManager?.CloseCurrentPopup(null);
        }
    }

    protected void StopListening()
    {
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= OnAnimEventOccured;
    }

    /// <summary>Element <paramref name="index"/> of the level result; fails when the parameters are not an array.</summary>
    protected static object? ResultElement(object? parameters, int index)
    {
        var result = (object?[])parameters!;
        return index < result.Length ? result[index] : null;
    }
}
