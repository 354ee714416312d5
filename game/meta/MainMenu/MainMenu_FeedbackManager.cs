/*
 * Shows short messages by rotating a fixed set of text objects. Init copies the template and
 * subscribes to the static event, RaiseShowNewFeedback reaches the pool through that event, and
 * DeInit undoes both steps.
 */
using Platform.Core;
using Platform.Scene;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>A small pool of feedback texts; a new text reuses the oldest one.</summary>
public class MainMenu_FeedbackManager : Behaviour
{
    /// <summary>
    /// Held per engine, so a message raised in one engine does not reach the listeners of another.
    /// </summary>
    private sealed class State
    {
        public Action<string>? ShowNewFeedback;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<string>? ShowNewFeedback { add => S.ShowNewFeedback += value; remove => S.ShowNewFeedback -= value; }

    internal MainMenu_Feedback? _feedbackTemp;
    internal int _maxFeedbackCount = 3;
    private Queue<MainMenu_Feedback> _feedbacks = new();

    public IReadOnlyCollection<MainMenu_Feedback> Feedbacks => _feedbacks;

    public static void RaiseShowNewFeedback(string text) => S.ShowNewFeedback?.Invoke(text);

    public void Init()
    {
        _feedbacks = new Queue<MainMenu_Feedback>();
        if (_feedbackTemp is not null)
        {
            for (int i = 0; i < _maxFeedbackCount; i++)
            {
                var copy = world.Instantiate(_feedbackTemp.sceneObject, transform).GetComponent<MainMenu_Feedback>()!;
                copy.Stop();
                _feedbacks.Enqueue(copy);
            }
        }
        ShowNewFeedback += OnShowNewFeedback;
    }

    public void DeInit()
    {
        foreach (var feedback in _feedbacks) world.Destroy(feedback.sceneObject);
        _feedbacks.Clear();
        ShowNewFeedback -= OnShowNewFeedback;
    }

    private void OnShowNewFeedback(string text)
    {
        // Empty when there is no template or the maximum count is zero; the message is then
        // dropped.
        if (_feedbacks.Count == 0) return;
        var feedback = _feedbacks.Dequeue();
        // Switching the object off first makes Play activate it afresh, even if it is still
        // showing. With three texts, a fourth message takes over the first one's object.
        feedback.Stop();
        feedback.SetText(text);
        feedback.Play();
        _feedbacks.Enqueue(feedback);
    }
}
