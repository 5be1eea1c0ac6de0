using System.Collections.Generic;
using Platform;

namespace Platform.Tests;

/// <summary>Counts the trigger callbacks its object receives and notes "Phase:other" for each.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public int Enters;
    public int Stays;
    public int Exits;
    public readonly List<string> Log = new();

    /// <summary>Runs on every enter (tests switch colliders from inside a callback with it).</summary>
    public System.Action<Collider>? OnEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Log.Add("Enter:" + other.Name);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        Stays++;
        Log.Add("Stay:" + other.Name);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits++;
        Log.Add("Exit:" + other.Name);
    }

    public string Counts => $"{Enters}/{Stays}/{Exits}";
}
