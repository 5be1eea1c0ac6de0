/*
 * Builds a skinned, animated humanoid in memory with SharpGLTF and saves it as one GLB file. Main
 * creates the bone nodes from s_Bones, then fills two MeshParts, face and body, with geometry in
 * model space, each vertex tied to one bone by its index in s_Bones. MeshParts.Write turns the
 * collected lists into glTF primitives and asks Delta for the blend shape offsets, which depend on
 * the Tag stored with each vertex. Clips then describes the animations as poses in degrees, and
 * Clip.Write converts them to rotation channels on the same nodes. The bone table is shared by the
 * mesh, the skin and the clips, so its names and order tie them together.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Tools.DefaultAvatar;

/// <summary>
/// Writes the default avatar of the conversation scene: a low-poly humanoid (about 1.8 m, facing +Z)
/// on a skeleton whose bones carry the humanoid names ("Hips", "Spine", "Chest", "Neck", "Head",
/// "LeftUpperArm"...), a "Face" mesh bound to the head whose blend shapes are "viseme_sil" and the
/// 14 visemes after it, then the expression shapes, a "Body" mesh, and the clips the body animation
/// plays (idle, talking, hello, goodbye, four emotion idles and the gestures). Every clip keys every
/// bone, so a clip never leaves a limb where another one put it.
/// Run by hand: dotnet run --project tools/DefaultAvatar [output.glb]
/// </summary>
public static class Program
{
    /// <summary>Blend shapes of the face, in order: silence, the 14 visemes, then the expressions.</summary>
    public static readonly string[] Shapes =
    {
        "viseme_sil", "viseme_PP", "viseme_FF", "viseme_TH", "viseme_DD", "viseme_kk", "viseme_CH", "viseme_SS",
        "viseme_nn", "viseme_RR", "viseme_aa", "viseme_E", "viseme_I", "viseme_O", "viseme_U",
        "browInnerUp", "browDown", "browOuterUp", "eyesWide", "eyesSquint", "mouthSmile", "mouthFrown", "noseSneer", "jawOpen",
    };

    // Mouth pose per viseme: open, wide, round, press, lower lip tucked (FF).
    private static readonly Dictionary<string, (float Open, float Wide, float Round, float Press, float Tuck)> s_Visemes = new()
    {
        ["viseme_sil"] = (0f, 0f, 0f, 0f, 0f),
        ["viseme_PP"] = (0f, 0f, 0f, 1f, 0f),
        ["viseme_FF"] = (0.15f, 0.1f, 0f, 0f, 1f),
        ["viseme_TH"] = (0.25f, 0.1f, 0f, 0f, 0f),
        ["viseme_DD"] = (0.3f, 0.2f, 0f, 0f, 0f),
        ["viseme_kk"] = (0.35f, 0.1f, 0f, 0f, 0f),
        ["viseme_CH"] = (0.25f, 0f, 0.5f, 0f, 0f),
        ["viseme_SS"] = (0.1f, 0.4f, 0f, 0f, 0f),
        ["viseme_nn"] = (0.25f, 0.15f, 0f, 0f, 0f),
        ["viseme_RR"] = (0.25f, 0f, 0.4f, 0f, 0f),
        ["viseme_aa"] = (1f, 0.1f, 0f, 0f, 0f),
        ["viseme_E"] = (0.5f, 0.5f, 0f, 0f, 0f),
        ["viseme_I"] = (0.3f, 0.7f, 0f, 0f, 0f),
        ["viseme_O"] = (0.6f, 0f, 0.8f, 0f, 0f),
        ["viseme_U"] = (0.3f, 0f, 1f, 0f, 0f),
        ["jawOpen"] = (1f, 0f, 0f, 0f, 0f),
    };

    /// <summary>
    /// Offsets are in metres from the parent joint. A parent must stand before its children,
    /// because Main looks the parent's node up while walking the table. The row number is also the
    /// joint index written into the vertices.
    /// </summary>
    private static readonly (string Name, string? Parent, Vector3 Offset)[] s_Bones =
    {
        ("Hips", null, new Vector3(0f, 0.95f, 0f)),
        ("Spine", "Hips", new Vector3(0f, 0.12f, 0f)),
        ("Chest", "Spine", new Vector3(0f, 0.18f, 0f)),
        ("Neck", "Chest", new Vector3(0f, 0.22f, 0f)),
        ("Head", "Neck", new Vector3(0f, 0.08f, 0f)),
        ("LeftUpperArm", "Chest", new Vector3(0.2f, 0.17f, 0f)),
        ("LeftLowerArm", "LeftUpperArm", new Vector3(0f, -0.27f, 0f)),
        ("LeftHand", "LeftLowerArm", new Vector3(0f, -0.25f, 0f)),
        ("RightUpperArm", "Chest", new Vector3(-0.2f, 0.17f, 0f)),
        ("RightLowerArm", "RightUpperArm", new Vector3(0f, -0.27f, 0f)),
        ("RightHand", "RightLowerArm", new Vector3(0f, -0.25f, 0f)),
        ("LeftUpperLeg", "Hips", new Vector3(0.09f, -0.05f, 0f)),
        ("LeftLowerLeg", "LeftUpperLeg", new Vector3(0f, -0.42f, 0f)),
        ("LeftFoot", "LeftLowerLeg", new Vector3(0f, -0.42f, 0f)),
        ("RightUpperLeg", "Hips", new Vector3(-0.09f, -0.05f, 0f)),
        ("RightLowerLeg", "RightUpperLeg", new Vector3(0f, -0.42f, 0f)),
        ("RightFoot", "RightLowerLeg", new Vector3(0f, -0.42f, 0f)),
    };

    /// <summary>
    /// The keys are both the material names in the file and the part names the builders pass to
    /// MeshParts.Part. A part whose name has no entry here makes MeshParts.Write throw on the
    /// lookup.
    /// </summary>
    private static readonly Dictionary<string, Vector4> s_Colors = new()
    {
        ["Skin"] = new Vector4(0.93f, 0.76f, 0.64f, 1f),
        ["Hair"] = new Vector4(0.22f, 0.14f, 0.08f, 1f),
        ["Eyes"] = new Vector4(0.06f, 0.06f, 0.08f, 1f),
        ["Brows"] = new Vector4(0.2f, 0.12f, 0.06f, 1f),
        ["Lips"] = new Vector4(0.72f, 0.34f, 0.34f, 1f),
        ["MouthInside"] = new Vector4(0.22f, 0.05f, 0.06f, 1f),
        ["Shirt"] = new Vector4(0.2f, 0.42f, 0.62f, 1f),
        ["Trousers"] = new Vector4(0.18f, 0.18f, 0.22f, 1f),
        ["Shoes"] = new Vector4(0.1f, 0.08f, 0.07f, 1f),
    };

    // The head, as the face is built around it (model space).
    private static readonly Vector3 s_HeadCenter = new(0f, 1.66f, 0f);
    /// <summary>
    /// Half-extents, so the crown lies at 1.66 + 0.138 = 1.798 m. SurfaceZ derives the depth of the
    /// features from these radii, so changing them moves the eyes, brows, nose and mouth along with
    /// the skin.
    /// </summary>
    private static readonly Vector3 s_HeadRadii = new(0.12f, 0.138f, 0.125f);
    /// <summary>
    /// The mouth line. Mouth also measures the chin from it, but the limits there (such as y = 1.5)
    /// are absolute heights and have to be moved by hand if the head or mouth moves.
    /// </summary>
    private const float k_MouthY = 1.6f;
    private const float k_EyeY = 1.688f;

    public static int Main(string[] args)
    {
        // The default path is relative to the current directory, so it lands in the game's content
        // folder when the tool is run from the directory that holds "game".
        string output = args.Length > 0 ? args[0] : Path.Combine("game", "content", "Avatars", "DefaultAvatar.glb");
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        // The face comes first: the character's face components take the first skinned mesh below it.
        var faceNode = scene.CreateNode("Face");
        var bodyNode = scene.CreateNode("Body");
        var nodes = new Dictionary<string, Node>();
        // Joint positions in model space. Adding offsets is enough because no bone has a rest
        // rotation or scale: LeftHand ends at y = 0.95 + 0.12 + 0.18 + 0.17 - 0.27 - 0.25 = 0.90.
        var world = new Dictionary<string, Vector3>();
        foreach (var (name, parent, offset) in s_Bones)
        {
            var node = parent is null ? scene.CreateNode(name) : nodes[parent].CreateNode(name);
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, offset);
            nodes[name] = node;
            world[name] = (parent is null ? Vector3.Zero : world[parent]) + offset;
        }
        var joints = s_Bones.Select(b => b.Name).ToList();
        // An unknown bone name gives -1 here and no exception, so names passed by the builders
        // must match s_Bones exactly.
        int J(string bone) => joints.IndexOf(bone);

        var face = new MeshParts();
        BuildFace(face, J("Head"));
        var body = new MeshParts();
        BuildBody(body, J, world);

        var materials = s_Colors.ToDictionary(c => c.Key, c =>
        {
            var m = model.CreateMaterial(c.Key);
            m.InitializePBRMetallicRoughness();
            // The channel is a struct and needs a local variable before its Color can be set; the
            // setter still changes the material behind it.
            var baseColor = m.FindChannel("BaseColor")!.Value;
            baseColor.Color = c.Value;
            return m;
        });
        // Passing Shapes gives the face its morph targets; the body gets an empty list and
        // therefore has none.
        faceNode.Mesh = face.Write(model, "Face", materials, Shapes);
        bodyNode.Mesh = body.Write(model, "Body", materials, Array.Empty<string>());
        var skin = model.CreateSkin("Rig");
        // The joints are bound in s_Bones order, the same order J uses for vertex indices; a
        // different order would attach vertices to the wrong bones. Binding takes the nodes'
        // current transforms as the rest pose, so it must come after the offsets are set. The
        // identity matrix fits because the vertices are already in model space.
        skin.BindJoints(Matrix4x4.Identity, s_Bones.Select(b => nodes[b.Name]).ToArray());
        faceNode.Skin = skin;
        bodyNode.Skin = skin;

        foreach (var clip in Clips.All()) clip.Write(model, nodes);

        // The path is made absolute first, since a bare file name has an empty directory part that
        // CreateDirectory would reject. An existing folder is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        model.SaveGLB(output);
        Console.WriteLine($"wrote {output} ({new FileInfo(output).Length} bytes, {Shapes.Length} blend shapes, {model.LogicalAnimations.Count} clips)");
        return 0;
    }

    // ------------------------------------------------------------------ face

    private enum Role
    {
        /// <summary>
        /// On the face, just the chin area of this role moves, and only for the shapes listed in
        /// s_Visemes. The body boxes carry it too, without effect, as the body has no shapes.
        /// </summary>
        Skin,
        Eye,
        Brow,
        LipOuter,
        LipInner,
        /// <summary>
        /// The rim of the dark area behind the lips. It takes the same offsets as LipInner at the
        /// same angle, so the two edges stay together in each shape.
        /// </summary>
        MouthInside,
        MouthCenter,
        Nose,
        /// <summary>
        /// No shape moves it: both Delta and Mouth give zero for this role.
        /// </summary>
        Hair,
    }

    /// <summary>What a face vertex is, for the blend shapes: its role, and for mouth vertices the angle around the mouth.</summary>
    private readonly record struct Tag(Role Role, float Angle = 0f, float CenterY = 0f);

    /// <summary>
    /// Solves the head ellipsoid for its front z at a given x and y, so features can be laid on the
    /// skin. Example: at x = 0, y = 1.6 the scaled dy is -0.435, inside is 0.811 and the result is
    /// 0.125 * 0.9 = 0.113. Points on or beyond the head's outline have no front surface and give
    /// 0, the plane through the head's centre.
    /// </summary>
    private static float SurfaceZ(float x, float y)
    {
        float dx = x / s_HeadRadii.X, dy = (y - s_HeadCenter.Y) / s_HeadRadii.Y;
        float inside = 1f - dx * dx - dy * dy;
        return inside <= 0f ? 0f : s_HeadRadii.Z * MathF.Sqrt(inside);
    }

    /// <summary>
    /// Builds the whole face on the head joint, so it moves rigidly with the head and changes form
    /// through the blend shapes alone. Features are placed by SurfaceZ plus a small gap that keeps
    /// them from sinking into or flickering against the skin.
    /// </summary>
    private static void BuildFace(MeshParts face, int head)
    {
        var skin = face.Part("Skin");
        skin.Ellipsoid(s_HeadCenter, s_HeadRadii, 18, 14, head, new Tag(Role.Skin), 0f, MathF.PI);
        float noseZ = SurfaceZ(0f, 1.645f);
        skin.Box(new Vector3(0f, 1.64f, noseZ + 0.006f), new Vector3(0.022f, 0.04f, 0.026f), head, new Tag(Role.Nose));
        // A cap tilted back: its edge clears the brows in front and reaches the nape behind.
        face.Part("Hair").Ellipsoid(s_HeadCenter + new Vector3(0f, 0.006f, -0.006f), s_HeadRadii * 1.06f, 18, 8, head, new Tag(Role.Hair), 0f, MathF.PI * 0.45f, -0.5f);
        // +1 is the character's left, matching the positive x of the left bones. Both sides go
        // into the same "Eyes" and "Brows" parts.
        foreach (float side in new[] { 1f, -1f })
        {
            float x = 0.042f * side;
            // The centre sits 2 mm behind the skin and the depth radius is 8 mm, so about 6 mm of
            // the eye stands out. The tag keeps the eye's centre height, which eyesWide and
            // eyesSquint scale around.
            face.Part("Eyes").Ellipsoid(new Vector3(x, k_EyeY, SurfaceZ(x, k_EyeY) - 0.002f), new Vector3(0.017f, 0.011f, 0.008f), 10, 6, head, new Tag(Role.Eye, 0f, k_EyeY), 0f, MathF.PI);
            float bx = 0.045f * side, by = 1.726f;
            face.Part("Brows").Box(new Vector3(bx, by, SurfaceZ(bx, by) + 0.003f), new Vector3(0.05f, 0.009f, 0.01f), head, new Tag(Role.Brow));
        }
        BuildMouth(face, head);
    }

    /// <summary>
    /// Lays three rings of 16 vertices at equal angles: outer lip, inner lip and the rim of the
    /// dark inside. The lips are the band between the first two; the inside is a fan from a centre
    /// vertex to the third.
    /// </summary>
    private static void BuildMouth(MeshParts face, int head)
    {
        const int n = 16;
        var lips = face.Part("Lips");
        var inside = face.Part("MouthInside");
        var outer = new int[n];
        var inner = new int[n];
        var back = new int[n];
        for (int k = 0; k < n; k++)
        {
            // Angle 0 is the mouth corner at +X and angles run counter-clockwise seen from the
            // front, so k = 4 is the top, k = 8 the other corner and k = 12 the bottom. A positive
            // sine therefore means the upper lip in Delta and Mouth.
            float a = MathF.Tau * k / n, c = MathF.Cos(a), s = MathF.Sin(a);
            float ox = 0.034f * c, oy = k_MouthY + 0.013f * s;
            // The inner ring is only 2.5 mm high either side of the mouth line, so the neutral
            // mouth looks almost closed.
            float ix = 0.027f * c, iy = k_MouthY + 0.0025f * s;
            var normal = Vector3.Normalize(new Vector3(c * 0.3f, s * 0.3f, 1f));
            outer[k] = lips.Vertex(new Vector3(ox, oy, SurfaceZ(ox, oy) + 0.004f), normal, head, new Tag(Role.LipOuter, a));
            inner[k] = lips.Vertex(new Vector3(ix, iy, SurfaceZ(ix, iy) + 0.003f), normal, head, new Tag(Role.LipInner, a));
            // Just in front of the skin and behind the lips, so parted lips show it and not the cheek.
            back[k] = inside.Vertex(new Vector3(ix, iy, SurfaceZ(ix, iy) + 0.0015f), Vector3.UnitZ, head, new Tag(Role.MouthInside, a));
        }
        int center = inside.Vertex(new Vector3(0f, k_MouthY, SurfaceZ(0f, k_MouthY) + 0.001f), Vector3.UnitZ, head, new Tag(Role.MouthCenter));
        for (int k = 0; k < n; k++)
        {
            // Wraps the last vertex round to the first to close the rings. The vertex order below
            // is counter-clockwise from the front, so the triangles face +Z.
            int k1 = (k + 1) % n;
            lips.Triangle(outer[k], outer[k1], inner[k]);
            lips.Triangle(inner[k], outer[k1], inner[k1]);
            inside.Triangle(center, back[k], back[k1]);
        }
    }

    /// <summary>
    /// Gives how far one vertex moves when the named shape is at full weight. Shapes found in
    /// s_Visemes, jawOpen among them, are computed by Mouth from their five numbers; the rest are
    /// chosen below by shape and role. Only positions are morphed, normals are not.
    /// </summary>
    private static Vector3 Delta(string shape, Vector3 p, Tag tag)
    {
        if (s_Visemes.TryGetValue(shape, out var pose)) return Mouth(p, tag, pose.Open, pose.Wide, pose.Round, pose.Press, pose.Tuck);
        float ax = MathF.Abs(p.X);
        // The two weights fade across a brow in opposite directions. A brow box spans |x| from
        // 0.02 to 0.07, so its inner corners get 1 and 0 and its outer corners 0 and 1:
        // browInnerUp lifts the inner end by 12 mm and leaves the outer end in place.
        float innerBrow = Math.Clamp((0.07f - ax) / 0.05f, 0f, 1f);
        float outerBrow = Math.Clamp((ax - 0.02f) / 0.05f, 0f, 1f);
        // Vertices outside the mouth have the default angle 0, so c and s carry meaning only in
        // the arms guarded by mouth.
        float c = MathF.Cos(tag.Angle), s = MathF.Sin(tag.Angle);
        bool mouth = tag.Role is Role.LipOuter or Role.LipInner or Role.MouthInside;
        // The squared cosine is 1 at the mouth corners and 0 at the middle of the lips, so a smile
        // or frown pulls mainly the corners. The eye arms scale about the eye's centre: the 11 mm
        // half-height becomes 17.6 mm when wide and about 5 mm when squinting. Pairs not listed do
        // not move.
        return (shape, tag.Role) switch
        {
            ("browInnerUp", Role.Brow) => new Vector3(0f, 0.012f * innerBrow, 0f),
            ("browOuterUp", Role.Brow) => new Vector3(0f, 0.012f * outerBrow, 0f),
            ("browDown", Role.Brow) => new Vector3(-MathF.Sign(p.X) * 0.004f * innerBrow, -0.008f - 0.004f * innerBrow, 0f),
            ("eyesWide", Role.Eye) => new Vector3(0f, (p.Y - tag.CenterY) * 0.6f, 0f),
            ("eyesSquint", Role.Eye) => new Vector3(0f, -(p.Y - tag.CenterY) * 0.55f, 0f),
            ("mouthSmile", _) when mouth => new Vector3(MathF.Sign(c) * 0.006f * c * c, 0.01f * c * c, 0f),
            ("mouthFrown", _) when mouth => new Vector3(0f, -0.008f * c * c, 0f),
            ("noseSneer", Role.Nose) => new Vector3(0f, 0.004f, -0.002f),
            ("noseSneer", Role.Brow) => new Vector3(0f, -0.003f, 0f),
            ("noseSneer", _) when mouth && s > 0f => new Vector3(0f, 0.005f * s, 0f),
            _ => Vector3.Zero,
        };
    }

    // The mouth and the chin below it, posed by how far it opens, widens, rounds, presses and tucks the lower lip.
    private static Vector3 Mouth(Vector3 p, Tag tag, float open, float wide, float round, float press, float tuck)
    {
        // The fan's centre drops by half of the lower lip's 28 mm, which keeps it inside the
        // opened mouth.
        if (tag.Role == Role.MouthCenter) return new Vector3(0f, -0.014f * open, 0f);
        if (tag.Role == Role.Skin)
        {
            float below = p.Y - k_MouthY;
            // Leaves the skin alone unless it is at least 12 mm below the mouth line and on the
            // front of the head, so the cheeks and the back stay still.
            if (below > -0.012f || p.Z < 0.04f) return Vector3.Zero;
            // Three fades multiplied, so the moved chin blends into still skin: sideways to 0 at
            // |x| = 0.07, in depth from z = 0.04 to 0.10, in height from y = 1.5 to 1.56. Example:
            // at x = 0.035, y = 1.56, z = 0.07 they are 0.5, 1 and 0.5 taken together as 0.25, so
            // a fully open jaw lowers that point by 7 mm.
            float fall = Math.Clamp(1f - MathF.Abs(p.X) / 0.07f, 0f, 1f) * Math.Clamp((p.Z - 0.04f) / 0.06f, 0f, 1f) * Math.Clamp((p.Y - 1.5f) / 0.06f, 0f, 1f);
            return new Vector3(0f, -0.028f * open * fall, 0.004f * round * fall);
        }
        if (tag.Role is not (Role.LipOuter or Role.LipInner or Role.MouthInside)) return Vector3.Zero;
        float c = MathF.Cos(tag.Angle), s = MathF.Sin(tag.Angle);
        var d = Vector3.Zero;
        // The lower lip does most of the opening: 28 mm at its middle against 4 mm up for the
        // upper lip. The sine is 0 at the corners, which keeps them joined. Example: at 315
        // degrees s is -0.707 and c * c is 0.5, so the drop is 0.707 * 28 * 0.75, about 15 mm.
        d.Y += s < 0f ? s * 0.028f * open * (1f - 0.5f * c * c) : s * 0.004f * open;
        d.X += c * 0.012f * wide;
        // Rounding draws the corners in by 10 mm, makes the ring taller and pushes it forward, 8
        // mm at the middle and 4 mm at the corners.
        d += new Vector3(-c * 0.01f * round, s * 0.004f * round, 0.008f * round * (1f - 0.5f * c * c));
        // At full press the inner ring moves by exactly its own 2.5 mm half-height, so with no
        // other pose value it closes flat on the mouth line. The outer edge shrinks from 13 to 10
        // mm and moves back slightly.
        d += tag.Role == Role.LipOuter ? new Vector3(0f, -s * 0.003f * press, -0.002f * press) : new Vector3(0f, -s * 0.0025f * press, 0f);
        // Affects the lower half alone, up and backwards, strongest at the middle where -s is 1.
        if (s < 0f) d += new Vector3(0f, 0.004f * tuck * -s, -0.006f * tuck * -s);
        return d;
    }

    // ------------------------------------------------------------------ body

    private static void BuildBody(MeshParts body, Func<string, int> joint, Dictionary<string, Vector3> bone)
    {
        // Each box follows a single bone, so the body bends as rigid pieces. Neighbouring boxes in
        // the torso and at the elbows and knees overlap by a centimetre or more, which helps hide
        // the joints as they turn; keep that overlap when changing sizes.
        var shirt = body.Part("Shirt");
        var trousers = body.Part("Trousers");
        var skin = body.Part("Skin");
        var shoes = body.Part("Shoes");
        // Part needs a tag for each vertex, but the body is written without shapes and this one is
        // never read by Delta.
        var none = new Tag(Role.Skin);
        trousers.Box(new Vector3(0f, 0.96f, 0f), new Vector3(0.32f, 0.18f, 0.2f), joint("Hips"), none);
        shirt.Box(new Vector3(0f, 1.14f, 0f), new Vector3(0.3f, 0.2f, 0.18f), joint("Spine"), none);
        shirt.Box(new Vector3(0f, 1.34f, 0f), new Vector3(0.38f, 0.26f, 0.22f), joint("Chest"), none);
        skin.Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.09f, 0.1f, 0.09f), joint("Neck"), none);
        foreach (var side in new[] { "Left", "Right" })
        {
            // A point the given distance straight below the joint, in model space. This works
            // because arms and legs hang vertically in the rest pose.
            Vector3 At(string name, float down) => bone[side + name] - new Vector3(0f, down, 0f);
            shirt.Box(At("UpperArm", 0.13f), new Vector3(0.09f, 0.29f, 0.09f), joint(side + "UpperArm"), none);
            skin.Box(At("LowerArm", 0.125f), new Vector3(0.075f, 0.26f, 0.075f), joint(side + "LowerArm"), none);
            skin.Box(At("Hand", 0.07f), new Vector3(0.06f, 0.13f, 0.035f), joint(side + "Hand"), none);
            trousers.Box(At("UpperLeg", 0.21f), new Vector3(0.13f, 0.44f, 0.14f), joint(side + "UpperLeg"), none);
            trousers.Box(At("LowerLeg", 0.21f), new Vector3(0.11f, 0.42f, 0.11f), joint(side + "LowerLeg"), none);
            // Shifted 5 cm forward so the toes reach past the ankle. The foot joint is at y =
            // 0.06, so the box spans 0 to 0.06 and the sole rests on the ground.
            shoes.Box(At("Foot", 0.03f) + new Vector3(0f, 0f, 0.05f), new Vector3(0.1f, 0.06f, 0.25f), joint(side + "Foot"), none);
        }
    }

    // ------------------------------------------------------------------ mesh writing

    /// <summary>A mesh being built: one part (primitive) per material.</summary>
    private sealed class MeshParts
    {
        private readonly List<Part> _parts = new();

        /// <summary>
        /// Returns the part already begun for this material or starts one, so repeated calls add to
        /// the same primitive. Parts are written in the order they were first asked for.
        /// </summary>
        public Part Part(string material)
        {
            var part = _parts.FirstOrDefault(p => p.Material == material);
            if (part is null)
            {
                part = new Part(material);
                _parts.Add(part);
            }
            return part;
        }

        /// <summary>
        /// Copies the lists into accessors as they stand, so call it once the geometry is complete.
        /// Each part becomes a primitive with its own vertices and a 16-bit index list.
        /// </summary>
        public SharpGLTF.Schema2.Mesh Write(ModelRoot model, string name, Dictionary<string, SharpGLTF.Schema2.Material> materials, string[] shapes)
        {
            var mesh = model.CreateMesh(name);
            foreach (var part in _parts)
            {
                var prim = mesh.CreatePrimitive();
                // glTF requires minimum and maximum values on position accessors, hence bounds
                // here and on the morph offsets but not on normals or weights.
                prim.SetVertexAccessor("POSITION", Floats(model, part.Positions.ToArray(), DimensionType.VEC3, bounds: true));
                prim.SetVertexAccessor("NORMAL", Floats(model, part.Normals.ToArray(), DimensionType.VEC3));
                // glTF takes joints in groups of four. The first slot holds the real bone and the
                // others are fillers, which the weights (1, 0, 0, 0) below cancel out.
                var jointBytes = part.Joints.SelectMany(j => new[] { (ushort)j, (ushort)0, (ushort)0, (ushort)0 }).ToArray();
                var jointView = model.UseBufferView(MemoryMarshal.AsBytes(jointBytes.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
                var jointAccessor = model.CreateAccessor();
                jointAccessor.SetVertexData(jointView, 0, part.Joints.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
                prim.SetVertexAccessor("JOINTS_0", jointAccessor);
                prim.SetVertexAccessor("WEIGHTS_0", Floats(model, part.Joints.Select(_ => new Vector4(1f, 0f, 0f, 0f)).ToArray(), DimensionType.VEC4));
                // Sixteen-bit indices limit a part to 65,536 vertices. The face skin uses 19 * 15
                // = 285 for the head and 24 for the nose, far below that.
                var indices = part.Indices.Select(i => (ushort)i).ToArray();
                var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
                var indexAccessor = model.CreateAccessor();
                indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
                prim.SetIndexAccessor(indexAccessor);
                prim.Material = materials[part.Material];
                // The target number is the shape's position in the list, which must match the
                // order of targetNames below. All parts get all targets, even where the offsets
                // are zero, because glTF wants the same number of targets in each primitive of a
                // mesh.
                for (int t = 0; t < shapes.Length; t++)
                {
                    var deltas = part.Positions.Select((p, i) => Delta(shapes[t], p, part.Tags[i])).ToArray();
                    prim.SetMorphTargetAccessors(t, new Dictionary<string, Accessor> { ["POSITION"] = Floats(model, deltas, DimensionType.VEC3, bounds: true) });
                }
            }
            if (shapes.Length > 0)
            {
                // One zero weight per shape, so the face starts neutral.
                mesh.SetMorphWeights(new float[shapes.Length]);
                // glTF has no field of its own for target names; "targetNames" in the mesh extras
                // is the common convention by which importers find shapes by name.
                mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray(shapes.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()) };
            }
            return mesh;
        }
    }

    /// <summary>
    /// Geometry for one material. Positions, Normals, Joints and Tags run in parallel, one entry
    /// per vertex, while Indices holds three entries per triangle that point into them.
    /// </summary>
    private sealed class Part
    {
        public Part(string material) => Material = material;

        public string Material { get; }

        public List<Vector3> Positions { get; } = new();

        public List<Vector3> Normals { get; } = new();

        public List<int> Joints { get; } = new();

        public List<Tag> Tags { get; } = new();

        public List<int> Indices { get; } = new();

        /// <summary>
        /// Adds to the four parallel lists together, which keeps their lengths equal, and returns
        /// the new vertex's index for use in Triangle.
        /// </summary>
        public int Vertex(Vector3 position, Vector3 normal, int joint, Tag tag)
        {
            Positions.Add(position);
            Normals.Add(normal);
            Joints.Add(joint);
            Tags.Add(tag);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>An axis-aligned box, each face with its own four corners, wound counter-clockwise from outside.</summary>
        public void Box(Vector3 center, Vector3 size, int joint, Tag tag)
        {
            var h = size / 2f;
            // In each row U cross V equals N (for example Z cross Y is -X), which is what makes
            // the corner order below counter-clockwise from outside. Swapping U and V in a row
            // would turn that face inwards.
            var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
            {
                (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
                (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
                (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
            };
            foreach (var (n, u, v) in faces)
            {
                // The products are per component, so this moves from the centre to the middle of
                // the face, and du and dv reach from there to its edges.
                var c = center + n * h;
                var du = u * h;
                var dv = v * h;
                int a = Vertex(c - du - dv, n, joint, tag);
                int b = Vertex(c + du - dv, n, joint, tag);
                int d = Vertex(c + du + dv, n, joint, tag);
                int e = Vertex(c - du + dv, n, joint, tag);
                Triangle(a, b, d);
                Triangle(a, d, e);
            }
        }

        /// <summary>The band of an ellipsoid between the polar angles <paramref name="from"/> and <paramref name="to"/> (0 = top).</summary>
        public void Ellipsoid(Vector3 center, Vector3 radii, int segments, int rings, int joint, Tag tag, float from, float to, float tilt = 0f)
        {
            // A tilt (radians about X, positive forward) turns the band's rings, not the ellipsoid.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
            // The part may already hold vertices, such as the first eye when the second is added,
            // so the triangle indices must start from here.
            int first = Positions.Count;
            for (int i = 0; i <= rings; i++)
            {
                float phi = from + (to - from) * i / rings;
                // Runs to segments inclusive: the last vertex repeats the first one's position,
                // giving segments + 1 vertices per ring. The index step in the triangle loop
                // relies on that count.
                for (int j = 0; j <= segments; j++)
                {
                    float lambda = MathF.Tau * j / segments;
                    // A direction on the unit sphere, turned before it is scaled by the radii, so
                    // the points stay on the ellipsoid whatever the tilt.
                    var unit = Vector3.Transform(new Vector3(MathF.Sin(phi) * MathF.Cos(lambda), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(lambda)), turn);
                    var p = center + unit * radii;
                    // Dividing by the radii gives the true surface normal; the plain direction
                    // would be wrong wherever the radii differ.
                    Vertex(p, Vector3.Normalize(unit / radii), joint, tag);
                }
            }
            for (int i = 0; i < rings; i++)
            {
                for (int j = 0; j < segments; j++)
                {
                    // a lies on ring i and b is the vertex at the same column on the next ring;
                    // the two calls split the quad between them.
                    int a = first + i * (segments + 1) + j, b = a + segments + 1;
                    Outward(center, a, b, b + 1);
                    Outward(center, a, b + 1, a + 1);
                }
            }
        }

        // Adds the triangle wound so that it faces away from the centre; drops degenerate ones at the poles.
        private void Outward(Vector3 center, int a, int b, int c)
        {
            var pa = Positions[a];
            var n = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            if (n.LengthSquared() < 1e-14f) return;
            // Compares the triangle's normal with the direction from the centre to its middle and
            // swaps two corners if they disagree. This is valid because an ellipsoid is convex
            // around its centre.
            if (Vector3.Dot(n, (pa + Positions[b] + Positions[c]) / 3f - center) < 0f) Triangle(a, c, b);
            else Triangle(a, b, c);
        }
    }

    /// <summary>
    /// Stores the values tightly packed in a buffer view as floats. The element type must fit the
    /// dimensions, Vector3 with VEC3 and Vector4 with VEC4, since nothing here checks it.
    /// </summary>
    private static Accessor Floats<T>(ModelRoot model, T[] values, DimensionType dimensions, bool bounds = false) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }

    // ------------------------------------------------------------------ clips

    /// <summary>
    /// A clip as poses at times: each pose gives some bones Euler angles in degrees (X pitches forward /
    /// down, Y turns, Z rolls; for an arm hanging down, +Z swings the left arm out and -Z the right).
    /// A bone a pose does not name is at rest in it.
    /// </summary>
    private sealed class Clip
    {
        private readonly List<(float Time, Dictionary<string, Vector3> Pose)> _keys = new();

        public Clip(string name) => Name = name;

        public string Name { get; }

        /// <summary>
        /// Adds a key at a time in seconds and returns the clip for chaining. Naming a bone twice
        /// in one pose throws in ToDictionary; Ease removes its own entry for a bone the caller
        /// names.
        /// </summary>
        public Clip At(float time, params (string Bone, float X, float Y, float Z)[] pose)
        {
            _keys.Add((time, pose.ToDictionary(p => p.Bone, p => new Vector3(p.X, p.Y, p.Z))));
            return this;
        }

        /// <summary>
        /// Goes through s_Bones and not through the poses, so bones without a pose still get a
        /// channel. Only rotations are keyed; the joint offsets stay as Main set them.
        /// </summary>
        public void Write(ModelRoot model, Dictionary<string, Node> nodes)
        {
            var animation = model.CreateAnimation(Name);
            foreach (var (bone, _, _) in s_Bones)
            {
                var keys = new Dictionary<float, Quaternion>();
                foreach (var (time, pose) in _keys)
                {
                    // Converts degrees to radians. An unnamed bone gets zero angles, which is the
                    // identity rotation and so the rest pose.
                    var e = pose.TryGetValue(bone, out var angles) ? angles * (MathF.PI / 180f) : Vector3.Zero;
                    // The arguments are yaw, pitch, roll, hence the order Y, X, Z. The roll is
                    // applied first, then the pitch, then the yaw.
                    keys[time] = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z));
                }
                animation.CreateRotationChannel(nodes[bone], keys);
            }
        }
    }

    private static class Clips
    {
        /// <summary>
        /// Shorthand for one bone's angles in degrees; turn and roll default to 0.
        /// </summary>
        private static (string, float, float, float) B(string bone, float x, float y = 0f, float z = 0f) => (bone, x, y, z);

        // Arms at ease: a little out from the body, elbows slightly bent.
        private static readonly (string, float, float, float)[] s_Ease = { B("LeftUpperArm", 0f, 0f, 6f), B("RightUpperArm", 0f, 0f, -6f), B("LeftLowerArm", -8f), B("RightLowerArm", -8f) };

        /// <summary>
        /// Starts from the relaxed arms and lets the given bones replace their entries whole, not
        /// angle by angle. Ease(B("LeftLowerArm", -30f)) keeps the other three arm entries, whereas
        /// B("LeftUpperArm", 10f) also resets that arm's outward roll from 6 to 0.
        /// </summary>
        private static (string, float, float, float)[] Ease(params (string, float, float, float)[] more) =>
            s_Ease.Where(e => more.All(m => m.Item1 != e.Item1)).Concat(more).ToArray();

        /// <summary>
        /// Yields the clips in the order they are written. Each one ends in the pose it began with,
        /// so it can repeat without a jump; keep the first and last keys equal when editing.
        /// </summary>
        public static IEnumerable<Clip> All()
        {
            yield return new Clip("Idle")
                .At(0f, Ease())
                .At(1f, Ease(B("Chest", 1.5f), B("Head", 0f, 3f)))
                .At(2f, Ease(B("Chest", 0f), B("Head", 0f, 0f, 1.5f)))
                .At(3f, Ease(B("Chest", 1.5f), B("Head", 0f, -3f)))
                .At(4f, Ease());
            yield return new Clip("Talking")
                .At(0f, Ease(B("RightUpperArm", -20f, 0f, -8f), B("RightLowerArm", -45f), B("LeftLowerArm", -25f)))
                .At(0.75f, Ease(B("RightUpperArm", -25f, 0f, -12f), B("RightLowerArm", -65f, 0f, 10f), B("LeftLowerArm", -30f), B("Head", 4f), B("Chest", 0f, 3f)))
                .At(1.5f, Ease(B("RightUpperArm", -18f, 0f, -8f), B("RightLowerArm", -40f), B("LeftUpperArm", -15f, 0f, 8f), B("LeftLowerArm", -50f), B("Head", 0f, -4f)))
                .At(2.25f, Ease(B("RightUpperArm", -22f, 0f, -10f), B("RightLowerArm", -55f, 0f, -8f), B("LeftLowerArm", -35f), B("Head", 3f, 2f), B("Chest", 0f, -3f)))
                .At(3f, Ease(B("RightUpperArm", -20f, 0f, -8f), B("RightLowerArm", -45f), B("LeftLowerArm", -25f)));
            yield return new Clip("TalkingCalm")
                .At(0f, Ease(B("LeftLowerArm", -30f), B("RightLowerArm", -30f)))
                .At(1f, Ease(B("LeftLowerArm", -38f), B("RightLowerArm", -26f), B("Head", 2f, 0f, 3f)))
                .At(2f, Ease(B("LeftLowerArm", -28f), B("RightLowerArm", -36f), B("Head", 0f, 3f)))
                .At(3f, Ease(B("LeftLowerArm", -34f), B("RightLowerArm", -30f), B("Head", 2f, 0f, -3f)))
                .At(4f, Ease(B("LeftLowerArm", -30f), B("RightLowerArm", -30f)));
            yield return Wave("Hello", 0f);
            yield return Wave("Goodbye", 12f);
            yield return new Clip("Angry")
                .At(0f, Ease(B("Chest", 5f), B("Head", 8f), B("LeftUpperArm", 0f, 0f, 18f), B("RightUpperArm", 0f, 0f, -18f), B("LeftLowerArm", -45f), B("RightLowerArm", -45f)))
                .At(1.5f, Ease(B("Chest", 6f, 2f), B("Head", 10f, -3f), B("LeftUpperArm", 0f, 0f, 20f), B("RightUpperArm", 0f, 0f, -20f), B("LeftLowerArm", -50f), B("RightLowerArm", -50f)))
                .At(3f, Ease(B("Chest", 5f), B("Head", 8f), B("LeftUpperArm", 0f, 0f, 18f), B("RightUpperArm", 0f, 0f, -18f), B("LeftLowerArm", -45f), B("RightLowerArm", -45f)));
            yield return new Clip("Fear")
                .At(0f, Ease(B("Chest", 10f), B("Head", 10f, 10f), B("LeftUpperArm", -40f, 0f, 5f), B("RightUpperArm", -40f, 0f, -5f), B("LeftLowerArm", -90f), B("RightLowerArm", -90f)))
                .At(1.5f, Ease(B("Chest", 12f), B("Head", 12f, -10f), B("LeftUpperArm", -45f, 0f, 5f), B("RightUpperArm", -45f, 0f, -5f), B("LeftLowerArm", -95f), B("RightLowerArm", -95f)))
                .At(3f, Ease(B("Chest", 10f), B("Head", 10f, 10f), B("LeftUpperArm", -40f, 0f, 5f), B("RightUpperArm", -40f, 0f, -5f), B("LeftLowerArm", -90f), B("RightLowerArm", -90f)));
            yield return new Clip("Happy")
                .At(0f, Ease(B("Chest", -2f, 0f, 4f), B("Head", -4f, 0f, 6f)))
                .At(1f, Ease(B("Chest", -2f, 0f, -4f), B("Head", -4f, 0f, -6f), B("LeftUpperArm", 10f, 0f, 8f), B("RightUpperArm", -10f, 0f, -8f)))
                .At(2f, Ease(B("Chest", -2f, 0f, 4f), B("Head", -4f, 0f, 6f)));
            // The upper arms are named just to bring their roll from 6 down to 2 degrees, so they
            // hang closer to the body.
            yield return new Clip("Sad")
                .At(0f, Ease(B("Chest", 10f), B("Head", 20f), B("LeftUpperArm", 0f, 0f, 2f), B("RightUpperArm", 0f, 0f, -2f)))
                .At(2f, Ease(B("Chest", 12f), B("Head", 22f, 4f), B("LeftUpperArm", 0f, 0f, 2f), B("RightUpperArm", 0f, 0f, -2f)))
                .At(4f, Ease(B("Chest", 10f), B("Head", 20f), B("LeftUpperArm", 0f, 0f, 2f), B("RightUpperArm", 0f, 0f, -2f)));
            yield return new Clip("Nod")
                .At(0f, Ease()).At(0.3f, Ease(B("Head", 15f))).At(0.6f, Ease(B("Head", 0f))).At(0.9f, Ease(B("Head", 12f))).At(1.2f, Ease());
            yield return new Clip("HeadShake")
                .At(0f, Ease()).At(0.3f, Ease(B("Head", 0f, 20f))).At(0.6f, Ease(B("Head", 0f, -20f))).At(0.9f, Ease(B("Head", 0f, 15f))).At(1.2f, Ease());
            // The keys at 0.5 and 0.9 seconds are equal, which holds the pose between them. Thank
            // and Point hold theirs the same way.
            yield return new Clip("Shrug")
                .At(0f, Ease())
                .At(0.5f, Ease(B("LeftUpperArm", -10f, 0f, 22f), B("RightUpperArm", -10f, 0f, -22f), B("LeftLowerArm", -75f, -30f), B("RightLowerArm", -75f, 30f), B("Head", 0f, 0f, 10f)))
                .At(0.9f, Ease(B("LeftUpperArm", -10f, 0f, 22f), B("RightUpperArm", -10f, 0f, -22f), B("LeftLowerArm", -75f, -30f), B("RightLowerArm", -75f, 30f), B("Head", 0f, 0f, 10f)))
                .At(1.4f, Ease());
            // A roll of 160 degrees swings the hanging arms outwards until they are 20 degrees
            // short of straight up. The lower arms are set to 0 because Ease would otherwise keep
            // the elbows bent by 8.
            yield return new Clip("Celebrate")
                .At(0f, Ease())
                .At(0.4f, Ease(B("LeftUpperArm", 0f, 0f, 160f), B("RightUpperArm", 0f, 0f, -160f), B("LeftLowerArm", 0f), B("RightLowerArm", 0f), B("Head", -10f)))
                .At(0.8f, Ease(B("LeftUpperArm", 0f, 0f, 150f), B("RightUpperArm", 0f, 0f, -150f), B("LeftLowerArm", -20f), B("RightLowerArm", -20f), B("Head", -12f)))
                .At(1.2f, Ease(B("LeftUpperArm", 0f, 0f, 160f), B("RightUpperArm", 0f, 0f, -160f), B("LeftLowerArm", 0f), B("RightLowerArm", 0f), B("Head", -10f)))
                .At(1.6f, Ease());
            // Bends add up along the bone chain: 15 for the spine, 15 for the chest and 10 for the
            // head leave the head pitched 40 degrees forward.
            yield return new Clip("Thank")
                .At(0f, Ease())
                .At(0.6f, Ease(B("Spine", 15f), B("Chest", 15f), B("Head", 10f), B("LeftUpperArm", 10f), B("RightUpperArm", 10f)))
                .At(1f, Ease(B("Spine", 15f), B("Chest", 15f), B("Head", 10f), B("LeftUpperArm", 10f), B("RightUpperArm", 10f)))
                .At(1.6f, Ease());
            // A pitch of -85 degrees lifts the hanging arm forward to just below horizontal, with
            // the elbow set to 0 to straighten it.
            yield return new Clip("Point")
                .At(0f, Ease())
                .At(0.4f, Ease(B("RightUpperArm", -85f, 0f, -5f), B("RightLowerArm", 0f), B("Head", 0f, -8f)))
                .At(1f, Ease(B("RightUpperArm", -85f, 0f, -5f), B("RightLowerArm", 0f), B("Head", 0f, -8f)))
                .At(1.4f, Ease());
            yield return new Clip("Think")
                .At(0f, Ease())
                .At(0.5f, Ease(B("RightUpperArm", -30f, 0f, 10f), B("RightLowerArm", -130f), B("Head", -5f, 0f, 8f)))
                .At(1.5f, Ease(B("RightUpperArm", -30f, 0f, 10f), B("RightLowerArm", -130f), B("Head", -5f, 6f, 8f)))
                .At(2f, Ease());
            yield return new Clip("Surprise")
                .At(0f, Ease())
                .At(0.2f, Ease(B("Chest", -5f), B("Head", -10f), B("LeftUpperArm", -30f, 0f, 20f), B("RightUpperArm", -30f, 0f, -20f), B("LeftLowerArm", -60f), B("RightLowerArm", -60f)))
                .At(0.7f, Ease(B("Chest", -4f), B("Head", -8f), B("LeftUpperArm", -25f, 0f, 15f), B("RightUpperArm", -25f, 0f, -15f), B("LeftLowerArm", -50f), B("RightLowerArm", -50f)))
                .At(1.2f, Ease());
        }

        // The right arm up and waving; a goodbye adds a nod.
        private static Clip Wave(string name, float nod)
        {
            // Rolled outwards to 30 degrees short of straight up. The arm stays there while the
            // forearm swings 20 degrees to either side every 0.3 seconds.
            var up = B("RightUpperArm", 0f, 0f, -150f);
            // The nod pitches the head by half, full, full and half its value: Goodbye's 12 gives
            // 6, 12, 12 and 6 degrees, and Hello's 0 keeps the head level.
            return new Clip(name)
                .At(0f, Ease())
                .At(0.4f, Ease(up, B("RightLowerArm", 0f, 0f, 20f), B("Head", nod * 0.5f)))
                .At(0.7f, Ease(up, B("RightLowerArm", 0f, 0f, -20f), B("Head", nod)))
                .At(1f, Ease(up, B("RightLowerArm", 0f, 0f, 20f), B("Head", nod)))
                .At(1.3f, Ease(up, B("RightLowerArm", 0f, 0f, -20f), B("Head", nod * 0.5f)))
                .At(2f, Ease());
        }
    }
}
