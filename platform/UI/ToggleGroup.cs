/*
 * Tracks the active toggles that belong together and switches the others off when one comes on.
 * Toggles register themselves and call NotifyToggleOn; the group answers through their setters,
 * which in turn ask IsOnlyOn before switching off.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, exactly one once one is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    [NonCloned] private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.isOn) return false;
        return t.isOn;
    }

    internal void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        // Works on a copy, because a callback may enable, disable or regroup toggles and so change
        // the list during the loop.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, since Toggle.Set would otherwise refuse to switch off the last one.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }
}
