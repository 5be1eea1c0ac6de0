namespace Platform;

/// <summary>Static view of the current world's clipboard text.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => World.Current.Clipboard.GetText();
        set => World.Current.Clipboard.SetText(value);
    }
}
