/*
 * Runs a chain of read-only passes over the file, where each pass checks one kind of object and
 * hands the next a small array with one entry per object, in file order. Check starts Run, which
 * validates the container, parses the JSON and calls the passes from buffers up to animations;
 * that order matters because views are measured against buffers, accessors against views, and
 * meshes, skins and animations against accessors. Items, Whole and Index do the guarded reading of
 * lists, numbers and references. A broken rule throws Refusal, which ends the whole run and leaves
 * Check as an InvalidDataException. No state outlives a call.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Platform.Models;

/// <summary>
/// Reads a GLB's container and JSON before the glTF library sees it, and refuses a file whose
/// structure cannot be right or whose import would cost more than <see cref="GlbImporter"/>'s
/// ceilings: the JSON and the number of objects it describes are bounded, every accessor must fit in
/// the bytes it names (one without a buffer view may not have more elements than the file has bytes),
/// the node tree must be a tree of bounded depth, and the vertices, indices, morph offsets,
/// primitives, joints and animation keys the import would build are totalled up front. Everything
/// here is linear in the size of the JSON, with no recursion.
/// </summary>
internal static class GlbPreflight
{
    /// <summary>
    /// Compared with a value read little-endian, so the bytes in the file stand in the reverse
    /// order of these digits.
    /// </summary>
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    /// <summary>
    /// Stride 0 means the view gave none and its elements are packed tightly. The view's own offset
    /// is not kept, since accessors are measured from the start of their view.
    /// </summary>
    private sealed record View(long Length, long Stride);

    /// <summary>
    /// What the later passes need once the byte ranges have been checked: the shape, number and
    /// component code of the elements, but not where they lie.
    /// </summary>
    private sealed record Accessor(string Type, long Count, int ComponentType);

    /// <summary>Throws <see cref="InvalidDataException"/> with the reason when the file must not be imported.</summary>
    public static void Check(byte[] glb, string name)
    {
        try
        {
            // Nothing is returned: coming back without an exception is the approval.
            Run(glb);
        }
        catch (Refusal refusal)
        {
            throw new InvalidDataException($"'{name}' is refused: {refusal.Message}");
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8 inside a JSON string shows only when the string is read.
            throw new InvalidDataException($"'{name}' is refused: its JSON cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>
    /// Carries a broken rule from whichever pass finds it straight to Check. Its message is read
    /// after "is refused: ", so a new one should continue that sentence and end with a full stop.
    /// </summary>
    private sealed class Refusal : Exception
    {
        public Refusal(string message) : base(message)
        {
        }
    }

    private static void Run(byte[] glb)
    {
        // Needs at least 20 bytes in glb: a 12-byte file header, then the 8-byte header of the
        // first chunk. The smaller of the declared and the real length wins, so bytes after the
        // declared end do not count and a header cannot claim more than was read. Lengths are long
        // because the sum of two 32-bit values may not fit in 32 bits.
        long fileLength = Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(8)), glb.Length);
        long jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        if (BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(16)) != JsonChunk) throw new Refusal("its first chunk is not JSON.");
        // Must come before the parse: it proves that jsonLength is no larger than the array, which
        // makes the slice and the casts to int below valid.
        if (20 + jsonLength > fileLength) throw new Refusal($"its JSON chunk of {jsonLength} bytes runs past the end of the file.");
        if (jsonLength > GlbImporter.MaxJsonBytes) throw new Refusal($"its JSON chunk has {jsonLength} bytes; at most {GlbImporter.MaxJsonBytes} are read.");
        long binLength = 0;
        long binAt = 20 + jsonLength;
        // The binary chunk is optional. With 100 bytes of JSON its length is at 120, its type at
        // 124 and its data from 128. If there is no such chunk, binLength stays 0 and a buffer
        // without a uri can only have length 0.
        if (binAt + 8 <= fileLength && BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan((int)binAt + 4)) == BinChunk)
        {
            binLength = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan((int)binAt));
            if (binAt + 8 + binLength > fileLength) throw new Refusal($"its binary chunk of {binLength} bytes runs past the end of the file.");
        }

        JsonDocument document;
        try
        {
            // The document reads from glb in place rather than from a copy, so the array must not
            // change while the passes run. Nesting beyond 64 levels raises a JsonException and so
            // becomes a refusal too.
            document = JsonDocument.Parse(glb.AsMemory(20, (int)jsonLength), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new Refusal("its JSON is not valid: " + e.Message);
        }
        // Elements are valid only until the document is disposed, so every pass runs inside this
        // block and the arrays they hand on hold plain values, not elements.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new Refusal("its JSON is not an object.");
            // Comes first because the later passes copy lists into memory and allocate an array
            // per kind of object; this bounds the top-level lists before that happens.
            Counts(root);
            var buffers = Buffers(root, binLength, fileLength);
            var views = Views(root, buffers);
            var accessors = Accessors(root, views, fileLength);
            var meshes = Meshes(root, accessors);
            var skins = Skins(root, accessors);
            Nodes(root, meshes, skins);
            Animations(root, accessors, meshes);
        }
    }

    // Each object the JSON describes costs the glTF library a few kilobytes to read, whether used or not.
    private static void Counts(JsonElement root)
    {
        long total = 0;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Array) continue;
            // Top-level lists count whatever their name, so an unknown one uses up the allowance
            // as well.
            total += property.Value.GetArrayLength();
            if (property.Name is "meshes" or "animations")
            {
                foreach (var item in property.Value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Object) continue;
                    foreach (var inner in item.EnumerateObject())
                    {
                        // Primitives, samplers and channels sit one level down, so the lists
                        // inside each mesh and animation are added: two meshes with three
                        // primitives each give 2 + 6 = 8.
                        if (inner.Value.ValueKind == JsonValueKind.Array) total += inner.Value.GetArrayLength();
                    }
                }
            }
            if (total > GlbImporter.MaxObjects) throw new Refusal($"it describes more than {GlbImporter.MaxObjects} objects (accessors, materials, nodes, primitives and the like).");
        }
    }

    /// <summary>
    /// Returns the declared length of each buffer, which is the limit that Views holds its ranges
    /// to.
    /// </summary>
    private static long[] Buffers(JsonElement root, long binLength, long fileLength)
    {
        var list = Items(root, "buffers");
        var lengths = new long[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var buffer = list[i];
            // Read before the uri test because Whole refuses an entry that is not an object, while
            // TryGetProperty would throw on it.
            long length = Whole(buffer, "byteLength", $"buffers[{i}]", required: true);
            bool inFile = !buffer.TryGetProperty("uri", out _);
            // A buffer without a uri lives in the binary chunk. One with a uri is held to the size
            // of the whole file, since data embedded in the JSON as text cannot decode to more
            // bytes than that.
            long holds = inFile ? binLength : fileLength;
            if (inFile && i != 0) throw new Refusal($"buffer {i} has no address, and only the first buffer is the file's binary chunk.");
            // A shorter buffer is fine, as the chunk may end in padding: 10 declared bytes fit a
            // chunk of 12.
            if (length > holds) throw new Refusal($"buffer {i} says it has {length} bytes; the file holds {holds}.");
            lengths[i] = length;
        }
        return lengths;
    }

    /// <summary>
    /// Turns each view into its length and stride after proving that it lies inside its buffer, so
    /// Accessors need only compare with the view.
    /// </summary>
    private static View[] Views(JsonElement root, long[] buffers)
    {
        var list = Items(root, "bufferViews");
        var views = new View[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var view = list[i];
            string at = $"bufferViews[{i}]";
            int buffer = Index(view, "buffer", buffers.Length, at, required: true);
            long offset = Whole(view, "byteOffset", at);
            long length = Whole(view, "byteLength", at, required: true);
            long stride = Whole(view, "byteStride", at);
            // Both terms are at most uint.MaxValue, so the sum cannot overflow. Offset 8 with
            // length 40 just fits a buffer of 48 bytes; length 41 is refused.
            if (offset + length > buffers[buffer]) throw new Refusal($"buffer view {i} ends at byte {offset + length} of buffer {buffer}, which has {buffers[buffer]}.");
            // glTF allows strides from 4 to 252. Zero is let through because Whole also returns it
            // when the property is missing.
            if (stride != 0 && (stride < 4 || stride > 252)) throw new Refusal($"buffer view {i} has a stride of {stride} bytes.");
            views[i] = new View(length, stride);
        }
        return views;
    }

    /// <summary>
    /// Works out the bytes each accessor needs from its type, component size and count. Meshes,
    /// Skins and Animations then trust the counts in the returned records.
    /// </summary>
    private static Accessor[] Accessors(JsonElement root, View[] views, long fileLength)
    {
        var list = Items(root, "accessors");
        var accessors = new Accessor[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var accessor = list[i];
            string at = $"accessors[{i}]";
            string type = accessor.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            int components = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT2" => 4, "MAT3" => 9, "MAT4" => 16, _ => 0 };
            if (components == 0) throw new Refusal($"accessor {i} has the element type \"{type}\", which is not a glTF type.");
            int componentType = (int)Whole(accessor, "componentType", at, required: true);
            // Bytes per component for the glTF codes; 0 marks a code outside the list and is
            // refused just below.
            int size = componentType switch { 5120 or 5121 => 1, 5122 or 5123 => 2, 5125 or 5126 => 4, _ => 0 };
            if (size == 0) throw new Refusal($"accessor {i} has the component type {componentType}, which is not a glTF type.");
            long count = Whole(accessor, "count", at, required: true);
            if (count < 1) throw new Refusal($"accessor {i} has {count} elements.");
            long element = (long)components * size;
            if (accessor.TryGetProperty("bufferView", out _))
            {
                var view = views[Index(accessor, "bufferView", views.Length, at, required: true)];
                long offset = Whole(accessor, "byteOffset", at);
                long stride = view.Stride != 0 ? view.Stride : element;
                // The last element needs only its own bytes, not a full stride. Ten VEC3 floats at
                // offset 12 with stride 32 need 12 + 32 * 9 + 12 = 312 bytes. With stride at most
                // 252 and count at most uint.MaxValue, this stays far inside a long.
                long needed = offset + stride * (count - 1) + element;
                if (needed > view.Length) throw new Refusal($"accessor {i} needs {needed} bytes for its {count} elements; its buffer view has {view.Length}.");
            }
            else if (count > fileLength)
            {
                // glTF reads an accessor without a buffer view as zeros, so no byte range limits
                // its count and a tiny file could ask for billions of elements.
                throw new Refusal($"accessor {i} has {count} elements and no data; a file of {fileLength} bytes cannot mean that many.");
            }
            if (accessor.TryGetProperty("sparse", out var sparse))
            {
                // Sparse data replaces some elements of the accessor, so it must change at least
                // one and no more than there are. It is checked with or without a buffer view for
                // the base values.
                long changed = Whole(sparse, "count", at + ".sparse", required: true);
                if (changed < 1 || changed > count) throw new Refusal($"accessor {i} changes {changed} of its {count} elements.");
                // Indices may be as narrow as one byte; the values' size is exact.
                foreach (var (part, width) in new[] { ("indices", 1L), ("values", element) })
                {
                    if (!sparse.TryGetProperty(part, out var p)) throw new Refusal($"accessor {i} has sparse data without {part}.");
                    var view = views[Index(p, "bufferView", views.Length, $"{at}.sparse.{part}", required: true)];
                    // Five changed VEC3 floats need at least 5 bytes of indices and 5 * 12 = 60
                    // bytes of values, each counted from the part's own offset in its view.
                    long needed = Whole(p, "byteOffset", $"{at}.sparse.{part}") + changed * width;
                    if (needed > view.Length) throw new Refusal($"accessor {i} needs {needed} bytes of sparse {part}; its buffer view has {view.Length}.");
                }
            }
            accessors[i] = new Accessor(type, count, componentType);
        }
        return accessors;
    }

    // Per mesh: the vertices it is built with and its morph target count.
    private static (long Vertices, int Targets)[] Meshes(JsonElement root, Accessor[] accessors)
    {
        var list = Items(root, "meshes");
        var meshes = new (long, int)[list.Count];
        long vertices = 0, indices = 0, offsets = 0, primitives = 0;
        for (int m = 0; m < list.Count; m++)
        {
            var parts = Items(list[m], "primitives");
            primitives += parts.Count;
            // The running total is tested before the primitives of this mesh are walked, so an
            // oversized list is refused without checking its entries.
            if (primitives > GlbImporter.MaxPrimitives) throw new Refusal($"it has more than {GlbImporter.MaxPrimitives} mesh primitives.");
            long meshVertices = 0;
            int targets = 0;
            for (int p = 0; p < parts.Count; p++)
            {
                var prim = parts[p];
                string at = $"meshes[{m}].primitives[{p}]";
                // A missing mode means triangles, which is 4 in glTF. Whole would return 0 for it,
                // which means points, hence the separate test.
                long mode = prim.TryGetProperty("mode", out _) ? Whole(prim, "mode", at) : 4;
                if (!prim.TryGetProperty("attributes", out var attributes) || attributes.ValueKind != JsonValueKind.Object) throw new Refusal($"{at} has no attributes.");
                // Stays -1 when the primitive has no positions. The counts of its attributes are
                // then not compared, and it adds no vertices or indices to the totals.
                long n = -1;
                if (attributes.TryGetProperty("POSITION", out _))
                {
                    var position = accessors[Index(attributes, "POSITION", accessors.Length, at + ".attributes", required: true)];
                    if (position.Type != "VEC3" || position.ComponentType != 5126) throw new Refusal($"{at} has positions that are not three floats.");
                    n = position.Count;
                }
                foreach (var attribute in attributes.EnumerateObject())
                {
                    var accessor = accessors[Index(attributes, attribute.Name, accessors.Length, at + ".attributes", required: true)];
                    Expect(accessor, attribute.Name, at);
                    // Attributes run in parallel with the positions, one value per vertex, so a
                    // different count would leave vertices without a value or values without a
                    // vertex.
                    if (n >= 0 && accessor.Count != n) throw new Refusal($"{at} has {accessor.Count} {attribute.Name} values for {n} vertices.");
                }
                var targetList = Items(prim, "targets");
                if (targetList.Count > GlbImporter.MaxMorphTargets) throw new Refusal($"{at} has {targetList.Count} morph targets; at most {GlbImporter.MaxMorphTargets} are read.");
                for (int t = 0; t < targetList.Count; t++)
                {
                    if (targetList[t].ValueKind != JsonValueKind.Object) throw new Refusal($"{at} has a morph target that is not an object.");
                    foreach (var attribute in targetList[t].EnumerateObject())
                    {
                        var accessor = accessors[Index(targetList[t], attribute.Name, accessors.Length, $"{at}.targets[{t}]", required: true)];
                        // The "or" joins the names into one pattern, so the type test applies to
                        // all three. A morph target's TANGENT is VEC3, unlike the VEC4 of the base
                        // attribute, because it moves only the direction.
                        if (attribute.Name is "POSITION" or "NORMAL" or "TANGENT" && accessor.Type != "VEC3") throw new Refusal($"{at} has a morph target {attribute.Name} that is not VEC3.");
                        if (n >= 0 && accessor.Count != n) throw new Refusal($"{at} has a morph target with {accessor.Count} values for {n} vertices.");
                    }
                }
                // Without indices the vertices are used in order, so each counts as one index.
                long indexCount = n < 0 ? 0 : n;
                if (prim.TryGetProperty("indices", out _))
                {
                    var index = accessors[Index(prim, "indices", accessors.Length, at, required: true)];
                    if (index.Type != "SCALAR" || index.ComponentType is not (5121 or 5123 or 5125)) throw new Refusal($"{at} has indices that are not unsigned whole numbers.");
                    indexCount = index.Count;
                }
                // Every primitive's targets widen the mesh's shapes, but only triangles add vertices.
                targets = Math.Max(targets, targetList.Count);
                // Modes 4, 5 and 6 are triangle lists, strips and fans. Points and lines have been
                // validated by now but add nothing to the sums.
                if (n < 0 || mode is not (4 or 5 or 6)) continue;
                meshVertices += n;
                // A strip or fan of k indices makes k - 2 triangles of three corners, so 6 indices
                // count as 12. Max keeps a strip of one index from lowering the total.
                indices += mode == 4 ? indexCount : 3 * Math.Max(0, indexCount - 2);
            }
            meshes[m] = (meshVertices, targets);
            vertices += meshVertices;
            // The mesh's largest target count applies to all its vertices. Primitives of 100 and
            // 50 vertices with 3 and 0 targets give 150 * 3 = 450 offsets.
            offsets += meshVertices * targets;
            if (vertices > GlbImporter.MaxVertices) throw new Refusal($"its meshes have more than {GlbImporter.MaxVertices} vertices.");
            if (indices > GlbImporter.MaxIndices) throw new Refusal($"its meshes have more than {GlbImporter.MaxIndices} triangle corners.");
            if (offsets > GlbImporter.MaxMorphOffsets) throw new Refusal($"its morph targets move more than {GlbImporter.MaxMorphOffsets} vertices in all.");
        }
        return meshes;
    }

    /// <summary>
    /// Checks the element type only, not the component type. A name without a rule, such as COLOR_1
    /// or a custom attribute, passes with whatever type it has.
    /// </summary>
    private static void Expect(Accessor accessor, string attribute, string at)
    {
        bool fits = attribute switch
        {
            "POSITION" or "NORMAL" => accessor.Type == "VEC3",
            "TANGENT" => accessor.Type == "VEC4",
            "COLOR_0" => accessor.Type is "VEC3" or "VEC4",
            "JOINTS_0" or "WEIGHTS_0" => accessor.Type == "VEC4",
            _ when attribute.StartsWith("TEXCOORD_", StringComparison.Ordinal) => accessor.Type == "VEC2",
            _ => true,
        };
        if (!fits) throw new Refusal($"{at} has a {attribute} of type {accessor.Type}.");
    }

    /// <summary>
    /// Returns the number of joints per skin, which Nodes adds up for each node that uses the skin.
    /// </summary>
    private static int[] Skins(JsonElement root, Accessor[] accessors)
    {
        var list = Items(root, "skins");
        var joints = new int[list.Count];
        for (int s = 0; s < list.Count; s++)
        {
            var skin = list[s];
            var jointList = Items(skin, "joints");
            if (jointList.Count == 0) throw new Refusal($"skin {s} has no joints.");
            if (skin.TryGetProperty("inverseBindMatrices", out _))
            {
                var binds = accessors[Index(skin, "inverseBindMatrices", accessors.Length, $"skins[{s}]", required: true)];
                // Bind matrices pair with joints by position, so there must be one for each joint;
                // extra ones are accepted. A skin may also leave them out altogether.
                if (binds.Type != "MAT4" || binds.Count < jointList.Count) throw new Refusal($"skin {s} has {binds.Count} {binds.Type} bind matrices for {jointList.Count} joints.");
            }
            joints[s] = jointList.Count;
        }
        return joints;
    }

    private static void Nodes(JsonElement root, (long Vertices, int Targets)[] meshes, int[] skins)
    {
        var list = Items(root, "nodes");
        int count = list.Count;
        // Comes before the per-node arrays are allocated, so their size is bounded.
        if (count > GlbImporter.MaxNodes) throw new Refusal($"it has {count} nodes; at most {GlbImporter.MaxNodes} are read.");
        var parent = new int[count];
        // -1 marks a node that no other node has claimed as a child. Those still at -1 after the
        // loop are the roots.
        Array.Fill(parent, -1);
        var children = new List<int>[count];
        long instanced = 0, bound = 0;
        for (int i = 0; i < count; i++)
        {
            var node = list[i];
            string at = $"nodes[{i}]";
            if (node.ValueKind != JsonValueKind.Object) throw new Refusal($"node {i} is not an object.");
            var kids = Items(node, "children");
            children[i] = new List<int>(kids.Count);
            for (int k = 0; k < kids.Count; k++)
            {
                // Children are bare numbers rather than named properties, so Index cannot read
                // them and the range is tested here.
                if (kids[k].ValueKind != JsonValueKind.Number || !kids[k].TryGetInt32(out int child) || child < 0 || child >= count) throw new Refusal($"node {i} has a child that is not a node.");
                // Refusing a second parent means the walk below can reach a node only once, and so
                // must end. It also catches one child listed twice under the same parent and a
                // node that lists itself.
                if (parent[child] >= 0 || child == i) throw new Refusal($"node {child} is a child twice (the nodes do not form a tree).");
                parent[child] = i;
                children[i].Add(child);
            }
            if (node.TryGetProperty("mesh", out _))
            {
                // Counted per use, not per mesh: a mesh of 1000 vertices placed by three nodes
                // adds 3000.
                instanced += meshes[Index(node, "mesh", meshes.Length, at, required: true)].Vertices;
                if (instanced > GlbImporter.MaxVertexInstances) throw new Refusal($"its nodes place more than {GlbImporter.MaxVertexInstances} vertices.");
            }
            if (node.TryGetProperty("skin", out _))
            {
                bound += skins[Index(node, "skin", skins.Length, at, required: true)];
                if (bound > GlbImporter.MaxJointBindings) throw new Refusal($"its skinned nodes bind more than {GlbImporter.MaxJointBindings} joints.");
            }
        }
        // Walk down from the roots without recursion; a node never reached sits in a loop.
        var depth = new int[count];
        var pending = new Stack<int>();
        int reached = 0;
        for (int i = 0; i < count; i++)
        {
            if (parent[i] >= 0) continue;
            // Roots have depth 1, so the limit counts nodes along a path, not the links between
            // them.
            depth[i] = 1;
            pending.Push(i);
        }
        while (pending.Count > 0)
        {
            int at = pending.Pop();
            reached++;
            if (depth[at] > GlbImporter.MaxNodeDepth) throw new Refusal($"its nodes are nested more than {GlbImporter.MaxNodeDepth} deep.");
            foreach (int child in children[at])
            {
                depth[child] = depth[at] + 1;
                pending.Push(child);
            }
        }
        // If node 0 has child 1 and node 1 has child 0, both have a parent, neither is pushed as a
        // root, and the walk reaches 0 of 2.
        if (reached != count) throw new Refusal("its nodes are children of each other in a loop.");
        foreach (var scene in Items(root, "scenes"))
        {
            foreach (var entry in Items(scene, "nodes"))
            {
                if (entry.ValueKind != JsonValueKind.Number || !entry.TryGetInt32(out int n) || n < 0 || n >= count) throw new Refusal("a scene lists a node that does not exist.");
            }
        }
    }

    /// <summary>
    /// Must run after Nodes, which has proved that each node is an object, so the node's mesh can
    /// be looked up directly here.
    /// </summary>
    private static void Animations(JsonElement root, Accessor[] accessors, (long Vertices, int Targets)[] meshes)
    {
        var nodes = Items(root, "nodes");
        long keys = 0, tracks = 0;
        var list = Items(root, "animations");
        for (int a = 0; a < list.Count; a++)
        {
            var samplers = Items(list[a], "samplers");
            var channels = Items(list[a], "channels");
            for (int c = 0; c < channels.Count; c++)
            {
                var channel = channels[c];
                string at = $"animations[{a}].channels[{c}]";
                // Samplers are checked through the channels that use them, so one shared by two
                // channels is checked twice and its keys are counted twice.
                var sampler = samplers[Index(channel, "sampler", samplers.Count, at, required: true)];
                if (!channel.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.Object) throw new Refusal($"{at} has no target.");
                if (!target.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String) throw new Refusal($"{at} has a target without a \"path\".");
                string path = p.GetString()!;
                if (path is not ("translation" or "rotation" or "scale" or "weights")) throw new Refusal($"{at} animates \"{path}\", which is not a node property.");
                var input = accessors[Index(sampler, "input", accessors.Length, $"animations[{a}].sampler", required: true)];
                var output = accessors[Index(sampler, "output", accessors.Length, $"animations[{a}].sampler", required: true)];
                if (input.Type != "SCALAR" || input.ComponentType != 5126) throw new Refusal($"{at} has key times that are not floats.");
                // A weight is a single number, so a weights channel stores several scalars per
                // key, one for each morph target.
                string wanted = path switch { "rotation" => "VEC4", "weights" => "SCALAR", _ => "VEC3" };
                if (output.Type != wanted) throw new Refusal($"{at} animates {path} with {output.Type} values; {wanted} is needed.");
                string interpolation = sampler.TryGetProperty("interpolation", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "LINEAR";
                if (interpolation is not ("LINEAR" or "STEP" or "CUBICSPLINE")) throw new Refusal($"{at} has the interpolation \"{interpolation}\".");
                // CUBICSPLINE stores an in-tangent, a value and an out-tangent for each key.
                long perKey = interpolation == "CUBICSPLINE" ? 3 : 1;
                // Remains 1 unless a weights channel names a node whose mesh has more than one
                // morph target.
                long shapes = 1;
                if (path == "weights" && target.TryGetProperty("node", out _))
                {
                    var node = nodes[Index(target, "node", nodes.Count, at + ".target", required: true)];
                    if (node.TryGetProperty("mesh", out _)) shapes = Math.Max(1, meshes[Index(node, "mesh", meshes.Length, "node", required: true)].Targets);
                }
                // Ten cubic keys on a mesh with 4 targets need 10 * 3 * 4 = 120 values. More than
                // needed is accepted.
                if (output.Count < input.Count * perKey * (path == "weights" ? shapes : 1)) throw new Refusal($"{at} has {output.Count} values for {input.Count} keys.");
                // A stepped key becomes two keys; a weights channel one track per shape.
                keys += input.Count * (interpolation == "STEP" ? 2 : 1) * shapes;
                // With STEP, 10 keys on 4 targets add 10 * 2 * 4 = 80 keys and 4 tracks.
                tracks += shapes;
                if (keys > GlbImporter.MaxAnimationKeys) throw new Refusal($"its animations have more than {GlbImporter.MaxAnimationKeys} keys.");
                if (tracks > GlbImporter.MaxAnimationTracks) throw new Refusal($"its animations have more than {GlbImporter.MaxAnimationTracks} tracks.");
            }
        }
    }

    /// <summary>
    /// A missing property gives an empty list, so callers can loop without a test, but one that is
    /// present and not an array, null included, is refused. The kind of the entries is left to the
    /// caller.
    /// </summary>
    private static List<JsonElement> Items(JsonElement parent, string property)
    {
        var items = new List<JsonElement>();
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(property, out var value)) return items;
        if (value.ValueKind != JsonValueKind.Array) throw new Refusal($"\"{property}\" is not a list.");
        foreach (var item in value.EnumerateArray()) items.Add(item);
        return items;
    }

    /// <summary>
    /// Returns 0 for a missing optional property, so a caller for whom 0 and absent differ must
    /// test for the property first.
    /// </summary>
    private static long Whole(JsonElement parent, string property, string at, bool required = false)
    {
        if (parent.ValueKind != JsonValueKind.Object) throw new Refusal($"{at} is not an object.");
        if (!parent.TryGetProperty(property, out var value))
        {
            if (required) throw new Refusal($"{at} has no \"{property}\".");
            return 0;
        }
        // Numbers written with a fraction or an exponent, such as 1.0, fail TryGetInt64 and are
        // refused. The upper limit keeps the callers' sums and products of sizes inside a long.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n) || n < 0 || n > uint.MaxValue) throw new Refusal($"{at}.{property} is not a whole number of a usable size.");
        return n;
    }

    /// <summary>
    /// Reads a reference into a list of count items. Callers pass required: true, because a missing
    /// property would otherwise come back as 0 and point at the first item.
    /// </summary>
    private static int Index(JsonElement parent, string property, int count, string at, bool required = false)
    {
        long n = Whole(parent, property, at, required);
        // With an empty list every reference is refused here. Passing the test also proves that n
        // fits in an int.
        if (n >= count) throw new Refusal($"{at}.{property} is {n}, and there are {count}.");
        return (int)n;
    }
}
