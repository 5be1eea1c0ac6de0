/*
 * Checks path finding on a NavGrid and the NavAgent that walks the paths. Grids come from text
 * maps through FromRows or from colliders through Bake, and FindPath fills a caller's list with
 * corners that the helpers measure and test for wall crossings. Agents take their grid from
 * NavigationSystem.Current, so a test assigns it before SetDestination and then steps the world to
 * make the agent move. Expected distances are speed x time on cells of 1 unit.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform;
using Platform.Collision;
using Platform.Navigation;
using Xunit;

namespace Platform.Tests;

public sealed class NavigationTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    // Top view, +z up the page: an L of wall between S (x 2, z 1) and G (x 6, z 5).
    private static readonly string[] LWall =
    {
        "..........",
        "..........",
        "...#..G...",
        "...#......",
        "...#......",
        "...#####..",
        "..........",
        "..S.......",
        "..........",
    };

    /// <summary>
    /// Cell indices count from the grid's origin, and the last string of a text map is z 0. In
    /// LWall the S is cell (2, 1) and the G, in the third of nine strings, is cell (6, 6).
    /// </summary>
    private static Vector3 Cell(NavGrid grid, int x, int z) => grid.CellCenter(x, z);

    private static float Length(IReadOnlyList<Vector3> corners)
    {
        float total = 0f;
        for (int i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
        return total;
    }

    /// <summary>
    /// Tests each leg between neighbouring corners; corners that are all walkable could still be
    /// joined by a line through a wall. A list of fewer than two corners passes, so callers check
    /// the status first.
    /// </summary>
    private static void AssertWalkable(NavGrid grid, IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(grid.LineWalkable(corners[i - 1], corners[i]), $"leg {corners[i - 1]} -> {corners[i]} crosses a wall");
        }
    }

    [Fact]
    public void FindsTheWayAroundAnLShapedWall()
    {
        var grid = NavGrid.FromRows(Vector3.Zero, 1f, LWall);
        var corners = new List<Vector3>();
        var from = Cell(grid, 2, 1);
        var to = Cell(grid, 6, 6);
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.True(corners.Count >= 3, "a straight line would cross the wall");
        AssertWalkable(grid, corners);
        // The straight line is sqrt(4² + 5²) = 6.40, so a real detour must exceed 6.90.
        Assert.True(Length(corners) > Vector3.Distance(from, to) + 0.5f);
        Assert.True(Length(corners) < 10.6f, $"the way is needlessly long: {Length(corners)}");   // 9.06 hugging the wall's end
    }

    [Fact]
    public void ReportsNoPathIntoAWalledInRoom()
    {
        var grid = NavGrid.FromRows(Vector3.Zero, 1f,
            ".......",
            ".#####.",
            ".#...#.",
            ".#.G.#.",
            ".#...#.",
            ".#####.",
            "S......");
        // The list starts with a stale entry to show that a failed search empties it instead of
        // leaving old corners behind.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.Invalid, grid.FindPath(Cell(grid, 0, 0), Cell(grid, 3, 3), corners));
        Assert.Empty(corners);

        NavigationSystem.Current.Grid = grid;
        var agent = new GameObject("enemy").AddComponent<NavAgent>();
        agent.Transform.Position = Cell(grid, 0, 0);
        Assert.False(agent.SetDestination(Cell(grid, 3, 3)));
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        // A full second passes, so an agent that set off despite the refused destination would be
        // seen to move.
        _t.Step(0.1f, frames: 10);
        Assert.Equal(Cell(grid, 0, 0), agent.Position);
    }

    [Fact]
    public void AnAgentWalksThePathAtItsSpeedAndStopsAtItsStoppingDistance()
    {
        var grid = NavGrid.FromRows(Vector3.Zero, 1f, LWall);
        NavigationSystem.Current.Grid = grid;
        var agent = new GameObject("enemy").AddComponent<NavAgent>();
        agent.Transform.Position = Cell(grid, 2, 1);
        agent.Speed = 2f;
        agent.StoppingDistance = 1f;
        var goal = Cell(grid, 6, 6);
        Assert.True(agent.SetDestination(goal));
        // Taken before the first step, as the remaining distance shrinks while the agent walks.
        float planned = agent.RemainingDistance;

        _t.Step(0.5f);
        Assert.True(MathF.Abs(planned - agent.RemainingDistance - 1f) < 1e-3f, "half a second at 2 units per second walks 1 unit");
        Assert.True(agent.Velocity.Length() > 1.99f);

        // Six more seconds at speed 2 allow 12 units, more than the path's length, so the agent
        // has arrived by the end. The cell is tested after each step because a cut corner would
        // not show in the final position.
        for (int i = 0; i < 60; i++)
        {
            _t.Step(0.1f);
            Assert.True(grid.TryGetCell(agent.Position, out int x, out int z) && grid.IsWalkable(x, z), $"stood on a wall at {agent.Position}");
        }
        Assert.True(MathF.Abs(agent.RemainingDistance - 1f) < 1e-3f, $"stopped {agent.RemainingDistance} short of the goal");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The distance left is measured along the path, and a straight line to the goal cannot be
        // longer than that, so 1 is the upper bound here too.
        Assert.True(Vector3.Distance(agent.Position, goal) <= 1.001f);
    }

    [Fact]
    public void AStoppedAgentHoldsItsPlaceAndKeepsItsPath()
    {
        NavigationSystem.Current.Grid = NavGrid.FromRows(Vector3.Zero, 1f, LWall);
        var agent = new GameObject("enemy").AddComponent<NavAgent>();
        // The way to x 9.5 runs along the open bottom row, a straight line in +x; this is why a
        // single yaw of 90 degrees can be expected at the end.
        agent.Transform.Position = new Vector3(0.5f, 0, 0.5f);
        agent.SetDestination(new Vector3(9.5f, 0, 0.5f));
        // Stopping comes after the destination is set, so the agent has a path to hold on to;
        // clearing the flag resumes it without another SetDestination.
        agent.IsStopped = true;
        _t.Step(0.1f, frames: 5);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), agent.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        _t.Step(0.1f, frames: 10);
        Assert.True(agent.Position.X > 2f);
        Assert.True(MathF.Abs(agent.Transform.EulerAngles.Y - 90f) < 1f, "turned to face its way (+x)");
    }

    [Fact]
    public void AGridBakedFromCollidersRoutesAroundThem()
    {
        // The same L, as two wall boxes on a 10 x 9 floor of 1-unit cells.
        PhysicsFixtures.Box("floor", new Vector3(5, -0.5f, 4.5f), new Vector3(10, 1, 9));
        // With the second box this makes walls 0.6 thick: one at x 3.2 to 3.8 over z 3.5 to 7.5,
        // the other at z 3.2 to 3.8 over x 3.5 to 7.5. The centres of cells (3, 6) and (6, 3), at
        // (3.5, 6.5) and (6.5, 3.5), fall inside them.
        PhysicsFixtures.Box("wall north", new Vector3(3.5f, 1, 5.5f), new Vector3(0.6f, 2, 4));
        PhysicsFixtures.Box("wall east", new Vector3(5.5f, 1, 3.5f), new Vector3(4, 2, 0.6f));
        var grid = NavGrid.Bake(PhysicsScene.Current, Vector3.Zero, 10, 9, 1f, agentRadius: 0.3f, agentHeight: 1.8f);
        Assert.False(grid.IsWalkable(3, 6));
        Assert.False(grid.IsWalkable(6, 3));
        Assert.True(grid.IsWalkable(2, 1));
        Assert.True(grid.IsWalkable(5, 5));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(Cell(grid, 2, 1), Cell(grid, 6, 6), corners));
        AssertWalkable(grid, corners);
        for (int i = 1; i < corners.Count; i++)
        {
            // Raised by 1, the legs run at half the height of the 2-unit walls and clear of the
            // floor, so a hit can only mean a wall.
            var a = corners[i - 1] + Vector3.UnitY;
            var b = corners[i] + Vector3.UnitY;
            Assert.False(Physics.Linecast(a, b, out var hit), $"leg {a} -> {b} runs into {hit.Collider?.Name}");
        }
    }

    [Fact]
    public void AClonedAgentStartsWithoutThePath()
    {
        NavigationSystem.Current.Grid = NavGrid.FromRows(Vector3.Zero, 1f, LWall);
        var agent = new GameObject("enemy").AddComponent<NavAgent>();
        agent.Transform.Position = new Vector3(0.5f, 0, 0.5f);
        Assert.True(agent.SetDestination(new Vector3(9.5f, 0, 0.5f)));
        // Cloned while the agent has a path, so the test can tell whether the path is carried
        // over. The clone starts at the same position, and it has to stay there while the first
        // agent walks off.
        var clone = EngineObject.Instantiate(agent.GameObject).GetComponent<NavAgent>()!;
        Assert.False(clone.HasPath);
        _t.Step(0.1f, frames: 5);
        Assert.True(agent.Position.X > 1f);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), clone.Position);
        // A clone without a path must still be able to get one of its own; this one leads along
        // the open left column in +z.
        Assert.True(clone.SetDestination(new Vector3(0.5f, 0, 7.5f)));
        _t.Step(0.1f, frames: 5);
        Assert.True(clone.Position.Z > 1f);
    }
}
