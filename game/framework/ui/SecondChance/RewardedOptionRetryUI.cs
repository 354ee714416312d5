/*
 * Gives the standard second-chance variant a main and a parent object that are switched together
 * through SaltScreen; choices, button locking and analytics names all come from the base class.
 */
using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using Platform.Scene;

namespace MiniGameSystem.UI.Popups;

/// <summary>The retry form: watch an ad to try the level again.</summary>
public sealed class RewardedOptionRetryUI : RewardedOptionPopupVariantUI, ISaltScripts
{
    internal SceneObject? _mainObject;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;

    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);

    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);
}
