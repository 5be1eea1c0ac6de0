using System;
using System.Text;

namespace Platform.UI;

/// <summary>
/// A text input field. A click focuses it (a click elsewhere ends the edit); while focused it takes
/// the frame's typed characters, Backspace, Ctrl+V (clipboard paste, newlines removed in a
/// single-line field) and Return / keypad Enter (single line: <see cref="OnSubmit"/> then
/// <see cref="OnEndEdit"/>, and the focus is left; multi-line: a new line). The caret stays at the
/// end. <see cref="InputContentType.Password"/> shows one '*' per character.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    public UIEvent<string> OnValueChanged { get; private set; } = new();

    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public UIEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>The label that shows <see cref="DisplayText"/>.</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public bool MultiLine { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>Longest accepted text (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused => World.Current.TryGetFeature<UISystem>(out var ui) && ReferenceEquals(ui.Focused, this);

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>What the field shows: the text, or asterisks when masked.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Gives the field the keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (IsUsable) World.Current.GetFeature<UISystem>().SetFocus(this);
    }

    /// <summary>Ends the edit (raising <see cref="OnEndEdit"/>) if the field has the focus.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) World.Current.GetFeature<UISystem>().SetFocus(null);
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    internal void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = DisplayText;
        }
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    internal void RaiseEndEdit() => OnEndEdit.Invoke(_text);

    // Applies this frame's keyboard input; returns false when the field gave up the focus.
    internal bool ProcessKeyboard(InputSystem input)
    {
        if (ReadOnly) return true;
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl) || input.GetKey(KeyCode.LeftCommand) || input.GetKey(KeyCode.RightCommand);
        var text = new StringBuilder(_text);
        if (ctrl && input.GetKeyDown(KeyCode.V))
        {
            var pasted = World.Current.Clipboard.GetText() ?? "";
            Append(text, MultiLine ? pasted.Replace("\r\n", "\n", StringComparison.Ordinal) : pasted.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        }
        else if (!ctrl)
        {
            Append(text, input.InputString);
        }
        if (input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text.Length--;
        bool enter = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        if (enter && MultiLine) text.Append('\n');
        SetText(text.ToString(), notify: true);
        if (enter && !MultiLine)
        {
            OnSubmit.Invoke(_text);
            return false;
        }
        if (input.GetKeyDown(KeyCode.Escape)) return false;
        return true;
    }

    private void Append(StringBuilder into, string typed)
    {
        foreach (char c in typed)
        {
            if (char.IsControl(c) && !(c == '\n' && MultiLine)) continue;
            into.Append(c);
        }
    }

    protected internal override void Start() => Refresh();
}
