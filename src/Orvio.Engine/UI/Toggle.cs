/*
 * Holds an on/off state that taps, code and the group all change through Set, which does nothing
 * when the value stays the same. Turning on makes the group switch its other toggles off through
 * SetFromGroup. Those calls pass false, so they don't call the group back.
 */
namespace Orvio.Engine;

/// <summary>An on/off control, optionally one of a <see cref="ToggleGroup"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private SceneObject? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            _checkmark?.SetActive(_isOn);
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                // Joining while on switches off whichever member was on before.
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        // Blocks only taps; code can still turn the last toggle off.
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    internal void SetFromGroup(bool value) => Set(value, notify: true);

    private void Set(bool value, bool notify)
    {
        if (!Fields.Change(ref _isOn, value))
        {
            return;
        }

        _checkmark?.SetActive(value);
        if (value)
        {
            // Runs before this toggle's own event: with A on, tapping B raises A's false first,
            // then B's true. The others raise theirs even when this change is silent.
            _group?.NotifyOn(this);
        }

        Owner.MarkSubtreeLookChanged();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
