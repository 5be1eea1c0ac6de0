using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json.Nodes;
using Platform.Animation;
using Platform.Rendering;
using SharpGLTF.Schema2;
using GMaterial = SharpGLTF.Schema2.Material;
using GMesh = SharpGLTF.Schema2.Mesh;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Models;

/// <summary>
/// Reads binary glTF (GLB, version 2, every buffer and image inside the file) into engine objects:
/// the node tree as game objects with their local transforms; meshes (one sub-mesh and material per
/// triangle primitive) on mesh renderers, or on skinned mesh renderers when the node has a skin or the
/// mesh has morph targets (named by the mesh's "targetNames", else "Shape0"...); base colour, PNG
/// texture, emission and blending of materials; and animations as clips of transform and blend-shape
/// tracks. glTF is right-handed with the model facing +Z; the engine is left-handed, so X is mirrored
/// (positions, normals, rotations, bind poses, morph offsets) and texture V is flipped. Models come from
/// outside: a file is checked against the ceilings below before it is parsed, and every way it can be
/// wrong ends in <see cref="InvalidDataException"/> with nothing of it left in the world.
/// </summary>
public static class GlbImporter
{
    /// <summary>Largest file read (a downloaded model beyond this is refused, not loaded).</summary>
    public const long MaxFileBytes = 256L << 20;

    // What a model may make of its file, whatever the file says: a small file can name huge counts, so
    // the import is bounded by what it builds, not by the bytes it reads.

    /// <summary>Largest JSON part read (the model's description, without its binary data).</summary>
    public const long MaxJsonBytes = 32L << 20;

    /// <summary>Most objects described in all: entries of the description's lists, primitives, animation channels and samplers.</summary>
    public const long MaxObjects = 1L << 16;

    /// <summary>Most nodes a model may have.</summary>
    public const int MaxNodes = 16384;

    /// <summary>Deepest nesting of nodes (a skeleton's longest chain is far shorter).</summary>
    public const int MaxNodeDepth = 128;

    /// <summary>Most vertices built over all meshes.</summary>
    public const long MaxVertices = 1L << 20;

    /// <summary>Most triangle corners built over all meshes.</summary>
    public const long MaxIndices = 3L << 21;

    /// <summary>Most triangle primitives over all meshes.</summary>
    public const int MaxPrimitives = 4096;

    /// <summary>Most morph targets of one primitive.</summary>
    public const int MaxMorphTargets = 512;

    /// <summary>Most morph offsets built (each target holds one per vertex of its mesh).</summary>
    public const long MaxMorphOffsets = 1L << 22;

    /// <summary>Most vertices placed by nodes (a mesh counts once for every node that shows it).</summary>
    public const long MaxVertexInstances = 1L << 22;

    /// <summary>Most joints bound over all skinned nodes.</summary>
    public const long MaxJointBindings = 1L << 18;

    /// <summary>Most animation keys built over all clips.</summary>
    public const long MaxAnimationKeys = 1L << 21;

    /// <summary>Most animation tracks built over all clips (a weights channel makes one per shape).</summary>
    public const int MaxAnimationTracks = 1 << 16;

    /// <summary>Most bytes of decoded textures (RGBA) one model may hold; textures beyond it are left out.</summary>
    public const long MaxTextureBytes = 128L << 20;

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>Imports a .glb file; throws <see cref="InvalidDataException"/> with the reason when it is not a usable GLB.</summary>
    public static ImportedModel Load(string path, bool asTemplate = false)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Model file not found: {path}", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"'{info.Name}' is {info.Length} bytes, more than the {MaxFileBytes} a model may have.");
        return Load(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), asTemplate);
    }

    /// <summary>Imports GLB bytes under a root object named <paramref name="name"/>.</summary>
    public static ImportedModel Load(byte[] glb, string name, bool asTemplate = false)
    {
        ArgumentNullException.ThrowIfNull(glb);
        if (glb.LongLength > MaxFileBytes) throw new InvalidDataException($"'{name}' is {glb.LongLength} bytes, more than the {MaxFileBytes} a model may have.");
        CheckHeader(glb, name);
        GlbPreflight.Check(glb, name);
        ModelRoot model;
        try
        {
            model = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a valid GLB file: {e.Message}", e);
        }
        var builder = new Builder(model, name, asTemplate);
        try
        {
            return builder.Build();
        }
        catch (Exception e)
        {
            // Half a model is worse than none: what was made goes away with the error.
            builder.Discard();
            if (e is InvalidDataException or OutOfMemoryException) throw;
            // The glTF library's readers throw what they like at data they cannot read; the caller knows one kind.
            throw new InvalidDataException($"'{name}' cannot be built: {e.Message}", e);
        }
    }

    private static void CheckHeader(byte[] glb, string name)
    {
        if (glb.Length < 20 || glb[0] != (byte)'g' || glb[1] != (byte)'l' || glb[2] != (byte)'T' || glb[3] != (byte)'F')
        {
            throw new InvalidDataException($"'{name}' is not a GLB file (binary glTF starts with \"glTF\"; a .gltf text file with separate buffers is not read).");
        }
        uint version = BitConverter.ToUInt32(glb, 4);
        if (version != 2) throw new InvalidDataException($"'{name}' is GLB version {version}; only version 2 is read.");
        uint length = BitConverter.ToUInt32(glb, 8);
        if (length > glb.Length) throw new InvalidDataException($"'{name}' is cut short: its header says {length} bytes, the file has {glb.Length}.");
    }

    private sealed class Builder
    {
        private readonly ModelRoot _model;
        private readonly string _name;
        private readonly bool _template;
        private readonly Dictionary<Node, GameObject> _objects = new();
        private readonly Dictionary<GMaterial, Material> _materials = new();
        private readonly Dictionary<SharpGLTF.Schema2.Image, Texture2D?> _textures = new();
        private readonly Dictionary<GMesh, MeshData> _meshes = new();
        private readonly List<AnimationClip> _clips = new();
        private GameObject? _root;
        private long _textureBytes;

        public Builder(ModelRoot model, string name, bool asTemplate)
        {
            _model = model;
            _name = name;
            _template = asTemplate;
        }

        private sealed record MeshData(Mesh Mesh, List<Material> Materials, MeshSkin? Shapes, List<string> ShapeNames, int HighestJoint);

        public void Discard()
        {
            // At once, not at the end of the frame: nothing may find the half-built objects meanwhile.
            if (_root is null) return;
            if (_template) EngineObject.Destroy(_root);
            else World.Current.DestroyNow(_root);
        }

        public ImportedModel Build()
        {
            _root = _template ? GameObject.CreateTemplate(_name) : new GameObject(_name);
            var scene = _model.DefaultScene ?? (_model.LogicalScenes.Count > 0 ? _model.LogicalScenes[0] : null);
            var roots = scene is not null ? scene.VisualChildren : _model.LogicalNodes.Where(n => n.VisualParent is null);
            CreateNodes(roots, _root.Transform);
            foreach (var (node, go) in _objects) AttachMesh(node, go);
            foreach (var animation in _model.LogicalAnimations) _clips.Add(Clip(animation));
            return new ImportedModel(_root, _meshes.Values.Where(m => m is not null).Select(m => m.Mesh).ToList(), _materials.Values.ToList(), _clips);
        }

        // Depth first without recursion, so that a deep chain costs no stack.
        private void CreateNodes(IEnumerable<Node> roots, Transform top)
        {
            var pending = new Stack<(Node Node, Transform Parent)>();
            foreach (var node in roots.Reverse()) pending.Push((node, top));
            while (pending.Count > 0)
            {
                var (node, parent) = pending.Pop();
                var go = CreateNode(node, parent);
                foreach (var child in node.VisualChildren.Reverse()) pending.Push((child, go.Transform));
            }
        }

        private GameObject CreateNode(Node node, Transform parent)
        {
            if (_objects.ContainsKey(node)) throw new InvalidDataException($"'{_name}': node '{NodeName(node)}' is placed twice.");
            var go = new GameObject(NodeName(node), parent);
            var local = Mirror(node.LocalMatrix);
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                go.Transform.LocalPosition = translation;
                go.Transform.LocalRotation = Rotation(rotation);
                go.Transform.LocalScale = scale;
            }
            else
            {
                Log.Warning($"'{_name}': node '{go.Name}' has a transform that is not a rotation, scale and move; it is left at rest.");
            }
            _objects[node] = go;
            return go;
        }

        private static string NodeName(Node node) => string.IsNullOrEmpty(node.Name) ? "Node" + node.LogicalIndex : node.Name;

        private void AttachMesh(Node node, GameObject go)
        {
            if (node.Mesh is null) return;
            var data = MeshOf(node.Mesh);
            if (data is null) return;
            bool skinned = node.Skin is not null && data.Shapes is not null && data.Shapes.BoneWeights.Length > 0;
            if (!skinned && data.ShapeNames.Count == 0)
            {
                go.AddComponent<MeshFilter>().Mesh = data.Mesh;
                go.AddComponent<MeshRenderer>().SharedMaterials = new List<Material>(data.Materials);
                return;
            }
            var renderer = go.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = data.Mesh;
            renderer.SharedMaterials = new List<Material>(data.Materials);
            if (skinned)
            {
                var skin = node.Skin!;
                if (data.HighestJoint >= skin.JointsCount) throw new InvalidDataException($"'{_name}': mesh '{data.Mesh.Name}' names joint {data.HighestJoint} of skin '{skin.Name}', which has {skin.JointsCount}.");
                var bones = new Transform[skin.JointsCount];
                var binds = new Matrix4x4[skin.JointsCount];
                for (int j = 0; j < skin.JointsCount; j++)
                {
                    var (joint, inverseBind) = skin.GetJoint(j);
                    bones[j] = _objects.TryGetValue(joint, out var bone) ? bone.Transform : go.Transform;
                    binds[j] = Mirror(inverseBind);
                }
                // Each skinned node gets its own skin: bind poses belong to the skin, shapes to the mesh.
                var own = new MeshSkin(data.Mesh.VertexCount) { BindPoses = binds, BoneWeights = data.Shapes!.BoneWeights };
                foreach (var shape in data.Shapes.BlendShapes) own.AddBlendShape(shape);
                renderer.Skin = own;
                renderer.Bones = bones;
                renderer.RootBone = skin.Skeleton is { } top && _objects.TryGetValue(top, out var rootBone) ? rootBone.Transform : bones.FirstOrDefault();
            }
            else
            {
                var own = new MeshSkin(data.Mesh.VertexCount);
                foreach (var shape in data.Shapes!.BlendShapes) own.AddBlendShape(shape);
                renderer.Skin = own;
            }
            var weights = node.MorphWeights ?? node.Mesh.MorphWeights;
            if (weights is not null)
            {
                for (int i = 0; i < Math.Min(weights.Count, renderer.BlendShapeCount); i++)
                {
                    if (weights[i] != 0f) renderer.SetBlendShapeWeight(i, weights[i]);
                }
            }
        }

        private MeshData? MeshOf(GMesh gmesh)
        {
            if (_meshes.TryGetValue(gmesh, out var done)) return done;
            // Sized up front: growing lists of a large mesh would briefly hold it two and three times over.
            int total = gmesh.Primitives.Where(Drawn).Sum(p => p.GetVertexAccessor("POSITION")?.Count ?? 0);
            var positions = new List<Vector3>(total);
            var normals = new List<Vector3>(total);
            var uvs = new List<Vector2>(total);
            var colors = new List<Color>(total);
            var boneWeights = new List<BoneWeight>(total);
            var parts = new List<int[]>();
            var materials = new List<Material>();
            int targets = gmesh.Primitives.Count == 0 ? 0 : gmesh.Primitives.Max(p => p.MorphTargetsCount);
            var deltas = new List<Vector3>[targets];
            var deltaNormals = new List<Vector3>[targets];
            for (int t = 0; t < targets; t++)
            {
                deltas[t] = new List<Vector3>(total);
                deltaNormals[t] = new List<Vector3>(total);
            }
            bool hasNormals = true, hasColors = false, hasJoints = false;
            int highestJoint = 0;

            foreach (var prim in gmesh.Primitives)
            {
                if (!Drawn(prim))
                {
                    Log.Warning($"'{_name}': a {prim.DrawPrimitiveType} primitive of mesh '{gmesh.Name}' is not drawn (only triangles are).");
                    continue;
                }
                var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (pos is null) continue;
                int start = positions.Count, n = pos.Count;
                foreach (var p in pos) positions.Add(MirrorVector(p));
                Append(normals, prim.GetVertexAccessor("NORMAL")?.AsVector3Array(), n, MirrorVector, ref hasNormals);
                var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                for (int i = 0; i < n; i++) uvs.Add(uv is null ? Vector2.Zero : new Vector2(uv[i].X, 1f - uv[i].Y));
                var col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
                if (col is not null) hasColors = true;
                for (int i = 0; i < n; i++) colors.Add(col is null ? Color.White : new Color(col[i].X, col[i].Y, col[i].Z, col[i].W));
                var joints = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var weights = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                if (joints is not null && weights is not null) hasJoints = true;
                for (int i = 0; i < n; i++)
                {
                    var weight = joints is null || weights is null ? BoneWeight.Single(0) : Weight(joints[i], weights[i]);
                    int low = Math.Min(Math.Min(weight.Bone0, weight.Bone1), Math.Min(weight.Bone2, weight.Bone3));
                    if (low < 0) throw new InvalidDataException($"'{_name}': mesh '{gmesh.Name}' has a joint index below zero.");
                    highestJoint = Math.Max(highestJoint, Math.Max(Math.Max(weight.Bone0, weight.Bone1), Math.Max(weight.Bone2, weight.Bone3)));
                    boneWeights.Add(weight);
                }
                for (int t = 0; t < targets; t++)
                {
                    var accessors = t < prim.MorphTargetsCount ? prim.GetMorphTargetAccessors(t) : null;
                    var dp = accessors is not null && accessors.TryGetValue("POSITION", out var a) ? a.AsVector3Array() : null;
                    var dn = accessors is not null && accessors.TryGetValue("NORMAL", out var b) ? b.AsVector3Array() : null;
                    for (int i = 0; i < n; i++)
                    {
                        deltas[t].Add(dp is null ? Vector3.Zero : MirrorVector(dp[i]));
                        deltaNormals[t].Add(dn is null ? Vector3.Zero : MirrorVector(dn[i]));
                    }
                }
                var tris = new List<int>();
                foreach (var (x, y, z) in prim.GetTriangleIndices())
                {
                    if (x >= n || y >= n || z >= n || x < 0 || y < 0 || z < 0) throw new InvalidDataException($"'{_name}': mesh '{gmesh.Name}' has a triangle index outside its {n} vertices.");
                    // Mirroring X turns glTF's counter-clockwise fronts into the engine's clockwise ones only
                    // when two corners swap places.
                    tris.Add(start + x);
                    tris.Add(start + z);
                    tris.Add(start + y);
                }
                parts.Add(tris.ToArray());
                materials.Add(prim.Material is null ? new Material("Default") : MaterialOf(prim.Material));
            }
            if (positions.Count == 0)
            {
                _meshes[gmesh] = null!;
                return null;
            }

            var mesh = new Mesh { Name = string.IsNullOrEmpty(gmesh.Name) ? "Mesh" + gmesh.LogicalIndex : gmesh.Name };
            mesh.Vertices = positions.ToArray();
            mesh.Uv = uvs.ToArray();
            if (hasColors) mesh.Colors = colors.ToArray();
            mesh.SetSubMeshes(parts);
            if (hasNormals) mesh.Normals = normals.ToArray();
            else mesh.RecalculateNormals();
            mesh.RecalculateBounds();

            var names = ShapeNames(gmesh, targets);
            MeshSkin? skin = null;
            if (targets > 0 || hasJoints)
            {
                skin = new MeshSkin(mesh.VertexCount);
                if (hasJoints) skin.BoneWeights = boneWeights.ToArray();
                for (int t = 0; t < targets; t++) skin.AddBlendShape(names[t], deltas[t].ToArray(), hasNormals ? deltaNormals[t].ToArray() : null);
            }
            var data = new MeshData(mesh, materials, skin, names, hasJoints ? highestJoint : 0);
            _meshes[gmesh] = data;
            return data;
        }

        private static bool Drawn(MeshPrimitive prim) =>
            prim.DrawPrimitiveType is SharpGLTF.Schema2.PrimitiveType.TRIANGLES or SharpGLTF.Schema2.PrimitiveType.TRIANGLE_STRIP or SharpGLTF.Schema2.PrimitiveType.TRIANGLE_FAN;

        private static void Append(List<Vector3> into, IList<Vector3>? values, int n, Func<Vector3, Vector3> convert, ref bool all)
        {
            if (values is null) all = false;
            for (int i = 0; i < n; i++) into.Add(values is null ? Vector3.Zero : convert(values[i]));
        }

        private static BoneWeight Weight(Vector4 joints, Vector4 weights)
        {
            float total = weights.X + weights.Y + weights.Z + weights.W;
            if (total <= 0f) return BoneWeight.Single((int)joints.X);
            return new BoneWeight
            {
                Bone0 = (int)joints.X, Weight0 = weights.X / total,
                Bone1 = (int)joints.Y, Weight1 = weights.Y / total,
                Bone2 = (int)joints.Z, Weight2 = weights.Z / total,
                Bone3 = (int)joints.W, Weight3 = weights.W / total,
            };
        }

        private static List<string> ShapeNames(GMesh gmesh, int targets)
        {
            var names = new List<string>();
            var fromFile = gmesh.Extras is JsonObject extras && extras["targetNames"] is JsonArray list ? list : null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int t = 0; t < targets; t++)
            {
                string? name = null;
                try
                {
                    name = fromFile is not null && t < fromFile.Count ? fromFile[t]?.GetValue<string>() : null;
                }
                catch (InvalidOperationException)
                {
                }
                if (string.IsNullOrEmpty(name)) name = "Shape" + t;
                // Shape names must be unique on a skin; a repeated name gets the target's index.
                if (!seen.Add(name))
                {
                    name += "_" + t;
                    seen.Add(name);
                }
                names.Add(name);
            }
            return names;
        }

        private Material MaterialOf(GMaterial gm)
        {
            if (_materials.TryGetValue(gm, out var done)) return done;
            var m = new Material(string.IsNullOrEmpty(gm.Name) ? "Material" + gm.LogicalIndex : gm.Name);
            if (gm.FindChannel("BaseColor") is { } baseColor)
            {
                var c = baseColor.Color;
                m.Color = new Color(c.X, c.Y, c.Z, c.W);
                if (baseColor.Texture?.PrimaryImage is { } image) m.MainTexture = TextureOf(image);
            }
            if (gm.FindChannel("Emissive") is { } emissive)
            {
                var e = emissive.Color;
                float strength = e.W > 0f ? e.W : 1f;
                if (e.X > 0f || e.Y > 0f || e.Z > 0f)
                {
                    m.EmissionEnabled = true;
                    m.EmissionColor = new Color(e.X * strength, e.Y * strength, e.Z * strength);
                }
            }
            m.Transparent = gm.Alpha == AlphaMode.BLEND;
            _materials[gm] = m;
            return m;
        }

        private Texture2D? TextureOf(SharpGLTF.Schema2.Image image)
        {
            if (_textures.TryGetValue(image, out var done)) return done;
            Texture2D? texture = null;
            var content = image.Content;
            if (content.IsPng)
            {
                var png = content.Content.ToArray();
                long bytes = PngDecoder.TryReadSize(png, out int width, out int height) ? 4L * width * height : 0;
                if (_textureBytes + bytes > MaxTextureBytes)
                {
                    Log.Warning($"'{_name}': texture '{image.Name}' ({width}x{height}) would take the model's textures past {MaxTextureBytes} bytes; drawn without it.");
                }
                else
                {
                    texture = Texture2D.FromPng(png, out var error);
                    if (texture is null) Log.Warning($"'{_name}': texture '{image.Name}' could not be read ({error}); drawn without it.");
                    else
                    {
                        texture.Name = image.Name ?? "";
                        _textureBytes += texture.Rgba.LongLength;
                    }
                }
            }
            else if (!content.IsEmpty)
            {
                Log.Warning($"'{_name}': texture '{image.Name}' is {content.MimeType}; only PNG textures are read, drawn without it.");
            }
            _textures[image] = texture;
            return texture;
        }

        private AnimationClip Clip(SharpGLTF.Schema2.Animation animation)
        {
            var clip = new AnimationClip(string.IsNullOrEmpty(animation.Name) ? "Animation" + animation.LogicalIndex : animation.Name);
            foreach (var channel in animation.Channels)
            {
                if (channel.TargetNode is not { } node || !_objects.TryGetValue(node, out var go)) continue;
                string path = PathOf(go.Transform);
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        clip.AddTrack(Vectors(path, TransformChannel.Position, channel.GetTranslationSampler(), MirrorVector));
                        break;
                    case PropertyPath.scale:
                        clip.AddTrack(Vectors(path, TransformChannel.Scale, channel.GetScaleSampler(), v => v));
                        break;
                    case PropertyPath.rotation:
                        clip.AddTrack(Rotations(path, channel.GetRotationSampler()));
                        break;
                    case PropertyPath.weights:
                        if (node.Mesh is not null && MeshOf(node.Mesh) is { } data) AddWeights(clip, path, data.ShapeNames, channel.GetMorphSampler());
                        break;
                }
            }
            return clip;
        }

        private string PathOf(Transform t)
        {
            var names = new List<string>();
            for (var at = t; at is not null && !ReferenceEquals(at, _root!.Transform); at = at.Parent) names.Add(at.GameObject.Name);
            names.Reverse();
            return string.Join("/", names);
        }

        private IEnumerable<(float Time, T Value)> Keys<T>(IAnimationSampler<T> sampler)
        {
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            {
                float last = float.NegativeInfinity;
                foreach (var (time, cubic) in sampler.GetCubicKeys())
                {
                    last = InOrder(last, time);
                    yield return (time, cubic.Value);
                }
                yield break;
            }
            T? previous = default;
            bool step = sampler.InterpolationMode == AnimationInterpolationMode.STEP, first = true;
            float latest = float.NegativeInfinity;
            foreach (var (time, value) in sampler.GetLinearKeys())
            {
                latest = InOrder(latest, time);
                // A step holds the previous value up to just before the next key.
                if (step && !first) yield return (Math.Max(0f, time - 1e-4f), previous!);
                yield return (time, value);
                previous = value;
                first = false;
            }
        }

        // Keys must come in time order: out of order they would be sorted in one at a time, at a square cost.
        private float InOrder(float previous, float time)
        {
            if (!float.IsFinite(time) || time < 0f || time < previous) throw new InvalidDataException($"'{_name}': an animation has key times that are not finite, in order and not negative.");
            return time;
        }

        private TransformTrack Vectors(string path, TransformChannel channel, IAnimationSampler<Vector3> sampler, Func<Vector3, Vector3> convert)
        {
            var track = new TransformTrack(path, channel);
            foreach (var (time, value) in Keys(sampler)) track.Key(time, convert(value));
            return track;
        }

        private TransformTrack Rotations(string path, IAnimationSampler<Quaternion> sampler)
        {
            var track = new TransformTrack(path, TransformChannel.Rotation);
            foreach (var (time, value) in Keys(sampler)) track.Key(time, MirrorRotation(value));
            return track;
        }

        private void AddWeights(AnimationClip clip, string path, List<string> names, IAnimationSampler<float[]> sampler)
        {
            var keys = Keys(sampler).ToList();
            for (int s = 0; s < names.Count; s++)
            {
                var track = new BlendShapeTrack(path, names[s]);
                foreach (var (time, weights) in keys) track.Key(time, s < weights.Length ? weights[s] : 0f);
                clip.AddTrack(track);
            }
        }
    }

    private static Vector3 MirrorVector(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Quaternion MirrorRotation(Quaternion q) => Rotation(new Quaternion(q.X, -q.Y, -q.Z, q.W));

    // A zero or broken quaternion is no turn at all; normalising it would give NaN and poison the bone.
    private static Quaternion Rotation(Quaternion q)
    {
        float length = q.Length();
        return float.IsFinite(length) && length > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static Matrix4x4 Mirror(Matrix4x4 m) => s_mirror * m * s_mirror;
}
