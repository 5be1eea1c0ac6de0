using System.Collections.Generic;

namespace Platform.Navigation;

/// <summary>
/// The walkable grid of one world and its agents, moved once a frame after Update (see
/// <see cref="FramePhase.Navigation"/>). Get it with <see cref="World.GetFeature{T}"/> or <see cref="Current"/>.
/// </summary>
public sealed class NavigationSystem : IWorldFeature
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavAgent> _scratch = new();

    public static NavigationSystem Current => World.Current.GetFeature<NavigationSystem>();

    /// <summary>The grid agents plan on; setting it drops every agent's path.</summary>
    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            foreach (var agent in _agents) agent.ResetPath();
        }
    }

    private NavGrid? _grid;

    public int AgentCount => _agents.Count;

    void IWorldFeature.Attach(World world) => world.AddHook(FramePhase.Navigation, new Hook(this));

    private sealed class Hook : IFrameHook
    {
        private readonly NavigationSystem _system;

        public Hook(NavigationSystem system) => _system = system;

        public void Run(World world, float deltaTime)
        {
            // Agents may be switched off by one another's moves; walk a copy.
            _system._scratch.Clear();
            _system._scratch.AddRange(_system._agents);
            foreach (var agent in _system._scratch) agent.Advance(deltaTime);
        }
    }

    internal void Add(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);
}
