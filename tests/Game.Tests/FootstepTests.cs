/*
 * Checks which surface lies under a point, how clips are chosen, when a character's steps sound
 * and how misconfigured components switch themselves off. The constructor builds a striped mesh
 * floor, a painted terrain and a SurfaceManager that knows five surfaces, then runs one frame.
 * Clips have a constant sound level that encodes their surface, so an AudioTap recording can be
 * turned back into surface indices with SurfaceOf. Character adds a mover with a FootstepsSystem,
 * driven by travelled distance or by foot collisions.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Footsteps;
using Platform;
using Platform.Audio;
using Platform.Collision;
using Platform.Rendering;
using Xunit;

namespace Game.Tests;

public sealed class FootstepTests : IDisposable
{
    private const int PlayerLayer = 8;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a test may change the
    /// database or destroy it without affecting another. The field initialiser makes the world
    /// before the constructor creates its first GameObject.
    /// </summary>
    private readonly GameWorld _t = new();
    private readonly SurfaceManager _database;
    private readonly MeshCollider _floor;
    private readonly TerrainCollider _terrain;

    // Surfaces in database order; each has two clips at its own sound level (surface i: 0.1 (i + 1) and 0.1 (i + 1) + 0.02).
    private static readonly string[] s_surfaces = { "Wood", "Tile", "Metal", "Grass", "Gravel" };

    public FootstepTests()
    {
        _floor = Floor();
        _terrain = Terrain();
        _database = new GameObject("Footstep Database").AddComponent<SurfaceManager>();
        _database.definedSurfaces = s_surfaces.Select((name, i) => new SurfaceDefinition
        {
            name = name,
            footsteps = new[] { AudioTap.Level(name + " 1", Level(i)), AudioTap.Level(name + " 2", Level(i) + 0.02f) },
        }).ToArray();
        // "Carpet" is painted on the floor but not registered.
        _database.registeredTextures = s_surfaces.Select((name, i) => new RegisteredMaterial { texture = new Texture2D(1, 1) { Name = name }, surfaceIndex = i }).ToArray();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Surfaces lie 0.1 apart, from 0.1 for wood to 0.5 for gravel, which leaves room for the
    /// second clip's extra 0.02 without touching the next surface.
    /// </summary>
    private static float Level(int surface) => 0.1f * (surface + 1);

    /// <summary>A floor of four 4 x 4 strips along x, one sub-mesh each: wood, tile, metal, carpet.</summary>
    private static MeshCollider Floor()
    {
        var vertices = new List<Vector3>();
        var parts = new List<int[]>();
        for (int strip = 0; strip < 4; strip++)
        {
            // Strips share no vertices, so b is the strip's first index: the third strip has b =
            // 8, spans x 8 to 12 and uses triangles 8, 9, 10 and 8, 10, 11. This winding makes the
            // recalculated normals point up.
            int b = vertices.Count;
            float x = strip * 4f;
            vertices.AddRange(new[] { new Vector3(x, 0, 0), new Vector3(x, 0, 4), new Vector3(x + 4, 0, 4), new Vector3(x + 4, 0, 0) });
            parts.Add(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh { Vertices = vertices.ToArray() };
        mesh.SetSubMeshes(parts);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var go = new GameObject("Floor");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        // Material order must follow sub-mesh order. The textures are new objects that share only
        // their Name with the registered ones, so a surface is found by name and not by reference.
        go.AddComponent<MeshRenderer>().SharedMaterials = new[] { "Wood", "Tile", "Metal", "Carpet" }
            .Select(n => new Material(n) { MainTexture = new Texture2D(1, 1) { Name = n } }).ToList();
        return go.AddComponent<MeshCollider>();
    }

    /// <summary>A flat 12 x 12 terrain at x = 20 with a 3 x 2 alpha map of grass and gravel.</summary>
    private static TerrainCollider Terrain()
    {
        var data = new TerrainData(2, new Vector3(12, 1, 12));
        data.TerrainLayers.Add(new TerrainLayer("Grass"));
        data.TerrainLayers.Add(new TerrainLayer("Gravel"));
        // The map is indexed z, x, layer. Three cells across 12 units are 4 wide and two are 6
        // deep, so world x 26, z 1 is local 6, 1 and falls in cell x 1, z 0 with gravel at 0.6.
        // The far corner, local 12, 12, would compute cell x 3, z 2 and has to be held to the last
        // cell, x 2, z 1.
        var map = new float[2, 3, 2];
        (float, float)[,] cells = { { (1f, 0f), (0.4f, 0.6f), (0f, 0f) }, { (0.5f, 0.5f), (0.1f, 0.9f), (0.1f, 0.9f) } };
        for (int z = 0; z < 2; z++)
        {
            for (int x = 0; x < 3; x++) (map[z, x, 0], map[z, x, 1]) = cells[z, x];
        }
        data.SetAlphamaps(map);
        var go = new GameObject("Terrain");
        go.Transform.Position = new Vector3(20, 0, 0);
        go.AddComponent<Terrain>().Data = data;
        return go.AddComponent<TerrainCollider>();
    }

    [Theory]
    [InlineData(2f, 2f, "Wood")]
    [InlineData(6f, 2f, "Tile")]
    [InlineData(10f, 1f, "Metal")]          // the hit triangle lies in the third sub-mesh
    [InlineData(14f, 2f, "")]               // carpet is not registered: no surface, no sound
    [InlineData(22f, 1f, "Grass")]
    [InlineData(26f, 1f, "Gravel")]         // gravel 0.6 over grass 0.4
    [InlineData(30f, 1f, "Grass")]          // no weight above 0: the first layer
    [InlineData(22f, 8f, "Grass")]          // equal weights: the first layer
    [InlineData(32f, 12f, "Gravel")]        // the far corner reads the edge cell
    public void GroundUnderAPointNamesItsSurface(float x, float z, string expected)
    {
        var point = new Vector3(x, 0, z);
        Collider ground = x >= 20f ? _terrain : _floor;
        // A negative index means that no surface was found; the test turns it into an empty name.
        int index = _database.GetSurfaceIndex(ground, point);
        Assert.Equal(expected, index < 0 ? "" : _database.GetAllSurfaceNames()[index]);
    }

    [Fact]
    public void ASurfaceNeverPlaysTheSameClipTwiceInARow()
    {
        var clips = new[] { AudioTap.Level("A", 0.1f), AudioTap.Level("B", 0.2f), AudioTap.Level("C", 0.3f) };
        _database.definedSurfaces[0].footsteps = clips;
        // Draws cover slots 1 and 2 only, as the upper bound 3 is exclusive. The first draw of 1
        // takes B from A, B, C and puts it in slot 0, where the next draw cannot reach it.
        _t.Random.EnqueueInt(1, 2, 1, 1, 2);   // the rest come from the seeded generator
        AudioClip? last = null;
        for (int i = 0; i < 40; i++)
        {
            var clip = _database.GetFootstep(_floor, new Vector3(2, 0, 2));
            Assert.NotNull(clip);
            Assert.NotSame(last, clip);
            Assert.Same(clip, clips[0]);   // the clip just played rests in slot 0
            last = clip;
        }
        Assert.All(_t.Random.Requests, r => Assert.Equal("int 1 3", r));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ASurfaceWithFewerThanTwoClipsIsSilent(int count)
    {
        // Slot 0 is kept out of the draw, so a single clip leaves nothing to choose from and the
        // result is null, as with an empty array.
        _database.definedSurfaces[0].footsteps = Enumerable.Range(0, count).Select(i => AudioTap.Level("A", 0.1f)).ToArray();
        Assert.Null(_database.GetFootstep(_floor, new Vector3(2, 0, 2)));
    }

    private (CharacterMover Mover, FootstepsSystem Steps) Character(Vector3 feet, TriggeredBy mode)
    {
        var go = new GameObject("Character") { Layer = PlayerLayer };
        go.Transform.Position = feet;
        var mover = go.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        // A centre at half the height puts the bottom of the capsule at the object's origin, so
        // the position passed in is that of the feet.
        mover.Center = new Vector3(0, 0.9f, 0);
        var source = go.AddComponent<AudioSource>();
        var steps = go.AddComponent<FootstepsSystem>();
        steps.triggeredBy = mode;
        steps.characterController = mover;
        steps.audioSource = source;
        steps.minVolume = steps.maxVolume = 1f;   // levels read back unscaled
        return (mover, steps);
    }

    private int SurfaceOf(float level)
    {
        // The tolerance of 0.005 is well below the 0.02 between a surface's two clips. A level of
        // 0.32 matches the second clip of surface 2; a level that fits no clip gives -1.
        for (int i = 0; i < s_surfaces.Length; i++)
        {
            if (MathF.Abs(level - Level(i)) < 0.005f || MathF.Abs(level - Level(i) - 0.02f) < 0.005f) return i;
        }
        return -1;
    }

    [Fact]
    public void WalkingPlaysAStepOfTheGroundEveryStrideAndLandingPlaysOnce()
    {
        var tap = new AudioTap(_t.World);
        var (mover, _) = Character(new Vector3(1, 1.5f, 2), TriggeredBy.TRAVELED_DISTANCE);
        // Where the character stood after each frame's move (the next frame's steps are judged there).
        var stood = new List<float>();
        Action move(Vector3 speed) => () =>
        {
            mover.SimpleMove(speed);
            stood.Add(mover.Transform.Position.X);
        };
        _t.Run(1f, move(Vector3.Zero));
        Assert.True(mover.IsGrounded);
        Assert.Single(tap.Sounds());   // falling is silent; touching down is one landing sound
        Assert.Equal(0, SurfaceOf(tap.Sounds()[0]));

        _t.Run(1f, move(Vector3.Zero));
        Assert.Single(tap.Sounds());   // standing still plays nothing

        // 3 units a second with 1.8 between steps: one every 0.6 s, from wood over tile onto metal.
        _t.Run(3.6f, move(new Vector3(3, 0, 0)));
        _t.Run(1f, move(Vector3.Zero));
        var sounds = tap.Sounds();
        var onsets = tap.Onsets();
        // Walking 3.6 s at 3 units a second covers 10.8 units, or six strides of 1.8, and the
        // landing makes seven sounds. Six is accepted because the last stride ends just as the
        // walk does.
        Assert.InRange(sounds.Count, 6, 7);
        var gaps = onsets.Skip(2).Zip(onsets.Skip(1), (b, a) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.58f, 0.64f));
        var heard = sounds.Skip(1).Select(SurfaceOf).ToList();
        // Frames last 0.02 s, so an onset at 2.6 s belongs to frame 130 and is judged at
        // stood[129]. Dividing x by the strip width of 4 gives the strip, whose number equals the
        // surface index for wood, tile and metal.
        var under = onsets.Skip(1).Select(o => (int)(stood[(int)MathF.Round(o / 0.02f) - 1] / 4f)).ToList();
        Assert.Equal(under, heard);
        Assert.Equal(new[] { 0, 1, 2 }, heard.Distinct());
    }

    [Fact]
    public void AFootTriggerStepsOnTheGroundButNeverOnItsOwnBody()
    {
        var tap = new AudioTap(_t.World);
        var (mover, steps) = Character(new Vector3(2, 0, 2), TriggeredBy.COLLISION_DETECTION);
        var foot = new GameObject("Foot", steps.Transform);
        // The foot stays inactive until the body has landed, so the landing count is taken before
        // it can add a sound.
        foot.SetActive(false);
        foot.Transform.LocalPosition = new Vector3(0, 0.6f, 0);   // inside the body's capsule, above the floor
        foot.AddComponent<SphereCollider>().Radius = 0.15f;
        foot.AddComponent<Rigidbody>();
        var trigger = foot.AddComponent<FootstepTrigger>();
        _t.Run(0.5f, () => mover.SimpleMove(Vector3.Zero));
        Assert.True(steps.isGrounded);
        int landed = tap.Sounds().Count;

        foot.SetActive(true);   // the foot starts touching the body it belongs to
        _t.Run(0.3f, () => mover.SimpleMove(Vector3.Zero));
        // A trigger that had switched itself off would be silent too, so this check gives the
        // unchanged count its meaning.
        Assert.True(trigger.Enabled);
        Assert.Equal(landed, tap.Sounds().Count);

        for (int i = 0; i < 2; i++)
        {
            // At 0.1 the sphere of radius 0.15 reaches 0.05 below the floor; at 0.6 it is clear
            // again. Lifting it between rounds makes the second contact a new one, hence two more
            // sounds.
            foot.Transform.LocalPosition = new Vector3(0, 0.1f, 0);   // down onto the floor
            _t.Run(0.2f, () => mover.SimpleMove(Vector3.Zero));
            foot.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            _t.Run(0.2f, () => mover.SimpleMove(Vector3.Zero));
        }
        Assert.Equal(landed + 2, tap.Sounds().Count);
    }

    public static IEnumerable<object[]> Misconfigurations() => new[]
    {
        new object[] { "system without a source", "No audio source assigned in the inspector, footsteps cannot be played" },
        new object[] { "distance steps without a mover", "Please assign a Rigidbody or CharacterController component in the inspector, footsteps cannot be played" },
        new object[] { "system without a database", "Please create a Footstep Database, otherwise footsteps cannot be played, you can create a database by clicking 'FootstepsCreator' in the main menu" },
        new object[] { "foot without a system", "No 'CharacterFootsteps' script found as a parent, this footstep trigger will not work" },
        new object[] { "foot without a collider", "Please attach a collider marked as a trigger to this gameobject, this footstep trigger will not work" },
        new object[] { "foot without a body", "Please attach a rigidbody to this gameobject, this footstep trigger will not work" },
    };

    [Theory]
    [MemberData(nameof(Misconfigurations))]
    public void AMisconfiguredPartLogsWhyAndSwitchesItselfOff(string setup, string message)
    {
        // The frame after Destroy lets the database disappear before the new FootstepsSystem looks
        // for one.
        if (setup == "system without a database") EngineObject.Destroy(_database.GameObject);
        _t.Step();
        var go = new GameObject("Character");
        Behaviour part;
        if (setup.StartsWith("system", StringComparison.Ordinal) || setup.StartsWith("distance", StringComparison.Ordinal))
        {
            var steps = go.AddComponent<FootstepsSystem>();
            // Only the distance case asks for travelled distance, because that mode needs a mover.
            // The other system cases use collision mode, so the missing mover does not hide the
            // fault they are meant to show.
            steps.triggeredBy = setup.StartsWith("distance", StringComparison.Ordinal) ? TriggeredBy.TRAVELED_DISTANCE : TriggeredBy.COLLISION_DETECTION;
            if (setup != "system without a source") steps.audioSource = go.AddComponent<AudioSource>();
            part = steps;
        }
        else
        {
            // The foot cases leave out one part each: the system on the parent, the collider or
            // the rigidbody.
            if (setup != "foot without a system") go.AddComponent<FootstepsSystem>().audioSource = go.AddComponent<AudioSource>();
            var foot = new GameObject("Foot", go.Transform);
            if (setup != "foot without a collider") foot.AddComponent<SphereCollider>();
            if (setup != "foot without a body") foot.AddComponent<Rigidbody>();
            part = foot.AddComponent<FootstepTrigger>();
        }
        _t.Step();
        Assert.Contains(message, _t.Errors);
        Assert.False(part.Enabled, $"the {setup} should switch itself off");
    }
}
