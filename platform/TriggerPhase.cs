namespace Platform;

/// <summary>Which trigger callback the physics layer raises.</summary>
public enum TriggerPhase
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}
