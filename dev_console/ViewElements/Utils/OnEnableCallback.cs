using Platform.Scene;

namespace com.Orvane.InGameConsole.ViewElements.Utils;

/// <summary>Runs a stored action each time its object becomes active.</summary>
public sealed class OnEnableCallback : Behaviour
{
    private Action? _onEnable;

    public void SetCallback(Action onEnable) => _onEnable = onEnable;

    protected override void OnEnable() => _onEnable?.Invoke();
}
