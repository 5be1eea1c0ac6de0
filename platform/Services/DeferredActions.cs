using System;
using System.Collections.Generic;

namespace Platform.Services;

/// <summary>Runs actions on the main thread a number of frames later (service stand-ins raise their events through it).</summary>
internal sealed class DeferredActions : IWorldFeature, IFrameHook
{
    private readonly List<(int Frame, Action Action)> _queue = new();
    private readonly List<Action> _due = new();
    private World? _world;

    public void Attach(World world)
    {
        _world = world;
        world.AddHook(FramePhase.Input, this, order: 200);
    }

    /// <summary>Runs <paramref name="action"/> in the frame <paramref name="framesLater"/> after the current one (at least one).</summary>
    public void Post(Action action, int framesLater = 1)
    {
        int now = _world?.Time.FrameCount ?? 0;
        _queue.Add((now + Math.Max(1, framesLater), action));
    }

    public void Run(World world, float deltaTime)
    {
        if (_queue.Count == 0) return;
        int frame = world.Time.FrameCount;
        _due.Clear();
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Frame > frame) continue;
            _due.Add(_queue[i].Action);
            _queue.RemoveAt(i);
            i--;
        }
        foreach (var action in _due)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
