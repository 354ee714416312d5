/*
 * Shows a short message in an overlay and plays its animation. ShowFeedBackText is the entry: it
 * either reuses the open overlay or asks the UI manager to open it, and both ways end in Show.
 */
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>The toast: a one-line message such as "No video available!", replayed with "Show" for each message.</summary>
public sealed class FeedbackUI : OverlayUI, ISaltScripts
{
    public SceneObject? _mainObject;
    public Text? _feedbackText;
    public Animator? _feedbackAnimator;

    public FeedbackUI() => _type = OverlayTypes.FeedBackOverlay;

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

    public void ShowFeedBackText(string message)
    {
        // An overlay that is already open only gets the new text and another trigger, without
        // going through opening again.
        if (IsOpen)
        {
            Show(message);
            return;
        }
        // The text is set in the callback handed to OpenOverlay, not here; without a UI manager
        // the message is dropped silently.
        GameManager.UIManager?.OpenOverlay(OverlayTypes.FeedBackOverlay, () => Show(message));
    }

    private void Show(string message)
    {
        if (_feedbackText is not null) _feedbackText.text = message;
        _feedbackAnimator?.SetTrigger("Show");
    }

    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}
