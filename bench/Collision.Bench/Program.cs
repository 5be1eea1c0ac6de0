/*
 * Builds a level from one seeded random source, then times three things in a set order: the cast
 * batch, the fixed step with walkers and triggers, and the same step with both switched off.
 * BuildLevel runs before MakeCasts and both draw from the same Random, so a change in the number
 * of draws moves everything placed or aimed afterwards. Walker and Counter act during the steps,
 * and their state builds up over warm-up and timed steps alike. The last phase changes the level
 * for good, so the event and grounded counts are read before it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Bench.Timing;
using Platform;
using Platform.Collision;
using Platform.Rendering;

namespace Collision.Bench;

/// <summary>
/// Times the collision layer in a level of 500 colliders (floor, terrain, walls, crates, pillars,
/// balls, mesh props and 40 trigger volumes over 100 x 100 units): a batch of 200 sphere casts and
/// 200 ray casts, and one fixed step with 5 character movers walking through the triggers.
/// </summary>
public static class Program
{
    /// <summary>
    /// Keeps a mover going without input: it turns when blocked at the side and heads back when it
    /// nears the floor's edge. Mover has to be set before the first step, since FixedUpdate uses it
    /// at once.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public CharacterMover? Mover;
        public Vector3 Heading;

        protected override void FixedUpdate()
        {
            Mover!.SimpleMove(Heading * 3f);
            // A quarter turn about Y: (0.6, 0, 0.8) becomes (-0.8, 0, 0.6). The length stays the
            // same, and with it the speed asked for.
            if ((Mover.CollisionFlags & CollisionFlags.Sides) != 0) Heading = new Vector3(-Heading.Z, 0, Heading.X);
            var p = Transform.Position;
            // The floor ends at 50, so past 45 on either axis the walker aims at the centre. One
            // coordinate is then above 45 in size, so the vector to normalize cannot be zero.
            if (MathF.Abs(p.X) > 45f || MathF.Abs(p.Z) > 45f) Heading = Vector3.Normalize(-new Vector3(p.X, 0, p.Z));
        }
    }

    /// <summary>
    /// Enter, stay and exit go into one sum that is never reset.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Events;

        protected override void OnTriggerEnter(Collider other) => Events++;

        protected override void OnTriggerStay(Collider other) => Events++;

        protected override void OnTriggerExit(Collider other) => Events++;
    }

    public static int Main(string[] args)
    {
        // A missing or unreadable argument gives 1000. Zero or less does parse, but makes
        // Repetitions.Time throw once the warm-up has run.
        int samples = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        Log.ConsoleEnabled = false;
        using var world = new World(new ManualClock());
        var random = new Random(1234);
        var counters = BuildLevel(random);
        var scene = PhysicsScene.Current;
        Console.WriteLine($"level: {scene.ColliderCount} colliders, {counters.Count} triggers");

        var casts = MakeCasts(random);
        var hits = new List<CastHit>();
        int hitCount = 0;
        // Each batch overwrites hitCount, so the note shows the last batch. The hits list is made
        // once, outside the timed work, and handed to every batch.
        var castTimes = Repetitions.Measure(() => hitCount = RunCasts(scene, casts, hits), warmups: 50, runs: samples);
        Report.Line("200 sphere casts + 200 ray casts", castTimes, "batch", $"{hitCount} of 400 hit");

        var movers = new List<CharacterMover>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject($"walker{i}");
            // Starts at x = -30, -15, 0, 15 and 30, just above the floor's top at y = 0.
            go.Transform.Position = new Vector3(-30 + i * 15, 0.05f, -35);
            var mover = go.AddComponent<CharacterMover>();
            mover.Radius = 0.4f;
            mover.Height = 1.8f;
            mover.Center = new Vector3(0, 0.9f, 0);
            var walker = go.AddComponent<Walker>();
            walker.Mover = mover;
            walker.Heading = Vector3.Normalize(new Vector3(0.3f, 0, 1f));
            movers.Add(mover);
        }
        const float dt = 0.02f;
        // Warm-up: JIT, contact lists.
        var steps = Repetitions.Measure(() => world.Step(dt), warmups: 200, runs: samples * 2, allocations: true);
        int events = 0;
        // With 1000 samples the sum covers 200 warm-up and 2000 timed steps, so it is no figure
        // per step.
        foreach (var c in counters) events += c.Events;
        int grounded = movers.FindAll(m => m.IsGrounded).Count;
        Report.Line("one fixed step, 40 triggers + 5 movers", steps, "step", $"{events} trigger callbacks in all, {grounded}/5 movers grounded");

        // The same frame without collision work: the walkers stand and the zones are plain solids.
        foreach (var m in movers) m.GetComponent<Walker>()!.Enabled = false;
        foreach (var c in counters) c.GetComponent<BoxCollider>()!.IsTrigger = false;
        var idle = Repetitions.Measure(() => world.Step(dt), warmups: 100, runs: samples * 2);
        Report.Line("the same step without triggers or moves (frame loop of 550 objects)", idle, "step", "baseline");
        // A few slow steps hardly move a median, but noise can still make a small difference
        // negative.
        Report.Line("collision share of the step: " + Measurement.Milliseconds(steps.Median - idle.Median) + " (difference of the medians)");
        return 0;
    }

    /// <summary>
    /// Radius 0 marks a ray and a positive radius a sphere; RunCasts picks the call by that.
    /// </summary>
    private readonly record struct Cast(Vector3 Origin, Vector3 Direction, float Length, float Radius);

    private static List<Cast> MakeCasts(Random random)
    {
        var casts = new List<Cast>();
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(Range(random, -45, 45), Range(random, 0.5f, 2.5f), Range(random, -45, 45));
            float angle = Range(random, 0, MathF.Tau);
            var direction = new Vector3(MathF.Cos(angle), Range(random, -0.3f, 0.1f), MathF.Sin(angle));
            if (i % 10 == 0) direction = -Vector3.UnitY;   // ground probes
            // 58 of the 400 casts (i = 0, 7, ... 399) have no limit. They skip a draw, so another
            // divisor would shift all later casts.
            float length = i % 7 == 0 ? float.PositiveInfinity : Range(random, 2f, 30f);
            casts.Add(new Cast(origin, direction, length, i < 200 ? Range(random, 0.2f, 0.6f) : 0f));
        }
        return casts;
    }

    private static int RunCasts(PhysicsScene scene, List<Cast> casts, List<CastHit> hits)
    {
        int count = 0;
        for (int i = 0; i < casts.Count; i++)
        {
            var c = casts[i];
            // Of the 200 spheres, 50 (i = 0, 4, ... 196) ask for all hits, yet each adds one at
            // most to the count, which therefore cannot pass 400.
            bool hit = c.Radius > 0f
                ? (i % 4 == 0 ? scene.SphereCastAll(c.Origin, c.Radius, c.Direction, hits, c.Length) > 0 : scene.SphereCast(c.Origin, c.Radius, c.Direction, out _, c.Length))
                : scene.Raycast(c.Origin, c.Direction, out _, c.Length);
            if (hit) count++;
        }
        return count;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// The parts add up to 500: floor and hill 2, props 10, walls 120, crates 150 and pillars 90
    /// make 372, balls fill up to 460, and 40 zones follow. Changing an earlier group changes the
    /// number of balls, not the total, while the sum before them stays within 460.
    /// </summary>
    private static List<Counter> BuildLevel(Random random)
    {
        int count = 0;
        // Counts what it makes, which the ball loop relies on; the props are built without it and
        // raise count themselves.
        T Add<T>(string name, Vector3 position, Quaternion rotation) where T : Component, new()
        {
            var go = new GameObject(name);
            go.Transform.SetPositionAndRotation(position, rotation);
            count++;
            return go.AddComponent<T>();
        }

        Add<BoxCollider>("floor", new Vector3(0, -0.5f, 0), Quaternion.Identity).Size = new Vector3(100, 1, 100);
        var data = new TerrainData(65, new Vector3(40, 6, 40));
        var heights = new float[65, 65];
        for (int z = 0; z < 65; z++)
        {
            // Sine times cosine lies in -1 to 1, so the heights stay within 0 to 1.
            for (int x = 0; x < 65; x++) heights[z, x] = 0.5f + 0.5f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f);
        }
        data.SetHeights(heights);
        Add<TerrainCollider>("hill", new Vector3(55, -3, -20), Quaternion.Identity).Data = data;

        var prop = Props();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject($"prop{i}");
            go.Transform.Position = new Vector3(Range(random, -40, 40), 0, Range(random, -40, 40));
            go.AddComponent<MeshFilter>().Mesh = prop;
            go.AddComponent<MeshCollider>();
            count++;
        }
        for (int i = 0; i < 120; i++)
        {
            // A quarter turn at random, with 30 degrees more for every fifth wall: i = 5 and a
            // draw of 1 give 120 degrees.
            var yaw = Rotations.Euler(0, random.Next(4) * 90f + (i % 5 == 0 ? 30f : 0f), 0);
            Add<BoxCollider>($"wall{i}", new Vector3(Range(random, -48, 48), 1.5f, Range(random, -48, 48)), yaw).Size = new Vector3(Range(random, 2, 8), 3, 0.3f);
        }
        for (int i = 0; i < 150; i++)
        {
            float s = Range(random, 0.4f, 1.5f);
            // Half the size as the centre's height stands the crate on the floor's top at y = 0.
            Add<BoxCollider>($"crate{i}", new Vector3(Range(random, -48, 48), s / 2f, Range(random, -48, 48)), Rotations.Euler(0, Range(random, 0, 90), 0)).Size = new Vector3(s);
        }
        for (int i = 0; i < 90; i++)
        {
            var pillar = Add<CapsuleCollider>($"pillar{i}", new Vector3(Range(random, -48, 48), 1.5f, Range(random, -48, 48)), Quaternion.Identity);
            pillar.Radius = Range(random, 0.2f, 0.6f);
            pillar.Height = 3f;
        }
        while (count < 460)
        {
            Add<SphereCollider>($"ball{count}", new Vector3(Range(random, -48, 48), Range(random, 0.3f, 2f), Range(random, -48, 48)), Quaternion.Identity).Radius = Range(random, 0.2f, 0.8f);
        }
        var counters = new List<Counter>();
        for (int i = 0; i < 40; i++)
        {
            // A grid of 8 columns 11 apart and 5 rows 18 apart: i = 13 is column 5, row 1, at x =
            // 15, z = -22.
            var zone = Add<BoxCollider>($"zone{i}", new Vector3(-40 + (i % 8) * 11f, 1f, -40 + (i / 8) * 18f), Quaternion.Identity);
            zone.Size = new Vector3(4, 2, 4);
            zone.IsTrigger = true;
            counters.Add(zone.GameObject.AddComponent<Counter>());
        }
        return counters;
    }

    /// <summary>A crate-like prop of 12 x 12 quads on each of five faces (about 1,400 triangles).</summary>
    private static Mesh Props()
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        const int n = 12;
        // Each face is a corner and its two edge vectors. The box spans 2 units a side, stands on
        // y = 0 and has no bottom.
        var faces = new (Vector3 Origin, Vector3 U, Vector3 V)[]
        {
            (new Vector3(-1, 2, -1), new Vector3(2, 0, 0), new Vector3(0, 0, 2)),
            (new Vector3(-1, 0, -1), new Vector3(0, 2, 0), new Vector3(2, 0, 0)),
            (new Vector3(-1, 0, 1), new Vector3(2, 0, 0), new Vector3(0, 2, 0)),
            (new Vector3(-1, 0, -1), new Vector3(0, 0, 2), new Vector3(0, 2, 0)),
            (new Vector3(1, 0, -1), new Vector3(0, 2, 0), new Vector3(0, 0, 2)),
        };
        foreach (var (o, u, v) in faces)
        {
            int b = vertices.Count;
            for (int j = 0; j <= n; j++)
            {
                for (int i = 0; i <= n; i++) vertices.Add(o + u * (i / (float)n) + v * (j / (float)n));
            }
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    // Faces share no vertices: each adds 13 x 13 = 169, starting at b. In the
                    // second face (b = 169), j = 2 and i = 3 give 169 + 26 + 3 = 198.
                    int a = b + j * (n + 1) + i;
                    // Two triangles split the quad along one diagonal: for a = 198 they are 198,
                    // 211, 212 and 198, 212, 199.
                    indices.AddRange(new[] { a, a + n + 1, a + n + 2, a, a + n + 2, a + 1 });
                }
            }
        }
        return new Mesh { Vertices = vertices.ToArray(), Triangles = indices.ToArray() };
    }
}
