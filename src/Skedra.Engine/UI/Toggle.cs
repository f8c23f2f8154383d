/*
 * Clicks and code change a toggle's state through one path, Set, which asks the group before going
 * off and tells it after going on. The group switches its other toggles off through their IsOn, so
 * control re-enters Set for each one that was on. Assigning Group registers the toggle;
 * reassigning it or destroying the toggle unregisters it.
 */
namespace Skedra.Engine.UI;

/// <summary>
/// An on/off switch. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others off, and
/// the last one on stays on unless the group allows switching off. <see cref="Graphic"/> (a checkmark) is shown
/// only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public Notification<bool> OnValueChanged { get; } = new();
    private Graphic? graphic;

    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowGraphic(); }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            // A toggle that joins while on wins: the others in the group go off.
            if (isOn) group?.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowGraphic(); return; }
        if (!value && group != null && !group.AllowSwitchOff && !group.AnyOtherOn(this)) { ShowGraphic(); return; }
        isOn = value;
        // Must follow the assignment to isOn: with A on and B clicked, A may go off only because
        // AnyOtherOn already finds B on.
        if (isOn) group?.NotifyToggleOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Raise(isOn);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    protected internal override void OnDestroy() => group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except) => toggles.Any(t => t != except && t.IsOn);

    internal void NotifyToggleOn(Toggle on)
    {
        // Loops over a copy because listeners run by this change may add or remove toggles. They
        // run before the event of the toggle turned on, and even if that one was set without
        // notify.
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        // Otherwise the last toggle on would refuse to go off.
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
