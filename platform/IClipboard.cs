namespace Platform;

/// <summary>The system clipboard's text (the desktop backend installs the real one; headless worlds keep it in memory).</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
