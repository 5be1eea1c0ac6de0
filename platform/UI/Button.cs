namespace Platform.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when a press that began on it is released over it.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button as a user would (nothing when it is not usable).</summary>
    public void Press()
    {
        if (IsUsable) OnClick.Invoke();
    }

    internal override void Click(PointerEventData data) => Press();
}
