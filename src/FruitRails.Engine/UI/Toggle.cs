namespace FruitRails.Engine.UI;

/// <summary>An on/off control that flips when clicked; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _checkmark;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown (its object active) while on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            _checkmark?.GameObject.SetActive(_isOn);
        }
    }

    public ToggleGroup? Group { get; set; }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips it as a click would (a group that needs one on keeps this one on).</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }
        if (_isOn && Group is { AllowSwitchOff: false } && Group.IsActiveAndEnabled)
        {
            return;
        }
        IsOn = !_isOn;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        _checkmark?.GameObject.SetActive(value);
        if (value && Group is { } group)
        {
            group.TurnOffOthers(this, notify);
        }
        if (notify && ValueChanged is { } handlers)
        {
            Runtime.Guard(this, () => handlers(value));
        }
    }
}
