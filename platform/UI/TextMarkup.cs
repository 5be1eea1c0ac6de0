using System;
using System.Collections.Generic;
using System.Text;

namespace Platform.UI;

/// <summary>
/// The markup of text labels: <c>&lt;color=#RRGGBB&gt;</c> / <c>&lt;color=name&gt;</c> ... <c>&lt;/color&gt;</c>
/// (nesting allowed) and <c>&lt;noparse&gt;</c> ... <c>&lt;/noparse&gt;</c>. Anything else is literal text.
/// Show outside text (names, messages from a service) through <see cref="Escape"/>.
/// </summary>
public static class TextMarkup
{
    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";
    private const int MaxColorTagLength = 64;

    /// <summary>Makes <paramref name="text"/> show literally inside a rich-text label.</summary>
    public static string Escape(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<', StringComparison.Ordinal) < 0) return text ?? "";
        // Protecting each '<' on its own means no tag, not even a closing noparse, can form.
        return text.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);
    }

    /// <summary>Splits marked-up text into coloured runs (consecutive runs of one colour are merged).</summary>
    public static List<TextRun> Parse(string text, Color baseColor, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!richText)
        {
            runs.Add(new TextRun(text, baseColor));
            return runs;
        }
        var colors = new Stack<Color>();
        var current = new StringBuilder();
        Color color = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (At(text, i, NoParseOpen))
                {
                    int end = text.IndexOf(NoParseClose, i + NoParseOpen.Length, System.StringComparison.Ordinal);
                    int stop = end < 0 ? text.Length : end;
                    current.Append(text, i + NoParseOpen.Length, stop - i - NoParseOpen.Length);
                    i = end < 0 ? text.Length : end + NoParseClose.Length;
                    continue;
                }
                if (At(text, i, "</color>"))
                {
                    Flush(runs, current, color);
                    color = colors.Count > 0 ? colors.Pop() : baseColor;
                    i += "</color>".Length;
                    continue;
                }
                if (At(text, i, "<color="))
                {
                    // A colour value is short: looking no further keeps text full of unclosed tags linear.
                    int close = text.IndexOf('>', i, Math.Min(text.Length - i, MaxColorTagLength));
                    if (close > 0)
                    {
                        string value = text.Substring(i + 7, close - i - 7).Trim('"', '\'', ' ');
                        if (Color.TryParseHtml(value, out var parsed))
                        {
                            Flush(runs, current, color);
                            colors.Push(color);
                            color = new Color(parsed.R, parsed.G, parsed.B, parsed.A * baseColor.A);
                            i = close + 1;
                            continue;
                        }
                    }
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush(runs, current, color);
        return runs;
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text, bool richText = true)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.White, richText)) sb.Append(run.Text);
        return sb.ToString();
    }

    private static bool At(string text, int index, string token) => string.CompareOrdinal(text, index, token, 0, token.Length) == 0;

    private static void Flush(List<TextRun> runs, StringBuilder current, Color color)
    {
        if (current.Length == 0) return;
        if (runs.Count > 0 && runs[^1].Color == color) runs[^1] = new TextRun(runs[^1].Text + current, color);
        else runs.Add(new TextRun(current.ToString(), color));
        current.Clear();
    }
}
