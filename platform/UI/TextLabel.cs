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

    private List<TextLine> Layout(List<TextRun> runs, float width, ITextMeasurer m)
    {
        var lines = new List<TextLine>();
        var lineRuns = new List<TextRun>();
        var lineText = new StringBuilder();
        bool wrap = WrapText && width > 0f;

        void EndLine()
        {
            lines.Add(new TextLine(lineRuns.ToArray(), m.MeasureWidth(lineText.ToString(), FontSize)));
            lineRuns.Clear();
            lineText.Clear();
        }

        void Append(string piece, Color color)
        {
            if (piece.Length == 0) return;
            if (lineRuns.Count > 0 && lineRuns[^1].Color == color) lineRuns[^1] = new TextRun(lineRuns[^1].Text + piece, color);
            else lineRuns.Add(new TextRun(piece, color));
            lineText.Append(piece);
        }

        foreach (var run in runs)
        {
            var paragraphs = run.Text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) EndLine();
                foreach (var token in Tokens(paragraphs[p]))
                {
                    if (!wrap || m.MeasureWidth(lineText + token, FontSize) <= width)
                    {
                        Append(token, run.Color);
                        continue;
                    }
                    if (lineText.Length > 0)
                    {
                        if (token.Trim().Length == 0) continue;
                        TrimLineEnd(lineRuns, lineText);
                        EndLine();
                    }
                    // A word wider than the line is broken between characters.
                    var rest = token;
                    while (rest.Length > 0 && m.MeasureWidth(rest, FontSize) > width)
                    {
                        int fit = 1;
                        while (fit < rest.Length && m.MeasureWidth(rest[..(fit + 1)], FontSize) <= width) fit++;
                        Append(rest[..fit], run.Color);
                        EndLine();
                        rest = rest[fit..];
                    }
                    Append(rest, run.Color);
                }
            }
        }
        if (lineText.Length > 0 || lines.Count == 0 || _text.EndsWith('\n')) EndLine();
        return lines;
    }

    private static void TrimLineEnd(List<TextRun> runs, StringBuilder text)
    {
        while (text.Length > 0 && text[^1] == ' ')
        {
            text.Length--;
            var last = runs[^1];
            if (last.Text.Length <= 1) runs.RemoveAt(runs.Count - 1);
            else runs[^1] = new TextRun(last.Text[..^1], last.Color);
        }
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
