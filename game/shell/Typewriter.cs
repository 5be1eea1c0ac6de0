using System;
using System.Collections;
using Platform;
using Platform.UI;

namespace Game.Shell;

/// <summary>The typing steps both typewriter components run on a label.</summary>
internal static class Typewriter
{
    /// <param name="writer">Read when typing begins, after the initial wait.</param>
    /// <param name="afterDelay">Runs once the initial wait is over.</param>
    /// <param name="atEnd">Runs after the last character, before the lead text is cut.</param>
    public static IEnumerator Type(TextLabel label, Func<string> writer, float delayBeforeStart, float timeBtwChars, string leadingChar, bool leadingCharBeforeDelay, Action? afterDelay = null, Action? atEnd = null)
    {
        string lead = leadingChar ?? "";
        label.Text = leadingCharBeforeDelay ? lead : "";
        yield return new WaitForSeconds(delayBeforeStart);
        afterDelay?.Invoke();
        var wait = new WaitForSeconds(timeBtwChars);
        foreach (char c in writer() ?? "")
        {
            label.Text = CutLead(label.Text, lead) + c + lead;
            yield return wait;
        }
        atEnd?.Invoke();
        // Only a label that still holds a whole lead text loses it; a shorter one was set from outside and stays.
        if (lead.Length > 0 && label.Text.Length >= lead.Length) label.Text = CutLead(label.Text, lead);
    }

    // The label may have been changed from outside meanwhile: never cut more than it holds.
    private static string CutLead(string text, string lead)
        => lead.Length == 0 || text.Length == 0 ? text : text.Substring(0, Math.Max(0, text.Length - lead.Length));
}
