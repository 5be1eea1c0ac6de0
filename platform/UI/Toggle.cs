namespace Platform.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="OnValueChanged"/> runs when the value changes. The checkmark graphic is enabled exactly when on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            UpdateCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateCheckmark();
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    /// <summary>Flips the toggle as a user's click would.</summary>
    public void Press()
    {
        if (IsUsable) IsOn = !IsOn;
    }

    internal override void Click(PointerEventData data) => Press();
}
