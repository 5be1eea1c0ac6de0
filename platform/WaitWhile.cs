using System;

namespace Platform;

/// <summary>Routine wait that resumes in the first routines phase where the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
