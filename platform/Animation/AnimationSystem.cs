using System;
using System.Collections.Generic;

namespace Platform.Animation;

/// <summary>
/// The world's animator list: every enabled <see cref="Animator"/> on an active object is advanced
/// once a frame in <see cref="FramePhase.Animation"/> (after LateUpdate) with the scaled frame delta.
/// </summary>
public sealed class AnimationSystem : IWorldFeature, IFrameHook
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();

    public IReadOnlyList<Animator> Animators => _animators;

    public void Attach(World world) => world.AddHook(FramePhase.Animation, this);

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(World world, float deltaTime)
    {
        int count = _animators.Count;
        if (_snapshot.Length < count) _snapshot = new Animator[Math.Max(count, _snapshot.Length * 2)];
        _animators.CopyTo(_snapshot);
        for (int i = 0; i < count; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, a);
            }
        }
    }
}
