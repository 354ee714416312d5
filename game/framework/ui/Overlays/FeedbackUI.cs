/*
 * Shows short messages in one reusable overlay. ShowFeedBackText is the entry: while the toast is
 * open it calls Show directly, otherwise it asks the UIManager above to open the overlay and
 * passes Show as the callback. A new message replaces the current text.
 */
using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>The toast: a one-line message. Opens once through the registry, then each message only replays "Show".</summary>
public class FeedbackUI : OverlayUI, ISaltScripts
{
    public const string ShowTrigger = "Show";

    internal SceneObject? _mainObject;
    internal Text? _feedbackText;
    internal Animator? _feedbackAnimator;

    public FeedbackUI() => _type = OverlayTypes.FeedBackOverlay;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    public void ShowFeedBackText(string message)
    {
        if (IsOpen)
        {
            Show(message);
            return;
        }
        // Needed only while closed; the exception makes a toast placed outside a UIManager fail
        // loudly instead of losing the message.
        UIManager registry = GetComponentInParent<UIManager>(true)
                             ?? throw new InvalidOperationException("The toast is not below a screen registry.");
        registry.OpenOverlay(OverlayTypes.FeedBackOverlay, () => Show(message));
    }

    private void Show(string message)
    {
        // The text is set before the trigger, so the animation starts with the new message.
        if (_feedbackText is not null) _feedbackText.text = message;
        _feedbackAnimator?.SetTrigger(ShowTrigger);
    }

    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}
