/*
 * Builds GLB byte arrays in memory from a JSON tree and a binary payload. `Triangle` and
 * `TriangleData` make a matching pair whose offsets and lengths must agree, and `Write` packs any
 * such pair into one container. Both return new objects on each call, so a test can damage its own
 * copy before packing. `Write` does not compare the lengths declared in the JSON with the payload.
 */
using System;
using System.IO;
using System.Text;
using System.Text.Json.Nodes;

namespace Platform.Tests;

/// <summary>Writes small GLB files from a JSON document and a binary chunk, for the importer's damaged-file cases.</summary>
public static class GlbWriter
{
    /// <summary>The binary chunk of <see cref="Triangle"/>: three float positions, then two key times and two rotations.</summary>
    public static byte[] TriangleData()
    {
        // 36 bytes are 3 positions of 3 floats, 8 are 2 key times, and 32 are 2 rotations of 4
        // floats; the sum is the 76 declared as the buffer's length.
        var bin = new byte[36 + 8 + 32];
        // Offset 12 is x of the second vertex, 28 is y of the third and 40 is the second key time,
        // giving (0,0,0), (1,0,0), (0,1,0) and times 0 and 1.
        BitConverter.GetBytes(1f).CopyTo(bin, 12);
        BitConverter.GetBytes(1f).CopyTo(bin, 28);
        BitConverter.GetBytes(1f).CopyTo(bin, 40);
        // Both rotation keys stay all zero.
        return bin;
    }

    /// <summary>One triangle on one node, with a rotation animation of that node (accessors: 0 positions, 1 times, 2 rotations).</summary>
    public static JsonObject Triangle() => new()
    {
        ["asset"] = new JsonObject { ["version"] = "2.0" },
        ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = 76 }),
        ["bufferViews"] = new JsonArray(
            new JsonObject { ["buffer"] = 0, ["byteLength"] = 36 },
            new JsonObject { ["buffer"] = 0, ["byteOffset"] = 36, ["byteLength"] = 8 },
            new JsonObject { ["buffer"] = 0, ["byteOffset"] = 44, ["byteLength"] = 32 }),
        ["accessors"] = new JsonArray(
            new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC3", ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(1, 1, 0) },
            new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = 2, ["type"] = "SCALAR", ["min"] = new JsonArray(0), ["max"] = new JsonArray(1) },
            new JsonObject { ["bufferView"] = 2, ["componentType"] = 5126, ["count"] = 2, ["type"] = "VEC4" }),
        ["meshes"] = new JsonArray(new JsonObject { ["name"] = "Tri", ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = new JsonObject { ["POSITION"] = 0 } }) }),
        ["nodes"] = new JsonArray(new JsonObject { ["name"] = "Body", ["mesh"] = 0 }),
        ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
        ["animations"] = new JsonArray(new JsonObject
        {
            ["name"] = "Turn",
            ["channels"] = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 0, ["path"] = "rotation" } }),
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = 1, ["output"] = 2 }),
        }),
    };

    public static byte[] Write(JsonObject json, byte[] bin)
    {
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        // Rounds each length up to a multiple of 4, as GLB chunks need: 5 becomes 8, while 8 stays
        // 8.
        int jsonLength = (text.Length + 3) & ~3, binLength = (bin.Length + 3) & ~3;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(0x46546C67u);
        w.Write(2u);
        // The total counts the 12-byte header and the 8-byte JSON chunk header (20), then the
        // padded JSON, then the binary chunk with its own 8 bytes if there is one.
        w.Write((uint)(20 + jsonLength + (bin.Length > 0 ? 8 + binLength : 0)));
        w.Write((uint)jsonLength);
        w.Write(0x4E4F534Au);
        w.Write(text);
        // Spaces are JSON whitespace, so the padding leaves the document's meaning unchanged.
        for (int i = text.Length; i < jsonLength; i++) w.Write((byte)' ');
        // An empty payload leaves out the whole chunk, header included, in step with the total
        // above.
        if (bin.Length > 0)
        {
            w.Write((uint)binLength);
            w.Write(0x004E4942u);
            w.Write(bin);
            for (int i = bin.Length; i < binLength; i++) w.Write((byte)0);
        }
        w.Flush();
        return ms.ToArray();
    }
}
