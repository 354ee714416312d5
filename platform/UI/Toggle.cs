/*
 * Holds an on/off state, shows it by enabling a graphic and raises an event when it changes.
 * Clicks, isOn and SetIsOnWithoutNotify all go through Set, which checks with the group, stores
 * the value, lets the group switch the others off and then updates the graphic. The toggle is
 * registered with its group only while active and enabled.
 */
using Platform.Scene;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UiEvent<bool>;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // Registering comes first, so that the group counts this toggle as on when the others
            // ask to switch off.
            if (value is not null && isActiveAndEnabled) value.Register(this);
            if (value is not null && _isOn && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        // A toggle that was on when disabled wins over the others on its return, without raising
        // their events.
        if (_isOn) _group?.NotifyToggleOn(this, sendCallback: false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The only toggle that is on stays on unless the group allows none, so clicking it changes
        // nothing and raises no event.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && isActiveAndEnabled) return;
        // Stored before the group is told: the others may switch off only because IsOnlyOn already
        // sees this one as on.
        _isOn = value;
        if (value && _group is not null && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic is not null && Component.Alive(graphic)) graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !_isOn;
    }
}
