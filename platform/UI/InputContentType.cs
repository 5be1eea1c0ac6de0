namespace Platform.UI;

/// <summary>What an input field shows: the text, or one '*' per character.</summary>
public enum InputContentType
{
    Standard = 0,
    Password = 7,
}
