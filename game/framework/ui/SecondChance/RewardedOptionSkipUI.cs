/*
 * Reuses the base variant's whole button flow and replaces just the analytics names, so skip
 * offers are counted apart from retry offers. Its main and parent objects are switched together
 * through SaltScreen.
 */
using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using Platform.Scene;

namespace MiniGameSystem.UI.Popups;

/// <summary>The skip form: watch an ad to skip the level; declining retries it.</summary>
public sealed class RewardedOptionSkipUI : RewardedOptionPopupVariantUI, ISaltScripts
{
    internal SceneObject? _mainObject;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;

    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);

    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    public override void SendRewButtonEvent() => Send("UI_Button_FailScreen_Skip");

    /// <summary>
    /// Declining is reported as a retry here.
    /// </summary>
    public override void SendNoThanksButtonEvent() => Send("UI_Button_FailScreen_Retry");
}
