using System.Collections.Generic;

namespace Platform.UI;

/// <summary>One laid-out line: its coloured runs and its width in canvas units.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width)
{
    public string Text => string.Concat(System.Linq.Enumerable.Select(Runs, r => r.Text));
}
