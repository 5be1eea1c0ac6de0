/*
 * Feeds named byte arrays, one at a time, to the model importer or the PNG decoder and prints a
 * line for each with its outcome. Models and Pictures are lazy iterators: a case is built when the
 * loop in Main asks for it, before Measure starts, so building it is neither timed nor counted.
 * Measure runs the case through Repetitions and takes the outcome word from the run itself. Most
 * models start from the small triangle document and change just the part under test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Bench.Timing;
using Platform;
using Platform.Models;
using Platform.Rendering;
using Testing;

namespace ModelImport.Bench;

/// <summary>
/// Times what outside models and pictures cost: GLB files at the importer's ceilings (imported) and
/// small damaged ones (refused), and PNG pictures at the decoder's largest size (decoded) and beyond
/// it (refused). Reports the times of a few runs and what a run allocates on its thread.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Zero or a negative number is accepted here, but Repetitions.Time throws on it after the
        // warm-up.
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        Log.ConsoleEnabled = false;
        Console.WriteLine($"Each case {runs} times after one warm-up; the bytes are those a run allocates on its thread");
        foreach (var (name, glb) in Models())
        {
            Measure(name, runs, () =>
            {
                // Every run gets a fresh world, so what one import creates does not pile up for
                // the next. Making and disposing it is part of the time.
                using var world = new World(new ManualClock());
                try
                {
                    // InvalidDataException is the one failure counted as a refusal; another
                    // exception ends the benchmark.
                    GlbImporter.Load(glb, "bench");
                    return "imported";
                }
                catch (InvalidDataException)
                {
                    return "refused";
                }
            });
        }
        foreach (var (name, png) in Pictures()) Measure(name, runs, () => Texture2D.FromPng(png, out _) is null ? "refused" : "decoded");
        return 0;
    }

    /// <summary>
    /// The outcome shown is that of the last run, as each run overwrites it.
    /// </summary>
    private static void Measure(string name, int runs, Func<string> run)
    {
        string outcome = "";
        var times = Repetitions.Measure(() => outcome = run(), warmups: 1, runs: runs, allocations: true);
        Report.Line($"{name} ({outcome})", times);
    }

    private static IEnumerable<(string, byte[])> Models()
    {
        var bin = GlbWriter.TriangleData();

        var chains = GlbWriter.Triangle();
        var nodes = new JsonArray();
        var roots = new JsonArray();
        for (int c = 0; c < 128; c++)
        {
            for (int d = 0; d < 128; d++)
            {
                var node = new JsonObject();
                // Node c * 128 + d points to the next one, and the last of each chain has no
                // child: chain 1 starts at node 128, whose child is 129, and ends at 255.
                if (d < 127) node["children"] = new JsonArray(c * 128 + d + 1);
                nodes.Add(node);
            }
            roots.Add(c * 128);
        }
        chains["nodes"] = nodes;
        chains["scenes"]![0]!["nodes"] = roots;
        chains.Remove("animations");
        yield return ("16,384 nodes in 128 chains 128 deep", GlbWriter.Write(chains, bin));

        int vertices = (int)GlbImporter.MaxVertices;
        // Three 4-byte floats a vertex. The bytes are left at zero, which agrees with the min and
        // max of 0 written below.
        var big = new byte[vertices * 12];
        var mesh = GlbWriter.Triangle();
        mesh.Remove("animations");
        mesh["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = big.Length });
        mesh["bufferViews"] = new JsonArray(new JsonObject { ["buffer"] = 0, ["byteLength"] = big.Length });
        mesh["accessors"] = new JsonArray(new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = vertices, ["type"] = "VEC3", ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(0, 0, 0) });
        var targets = new JsonArray();
        // Whole-number division keeps the offsets, targets times vertices, within the importer's
        // limit. All targets name accessor 0, so the file stores the positions once.
        for (int t = 0; t < GlbImporter.MaxMorphOffsets / vertices; t++) targets.Add(new JsonObject { ["POSITION"] = 0 });
        mesh["meshes"]![0]!["primitives"]![0]!["targets"] = targets;
        yield return ($"{vertices:N0} vertices with {targets.Count} morph targets", GlbWriter.Write(mesh, big));

        var accessors = GlbWriter.Triangle();
        // This is the document's own array, not a copy, so adding to it changes the file written
        // below.
        var list = accessors["accessors"]!.AsArray();
        while (list.Count < GlbImporter.MaxObjects - 16) list.Add(new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = 1, ["type"] = "SCALAR" });
        yield return ($"{list.Count:N0} accessors", GlbWriter.Write(accessors, bin));

        var bufferless = GlbWriter.Triangle();
        // With no buffer view the accessor claims a huge count while the file stays small, so the
        // size of the file says nothing about the memory asked for.
        bufferless["accessors"]![0]!.AsObject().Remove("bufferView");
        bufferless["accessors"]![0]!["count"] = 30_000_000;
        yield return ("30,000,000 positions without data", GlbWriter.Write(bufferless, bin));

        var chain = GlbWriter.Triangle();
        var deep = new JsonArray();
        // One chain: node i has node i + 1 as its child, and node 7999 has none.
        for (int i = 0; i < 8000; i++) deep.Add(i + 1 < 8000 ? new JsonObject { ["children"] = new JsonArray(i + 1) } : new JsonObject());
        chain["nodes"] = deep;
        yield return ("8,000 nested nodes", GlbWriter.Write(chain, bin));

        var morphs = GlbWriter.Triangle();
        var many = new JsonArray();
        // Each target is a few bytes of JSON, but stands for a whole set of offsets from the same
        // accessor.
        for (int i = 0; i < 20_000; i++) many.Add(new JsonObject { ["POSITION"] = 0 });
        morphs["meshes"]![0]!["primitives"]![0]!["targets"] = many;
        yield return ("20,000 morph targets on one accessor", GlbWriter.Write(morphs, bin));
    }

    private static IEnumerable<(string, byte[])> Pictures()
    {
        int side = PngDecoder.MaxSide;
        var rows = new byte[side * side * 4];
        // A changing pattern instead of one flat colour; the cast keeps the low 8 bits: i = 100
        // gives 3100 >> 3 = 387, stored as 131.
        for (int i = 0; i < rows.Length; i++) rows[i] = (byte)(i * 31 >> 3);
        yield return ($"{side} x {side} RGBA, 8 bits", PngFixture.Encode(side, side, 6, 8, rows));
        // No row data is given, though a picture of this size would unpack to 8192 x 8192 x 8
        // bytes, or 512 MiB.
        yield return ("8192 x 8192 RGBA, 16 bits", PngFixture.Encode(8192, 8192, 6, 16, Array.Empty<byte>()));
    }
}
