/*
 * Keeps a world's routines in start order and resumes those whose wait is over. Start runs a
 * routine up to its first wait; RunFrame then handles the other waits and RunAfterFixedStep the
 * fixed-step ones. Stopping only marks a routine, and Compact removes the marked ones at the end
 * of RunFrame, so the list never shrinks while a loop is walking it.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Platform;

/// <summary>Runs the routines of one world: once per frame after Update, and after each fixed step for <see cref="WaitForFixedUpdate"/>.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private bool _dirty;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines currently running (for diagnostics and tests).</summary>
    public int Count
    {
        get
        {
            // Stopped routines can stay listed until Compact, so the list's length would be too
            // high.
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, name);
        if (owner._destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            // Takes back the count the constructor added; the caller gets a routine that is
            // already over, not null.
            routine.Stop();
            return routine;
        }
        // Added before its first step, so that a StopAll or StopByName called from within that
        // step finds it.
        _routines.Add(routine);
        routine.Advance(_world.Time);
        if (!routine.IsRunning) _dirty = true;
        return routine;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.Stop();
        }
        _dirty = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        }
        _dirty = true;
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner._gameObject, gameObject)) r.Stop();
        }
        _dirty = true;
    }

    internal void RunFrame()
    {
        var time = _world.Time;
        // Routines started during the loop land beyond this count; Start has already advanced
        // them, so they wait for the next pass. A routine that starts another and yields it comes
        // earlier in the list, and so resumes the frame after the other ends.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // Checked before Ready, so a condition is not evaluated for a dead owner. Deactivation
            // ends the routine for good; reactivating the owner does not resume it.
            if (!OwnerAlive(r))
            {
                r.Stop();
                _dirty = true;
                continue;
            }
            if (r._wait == Routine.WaitKind.FixedStep) continue;
            bool ready;
            try
            {
                ready = r.Ready(time);
            }
            catch (Exception e)
            {
                // Ready runs the caller's WaitUntil or WaitWhile condition, which may throw; only
                // that routine ends and the rest still get their turn.
                Log.Exception(e, r.Owner);
                r.Stop();
                _dirty = true;
                continue;
            }
            if (!ready) continue;
            r.Advance(time);
            if (!r.IsRunning) _dirty = true;
        }
        Compact();
    }

    internal void RunAfterFixedStep()
    {
        var time = _world.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsWaitingForFixedStep) continue;
            if (!OwnerAlive(r))
            {
                r.Stop();
                _dirty = true;
                continue;
            }
            // If the body yields WaitForFixedUpdate again, it resumes after the next fixed step,
            // as the loop visits an entry once.
            r.Advance(time);
            if (!r.IsRunning) _dirty = true;
        }
    }

    private static bool OwnerAlive(Routine r) => !r.Owner._destroyed && r.Owner._gameObject is { } go && go.ActiveInHierarchy;

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        // RemoveAll keeps the order of the remaining routines, and with it the order in which they
        // resume.
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
