using System;

namespace Platform;

/// <summary>Routine wait that resumes in the first routines phase where the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
