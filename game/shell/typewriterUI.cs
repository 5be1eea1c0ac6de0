using System.Collections;
using Platform;
using Platform.UI;

namespace Game.Shell;

/// <summary>Types the text of the label on its object one character at a time when it starts, with an optional lead text after the last character.</summary>
public sealed class typewriterUI : Behaviour
{
    public Text? _text;

    public StyledText? _styledText;

    public string writer = "";

    public float delayBeforeStart;

    public float timeBtwChars = 0.1f;

    public string leadingChar = "";

    public bool leadingCharBeforeDelay;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        _styledText = GetComponent<StyledText>();
        if (_text is not null)
        {
            writer = _text.Text;
            _text.Text = "";
            StartRoutine(nameof(TypeWriterText));
        }
        if (_styledText is not null)
        {
            writer = _styledText.Text;
            _styledText.Text = "";
            StartRoutine(nameof(TypeWriterStyled));
        }
    }

    public IEnumerator TypeWriterText() => Type(_text!);

    public IEnumerator TypeWriterStyled() => Type(_styledText!);

    private IEnumerator Type(TextLabel label) => Typewriter.Type(label, () => writer, delayBeforeStart, timeBtwChars, leadingChar, leadingCharBeforeDelay);
}
