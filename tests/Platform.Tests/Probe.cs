using System.Collections.Generic;
using Platform;

namespace Platform.Tests;

/// <summary>Writes "objectName:Callback" into <see cref="Journal"/> for every callback it receives.</summary>
public class Probe : Behaviour
{
    /// <summary>Shared by every probe; tests run one at a time and clear it first.</summary>
    public static readonly List<string> Journal = new();

    public bool ThrowInUpdate;

    private void Note(string what) => Journal.Add($"{Name}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        if (ThrowInUpdate) throw new System.InvalidOperationException("boom in " + Name);
    }

    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
