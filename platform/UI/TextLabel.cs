using System;
using System.Collections.Generic;
using System.Text;

namespace Platform.UI;

/// <summary>
/// Base of the text labels: text (with colour markup when <see cref="RichText"/>), font size,
/// alignment, word wrapping inside the rectangle's width, and <see cref="AutoHeight"/> (the rectangle
/// grows or shrinks to fit the text at each layout pass). Layout uses the world's text measurer.
/// </summary>
public abstract class TextLabel : Graphic
{
    private string _text = "";
    private (string Text, float Size, float Width, bool Wrap, bool Rich, Color Color, ITextMeasurer? M) _key;
    private IReadOnlyList<TextLine>? _lines;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>
    /// Shows <paramref name="text"/> literally: escaped on a rich-text label, as it is on a plain one.
    /// Outside text (names, messages from a service, the player's lines) goes in through here.
    /// </summary>
    public void SetLiteral(string? text) => _text = RichText ? TextMarkup.Escape(text ?? "") : text ?? "";

    /// <summary>
    /// Longest line shown, in characters: a longer one (an unwrapped line, or one in a rectangle wider
    /// than any window) ends in <see cref="Ellipsis"/> and the rest of its paragraph is not laid out.
    /// </summary>
    public const int MaxLineLength = 2000;

    public const string Ellipsis = "\u2026";
    private const char EllipsisChar = '\u2026';

    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WrapText { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Fit the rectangle's height to the text at each layout pass.</summary>
    public bool AutoHeight { get; set; }

    /// <summary>The text without markup.</summary>
    public string DisplayText => TextMarkup.Strip(_text, RichText);

    /// <summary>The lines as drawn, wrapped to the rectangle's width.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var measurer = World.Current.TextMeasurer;
            float width = RectTransform.Size.X;
            var key = (_text, FontSize, width, WrapText, RichText, Color, (ITextMeasurer?)measurer);
            if (_lines is null || key != _key)
            {
                _key = key;
                _lines = Layout(TextMarkup.Parse(_text, Color, RichText), width, measurer);
            }
            return _lines;
        }
    }

    /// <summary>Height the text needs at the current width.</summary>
    public float PreferredHeight => Lines.Count * World.Current.TextMeasurer.LineHeight(FontSize);

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = World.Current.TextMeasurer;
            float widest = 0f;
            foreach (var line in DisplayText.Split('\n')) widest = Math.Max(widest, measurer.MeasureWidth(line, FontSize));
            return widest;
        }
    }

    // Linear in the text's length: widths add up piece by piece (the line is measured whole only once,
    // when it ends), and a word wider than the line is cut by a search that measures only about as
    // much of it as each line holds.
    private List<TextLine> Layout(List<TextRun> runs, float width, ITextMeasurer m)
    {
        var lines = new List<TextLine>();
        var lineRuns = new List<TextRun>();
        var lineText = new StringBuilder();
        var runText = new StringBuilder();
        Color runColor = default;
        float lineWidth = 0f;
        bool capped = false;
        bool wrap = WrapText && width > 0f;

        void FlushRun()
        {
            if (runText.Length == 0) return;
            lineRuns.Add(new TextRun(runText.ToString(), runColor));
            runText.Clear();
        }

        void EndLine()
        {
            FlushRun();
            lines.Add(new TextLine(lineRuns.ToArray(), m.MeasureWidth(lineText.ToString(), FontSize)));
            lineRuns.Clear();
            lineText.Clear();
            lineWidth = 0f;
            capped = false;
        }

        void Append(string text, int start, int length, float pieceWidth, Color color)
        {
            if (length == 0 || capped) return;
            if (lineText.Length + length > MaxLineLength)
            {
                length = MaxLineLength - lineText.Length;
                if (length > 0 && char.IsHighSurrogate(text[start + length - 1])) length--;
                if (runText.Length > 0 && runColor != color) FlushRun();
                runColor = color;
                runText.Append(text, start, length).Append(EllipsisChar);
                lineText.Append(text, start, length).Append(EllipsisChar);
                capped = true;
                return;
            }
            if (runText.Length > 0 && runColor != color) FlushRun();
            runColor = color;
            runText.Append(text, start, length);
            lineText.Append(text, start, length);
            lineWidth += pieceWidth;
        }

        void TrimLineEnd()
        {
            int spaces = 0;
            while (spaces < lineText.Length && lineText[lineText.Length - 1 - spaces] == ' ') spaces++;
            if (spaces == 0) return;
            FlushRun();
            lineText.Length -= spaces;
            while (spaces > 0)
            {
                var last = lineRuns[^1];
                if (last.Text.Length <= spaces)
                {
                    spaces -= last.Text.Length;
                    lineRuns.RemoveAt(lineRuns.Count - 1);
                }
                else
                {
                    lineRuns[^1] = new TextRun(last.Text[..^spaces], last.Color);
                    spaces = 0;
                }
            }
        }

        foreach (var run in runs)
        {
            var paragraphs = run.Text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) EndLine();
                foreach (var token in Tokens(paragraphs[p]))
                {
                    if (capped) break;
                    if (!wrap)
                    {
                        Append(token, 0, token.Length, 0f, run.Color);
                        continue;
                    }
                    float tokenWidth = m.MeasureWidth(token, FontSize);
                    if (lineWidth + tokenWidth <= width)
                    {
                        Append(token, 0, token.Length, tokenWidth, run.Color);
                        continue;
                    }
                    if (lineText.Length > 0)
                    {
                        if (token.Trim().Length == 0) continue;
                        TrimLineEnd();
                        EndLine();
                    }
                    if (tokenWidth <= width)
                    {
                        Append(token, 0, token.Length, tokenWidth, run.Color);
                        continue;
                    }
                    // A word wider than the line is broken between characters.
                    int at = 0;
                    while (at < token.Length)
                    {
                        int fit = Fit(token, at, width, m, out float fitWidth);
                        Append(token, at, fit, fitWidth, run.Color);
                        at += fit;
                        if (at < token.Length) EndLine();
                    }
                }
            }
        }
        if (lineText.Length > 0 || lines.Count == 0 || _text.EndsWith('\n')) EndLine();
        return lines;
    }

    /// <summary>
    /// How many characters of <paramref name="text"/> from <paramref name="start"/> fit in
    /// <paramref name="width"/> (at least one, and never half a surrogate pair): doubling until a
    /// piece is too wide, then halving the gap.
    /// </summary>
    private int Fit(string text, int start, float width, ITextMeasurer m, out float fitWidth)
    {
        int left = text.Length - start;
        int fits = 0, tooWide;
        fitWidth = 0f;
        for (int n = 1; ; n = Math.Min(n * 2, left))
        {
            float w = m.MeasureWidth(text.Substring(start, n), FontSize);
            if (w > width)
            {
                tooWide = n;
                break;
            }
            fits = n;
            fitWidth = w;
            if (n == left) return Whole(text, start, fits, ref fitWidth, m);
        }
        while (tooWide - fits > 1)
        {
            int mid = fits + (tooWide - fits) / 2;
            float w = m.MeasureWidth(text.Substring(start, mid), FontSize);
            if (w > width) tooWide = mid;
            else
            {
                fits = mid;
                fitWidth = w;
            }
        }
        return Whole(text, start, fits, ref fitWidth, m);
    }

    private int Whole(string text, int start, int count, ref float countWidth, ITextMeasurer m)
    {
        int end = start + count;
        if (count == 0 || (end < text.Length && char.IsHighSurrogate(text[end - 1])))
        {
            // One character at least, and a pair stays together even when it alone is wider than the line.
            count = count <= 1 ? Math.Min(text.Length - start, char.IsHighSurrogate(text[start]) ? 2 : 1) : count - 1;
            countWidth = m.MeasureWidth(text.Substring(start, count), FontSize);
        }
        return count;
    }

    // Words with their following spaces, so wrapping happens between words.
    private static IEnumerable<string> Tokens(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ' && (i + 1 == text.Length || text[i + 1] != ' '))
            {
                yield return text[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < text.Length) yield return text[start..];
    }

    internal void FitHeight()
    {
        if (!AutoHeight) return;
        RectTransform.SetSize(RectAxis.Vertical, PreferredHeight);
    }
}
