/*
 * Keeps named, delayed calls for behaviours, timed on the world's SinceStart. Add binds the method
 * name once and queues a timer; RunFrame fires those that are due. Cancelling only marks a timer,
 * and RunFrame drops marked ones after its loop, so callbacks may add or cancel timers while it
 * runs.
 */
using System;
using System.Collections.Generic;

namespace Platform;

/// <summary>The Invoke / InvokeRepeating timers of one world, fired in the routines phase (at most once per timer per frame).</summary>
public sealed class TimerScheduler
{
    private sealed class Timer
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Zero or less means the timer fires once.
        /// </summary>
        public double Period;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Timer> _timers = new();
    private bool _dirty;

    internal TimerScheduler(World world) => _world = world;

    internal void Add(Behaviour owner, string methodName, float delay, float period)
    {
        var call = MethodCache.BindAction(owner, methodName);
        if (call is null)
        {
            Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _timers.Add(new Timer
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = _world.Time.SinceStart + Math.Max(0f, delay),
            Period = period,
        });
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var t in _timers)
        {
            if (ReferenceEquals(t.Owner, owner) && (methodName is null || t.Name == methodName)) t.Cancelled = true;
        }
        _dirty = true;
    }

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var t in _timers)
        {
            if (!t.Cancelled && ReferenceEquals(t.Owner, owner) && (methodName is null || t.Name == methodName)) return true;
        }
        return false;
    }

    internal void RunFrame()
    {
        double now = _world.Time.SinceStart;
        // Fixed before the loop, so a timer added by a callback waits for the next RunFrame, even
        // with zero delay.
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.Cancelled) continue;
            if (t.Owner._destroyed)
            {
                t.Cancelled = true;
                _dirty = true;
                continue;
            }
            if (now < t.Due - 1e-6) continue;
            // Steps from the due time, not from now, so lateness doesn't accumulate: due 1.0,
            // period 0.5, run at 1.7 gives 1.5, which fires again next frame.
            if (t.Period > 0) t.Due += t.Period;
            else
            {
                // Marked before the call, so IsInvoking inside the callback no longer counts this
                // timer.
                t.Cancelled = true;
                _dirty = true;
            }
            try
            {
                t.Call();
            }
            catch (Exception e)
            {
                // A throwing callback is logged and the remaining timers still run; a repeating
                // one stays scheduled.
                Log.Exception(e, t.Owner);
            }
        }
        if (_dirty)
        {
            _dirty = false;
            _timers.RemoveAll(static t => t.Cancelled);
        }
    }
}
