using System;
using System.Collections.Generic;
using System.IO;

namespace Platform.Animation;

/// <summary>
/// An <see cref="AnimatorController"/> written as a settings asset (JSON with these member names):
/// parameters, layers of states, transitions from any state and from each state. <see cref="Build"/>
/// makes the controller, taking clips and state behaviours by name from the caller; anything the
/// description names but cannot be found is an error that says what and where.
/// </summary>
public sealed class AnimatorControllerAsset
{
    public string Name { get; set; } = "Controller";

    public List<ParameterEntry> Parameters { get; set; } = new();

    public List<LayerEntry> Layers { get; set; } = new();

    public sealed class ParameterEntry
    {
        public string Name { get; set; } = "";

        /// <summary>"Float", "Int", "Bool" or "Trigger".</summary>
        public string Type { get; set; } = "Float";

        public float Default { get; set; }
    }

    public sealed class LayerEntry
    {
        public string Name { get; set; } = "";

        /// <summary>Starting weight of a later layer (the first layer always counts fully).</summary>
        public float Weight { get; set; } = 1f;

        public bool IkPass { get; set; }

        /// <summary>The state entered first; the first state listed when empty.</summary>
        public string? DefaultState { get; set; }

        public List<StateEntry> States { get; set; } = new();

        public List<TransitionEntry> AnyState { get; set; } = new();
    }

    public sealed class StateEntry
    {
        public string Name { get; set; } = "";

        /// <summary>Clip name, looked up by <see cref="Build"/>; none plays nothing.</summary>
        public string? Clip { get; set; }

        /// <summary>Makes the clip wrap around.</summary>
        public bool Loop { get; set; }

        public float Speed { get; set; } = 1f;

        public string Tag { get; set; } = "";

        /// <summary>State behaviour names, looked up by <see cref="Build"/>.</summary>
        public List<string> Behaviours { get; set; } = new();

        public List<TransitionEntry> Transitions { get; set; } = new();
    }

    public sealed class TransitionEntry
    {
        public string To { get; set; } = "";

        /// <summary>Normalized exit time; none for a transition on its conditions alone.</summary>
        public float? ExitTime { get; set; }

        public float Duration { get; set; }

        public float Offset { get; set; }

        public bool CanTransitionToSelf { get; set; }

        public List<ConditionEntry> Conditions { get; set; } = new();
    }

    public sealed class ConditionEntry
    {
        public string Parameter { get; set; } = "";

        /// <summary>An <see cref="AnimatorConditionMode"/> name: "If", "IfNot", "Greater", "Less", "Equals", "NotEqual".</summary>
        public string Mode { get; set; } = "Equals";

        public float Threshold { get; set; }
    }

    /// <summary>Fastest state speed taken: a hundred times a clip's own rate is already far beyond any authored motion.</summary>
    public const float MaxSpeed = 100f;

    /// <summary>
    /// The controller described. <paramref name="clips"/> gives a clip by name (null when unknown);
    /// <paramref name="behaviours"/> a maker of a state behaviour by name. Throws
    /// <see cref="InvalidDataException"/> naming the first thing that is missing or malformed: an empty
    /// entry in a list, a number that is not finite, a speed outside 0 to <see cref="MaxSpeed"/>, a
    /// transition offset outside 0 to 1. A layer weight outside 0 to 1 is clamped to that range.
    /// </summary>
    public AnimatorController Build(Func<string, AnimationClip?> clips, Func<string, Func<StateBehaviour>?>? behaviours = null)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var controller = new AnimatorController(Name ?? "");
        var declared = new HashSet<string>(StringComparer.Ordinal);
        var parameters = Parameters ?? new();
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i] ?? throw Error($"parameter {i + 1} is empty");
            if (!Enum.TryParse<AnimatorParameterType>(p.Type, false, out var type) || !Enum.IsDefined(type))
                throw Error($"parameter '{p.Name}' has the unknown type '{p.Type}'");
            if (!float.IsFinite(p.Default)) throw Error($"parameter '{p.Name}' has the default {p.Default}");
            if (type == AnimatorParameterType.Int && (p.Default < int.MinValue || p.Default > int.MaxValue))
                throw Error($"parameter '{p.Name}' has the default {p.Default}, beyond any integer");
            try
            {
                controller.AddParameter(p.Name, type, p.Default);
            }
            catch (ArgumentException e)
            {
                throw Error($"parameter '{p.Name}': {e.Message}");
            }
            declared.Add(p.Name);
        }
        if (Layers is not { Count: > 0 }) throw Error("it has no layer");
        for (int i = 0; i < Layers.Count; i++)
        {
            var entry = Layers[i] ?? throw Error($"layer {i + 1} is empty");
            if (!float.IsFinite(entry.Weight)) throw Error($"layer {i + 1} has the weight {entry.Weight}");
            var layer = i == 0 ? controller.BaseLayer : controller.AddLayer(string.IsNullOrEmpty(entry.Name) ? "Layer " + i : entry.Name);
            layer.IkPass = entry.IkPass;
            if (i > 0)
            {
                layer.DefaultWeight = Math.Clamp(entry.Weight, 0f, 1f);
                if (layer.DefaultWeight != entry.Weight)
                    Log.Warning($"The animator controller '{Name}': layer '{layer.Name}' has the weight {entry.Weight}; it counts as {layer.DefaultWeight}.");
            }
            BuildLayer(layer, entry, clips, behaviours, declared);
        }
        return controller;
    }

    private void BuildLayer(AnimatorLayer layer, LayerEntry entry, Func<string, AnimationClip?> clips, Func<string, Func<StateBehaviour>?>? behaviours, HashSet<string> declared)
    {
        var states = entry.States ?? new();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i] ?? throw Error($"state {i + 1} of layer '{layer.Name}' is empty");
            if (!float.IsFinite(s.Speed) || s.Speed < 0f || s.Speed > MaxSpeed) throw Error($"state '{s.Name}' has the speed {s.Speed}, not one from 0 to {MaxSpeed}");
            AnimationClip? clip = null;
            if (!string.IsNullOrEmpty(s.Clip))
            {
                clip = clips(s.Clip) ?? throw Error($"state '{s.Name}' plays the clip '{s.Clip}', which is not there");
                if (s.Loop) clip.Loop = true;
            }
            AnimatorState state;
            try
            {
                state = layer.AddState(s.Name, clip);
            }
            catch (ArgumentException e)
            {
                throw Error($"state '{s.Name}': {e.Message}");
            }
            state.Speed = s.Speed;
            state.Tag = s.Tag ?? "";
            foreach (var name in s.Behaviours ?? new())
            {
                if (string.IsNullOrEmpty(name)) throw Error($"state '{s.Name}' carries an empty behaviour name");
                var make = behaviours?.Invoke(name) ?? throw Error($"state '{s.Name}' carries the behaviour '{name}', which is not known");
                state.AddBehaviour(make);
            }
        }
        AnimatorState Find(string name, string from) =>
            layer.FindState(name) ?? throw Error($"a transition from {from} leads to '{name}', which is no state of layer '{layer.Name}'");
        if (!string.IsNullOrEmpty(entry.DefaultState)) layer.DefaultState = Find(entry.DefaultState, "the entry");
        var any = entry.AnyState ?? new();
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i] ?? throw Error($"transition {i + 1} from any state of layer '{layer.Name}' is empty");
            Configure(layer.AddAnyStateTransition(Find(t.To, "any state")), t, "any state", declared);
        }
        foreach (var s in states)
        {
            var source = layer.FindState(s.Name)!;
            var transitions = s.Transitions ?? new();
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i] ?? throw Error($"transition {i + 1} from '{s.Name}' is empty");
                Configure(source.AddTransition(Find(t.To, "'" + s.Name + "'")), t, "'" + s.Name + "'", declared);
            }
        }
    }

    private void Configure(AnimatorTransition transition, TransitionEntry t, string from, HashSet<string> declared)
    {
        string where = $"the transition from {from} to '{t.To}'";
        try
        {
            if (t.ExitTime is { } exit) transition.WithExitTime(exit);
            transition.WithDuration(t.Duration);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Error($"{where} has a bad exit time or duration");
        }
        // The offset is where the next state starts, as a fraction of its clip.
        if (!float.IsFinite(t.Offset) || t.Offset < 0f || t.Offset > 1f) throw Error($"{where} has the offset {t.Offset}, not one from 0 to 1");
        transition.Offset = t.Offset;
        transition.CanTransitionToSelf = t.CanTransitionToSelf;
        var conditions = t.Conditions ?? new();
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i] ?? throw Error($"condition {i + 1} of {where} is empty");
            if (!declared.Contains(c.Parameter ?? "")) throw Error($"{where} tests '{c.Parameter}', which is not declared");
            if (!Enum.TryParse<AnimatorConditionMode>(c.Mode, false, out var mode) || !Enum.IsDefined(mode))
                throw Error($"{where} compares with the unknown mode '{c.Mode}'");
            if (!float.IsFinite(c.Threshold)) throw Error($"{where} compares with the threshold {c.Threshold}");
            transition.AddCondition(mode, c.Parameter!, c.Threshold);
        }
    }

    private InvalidDataException Error(string what) => new($"The animator controller '{Name}' is not usable: {what}.");
}
