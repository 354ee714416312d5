using Platform.Core;
using Platform.Sdks.Alerts;

namespace com.orvane.sdk;

/// <summary>
/// A native two-button alert: the right button's text is the alert's first button, the left button's
/// text its second. Result 0 runs the right action, 1 the left one, any other result nothing.
/// </summary>
public class OrvaneNativePopup
{
    /// <summary>The platform's alert; tests may replace it.</summary>
    private sealed class State
    {
        public Func<INativeAlert> AlertProvider = () => SimulatedNativeAlert.Current;
    }

    private static State S => EngineLocal<State>.Value;

    internal static Func<INativeAlert> AlertProvider { get => S.AlertProvider; set => S.AlertProvider = value; }

    protected INativeAlert? _popup;
    protected Action? _leftButtonAction;
    protected Action? _rightButtonAction;
    private int _shown;
    private int _answered;

    public OrvaneNativePopup(string title, string description, string leftButtonStr, Action? leftButtonAction,
        string rightButtonStr, Action? rightButtonAction) =>
        Show(title, description, leftButtonStr, leftButtonAction, rightButtonStr, rightButtonAction);

    protected OrvaneNativePopup() { }

    protected void Show(string title, string description, string leftButtonStr, Action? leftButtonAction,
        string rightButtonStr, Action? rightButtonAction)
    {
        _leftButtonAction = leftButtonAction;
        _rightButtonAction = rightButtonAction;
        _popup = AlertProvider();
        int showing = ++_shown;
        _popup.Show(title, description, [rightButtonStr, leftButtonStr], result =>
        {
            // Only the alert on screen is listened to; an answer of an earlier one is dropped.
            if (showing != _shown || _answered == showing) return;
            _answered = showing;
            OnResulted(result);
        });
    }

    protected virtual void OnResulted(int result)
    {
        switch (result)
        {
            case 0: _rightButtonAction?.Invoke(); break;
            case 1: _leftButtonAction?.Invoke(); break;
        }
    }
}
