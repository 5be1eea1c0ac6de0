/*
 * Drives an iterator in steps: Advance calls MoveNext until SetWait turns a yielded value into a
 * wait, and Ready later tells whether that wait is over. RoutineScheduler makes the first Advance
 * when the routine starts, and later ones once Ready holds or, for a fixed-step wait, after a
 * fixed step. A normal end, an exception and a stop from outside all go through Stop, which also
 * keeps the owner's routine count right.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Platform;

/// <summary>
/// A running routine (an iterator of waits) owned by a behaviour. Yield it from another routine to
/// wait for it to finish. It ends when its iterator ends, throws (logged), is stopped, or its owner
/// is destroyed or deactivated.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        Realtime,
        FixedStep,
        Until,
        While,
        Operation,
        Routine,
        Task,
    }

    private IEnumerator _top;
    /// <summary>
    /// Outer iterators suspended while a nested one runs, innermost last; null until the first
    /// nesting. If A yields B and B yields C, this holds [A, B] and _top is C.
    /// </summary>
    private List<IEnumerator>? _stack;
    /// <summary>
    /// Selects which of the fields below Ready reads: the frame number, the time, the condition,
    /// the operation, the routine or the task.
    /// </summary>
    internal WaitKind _wait;
    internal int _resumeFrame;
    internal double _resumeAt;
    private Func<bool>? _condition;
    private AsyncOperation? _operation;
    private Routine? _awaited;
    private Task? _task;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        owner._routineCount++;
        _top = body;
        Name = name;
    }

    public Behaviour Owner { get; }

    /// <summary>The method name when started by name.</summary>
    public string? Name { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop()
    {
        // Makes repeated calls harmless: the constructor added one to the owner's count, so only
        // the first stop may take one off.
        if (!IsRunning) return;
        IsRunning = false;
        Owner._routineCount--;
        // Lets go of the iterator and what it captured while keeping _top non-null. A body that
        // stops its own routine still runs on to its next yield or end, after which Advance sees
        // IsRunning is false.
        _top = EmptyEnumerator.Instance;
        _stack = null;
        _condition = null;
        _operation = null;
        _awaited = null;
        _task = null;
    }

    /// <summary>
    /// Stop leaves _wait as it was, so IsRunning has to be tested too.
    /// </summary>
    internal bool IsWaitingForFixedStep => IsRunning && _wait == WaitKind.FixedStep;

    // Whether the current wait is over (the routines phase asks once per frame).
    internal bool Ready(WorldTime time)
    {
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return time.FrameCount >= _resumeFrame;
            case WaitKind.Seconds:
                // The small tolerance keeps rounding in the summed time from costing an extra
                // frame: with _resumeAt at 10.5, a clock reading 10.4999995 is already enough.
                return time.SinceStart >= _resumeAt - 1e-6;
            case WaitKind.Realtime:
                return time.RealtimeSinceStartup >= _resumeAt - 1e-6;
            case WaitKind.FixedStep:
                // The per-frame pass must not resume this wait; RunAfterFixedStep does so without
                // asking Ready.
                return false;
            case WaitKind.Until:
                return _condition!();
            case WaitKind.While:
                return !_condition!();
            case WaitKind.Operation:
                return _operation!.IsDone;
            case WaitKind.Routine:
                // Also true when the awaited routine was stopped or threw, so the waiter goes on
                // in those cases as well.
                return !_awaited!.IsRunning;
            case WaitKind.Task:
                // A faulted or cancelled task counts as completed too; the routine resumes and its
                // body has to look at the outcome.
                return _task!.IsCompleted;
            default:
                return true;
        }
    }

    // Runs the iterator until its next wait. Returns false when the routine is over.
    internal void Advance(WorldTime time)
    {
        _condition = null;
        _operation = null;
        _awaited = null;
        _task = null;
        while (IsRunning)
        {
            bool moved;
            try
            {
                moved = _top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Stop();
                return;
            }
            // The body may have stopped this routine during MoveNext; whatever it yielded is then
            // dropped, so no new wait is recorded.
            if (!IsRunning) return;
            if (!moved)
            {
                if (_stack is null || _stack.Count == 0)
                {
                    Stop();
                    return;
                }
                // A nested iterator has ended: its parent continues at once, in the same call,
                // without losing a frame.
                _top = _stack[^1];
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }
            if (SetWait(_top.Current, time)) return;
        }
    }

    // Returns true when the routine must wait; false to keep running inline (a nested iterator).
    private bool SetWait(object? yielded, WorldTime time)
    {
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                // Started in frame 7, the routine is due from frame 8; without the + 1, a RunFrame
                // later in frame 7 would advance it a second time.
                _resumeFrame = time.FrameCount + 1;
                return true;
            case WaitForSeconds w:
                _wait = WaitKind.Seconds;
                _resumeAt = time.SinceStart + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                _wait = WaitKind.Realtime;
                _resumeAt = time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitForFixedUpdate:
                _wait = WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                _wait = WaitKind.Until;
                _condition = u.Condition;
                return true;
            case WaitWhile ww:
                _wait = WaitKind.While;
                _condition = ww.Condition;
                return true;
            case AsyncOperation op:
                _wait = WaitKind.Operation;
                _operation = op;
                return true;
            case Routine other:
                _wait = WaitKind.Routine;
                _awaited = other;
                return true;
            case Task task:
                _wait = WaitKind.Task;
                _task = task;
                return true;
            // Returning false makes Advance step the nested iterator immediately. This differs
            // from yielding a Routine, which runs on its own and is polled through IsRunning.
            case IEnumerator nested:
                (_stack ??= new List<IEnumerator>()).Add(_top);
                _top = nested;
                return false;
            // An unrecognised value, such as a boxed number, waits one frame just as null does.
            default:
                _wait = WaitKind.NextFrame;
                _resumeFrame = time.FrameCount + 1;
                return true;
        }
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}
