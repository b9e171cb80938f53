using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>Toggles that exclude each other: turning one on turns the others off.</summary>
/// <remarks>Toggles join while enabled, in the order they were enabled. The group holds them; they hold nothing of it but the reference.</remarks>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>When false, the toggle that is on cannot be clicked off, and the group turns its first toggle on if none is.</summary>
    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? FirstActiveToggle()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray()) t.ForceOff(notify);
    }

    protected internal override void OnFirstFrame()
    {
        if (!AllowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn()) _toggles[0].IsOn = true;
    }

    internal bool Holds(Toggle toggle) => _toggles.Contains(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
            if (t != toggle && t.IsOn) return true;
        return false;
    }

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        // A toggle joining while another is on gives way, so the group never has two on.
        if (toggle.IsOn && AnyOtherOn(toggle)) toggle.ForceOff(notify: false);
        _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on) t.ForceOff(notify);
    }
}
