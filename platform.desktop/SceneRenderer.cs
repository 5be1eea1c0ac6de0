using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws the 3D view of every enabled camera (lowest depth first) with the lighting shader: each
/// active mesh renderer's sub-meshes with their materials, opaque first, then transparent ones back
/// to front. The engine is left-handed (+Z forward); the view matrix mirrors Z into the window's
/// right-handed eye space.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MinInstances = 3;

    // One program per light count, single and instanced, compiled when first drawn with.
    private readonly LightingShader?[] _shaders = new LightingShader?[LightingShader.MaxLights + 1];
    private readonly LightingShader?[] _instancedShaders = new LightingShader?[LightingShader.MaxLights + 1];
    private readonly ViewLighting _view = new();
    private int _viewStamp;
    private readonly Dictionary<(GpuMesh, int, Platform.Rendering.Material, ulong), List<Matrix4x4>> _groups = new();
    private readonly List<(GpuMesh, int, Platform.Rendering.Material, ulong)> _groupOrder = new();
    private readonly Stack<List<Matrix4x4>> _spareLists = new();
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private readonly GpuCache<Platform.Rendering.Mesh, GpuMesh> _meshes = new(m => new GpuMesh(m), (m, g) => g.Refresh(m), g => g.Dispose());
    private readonly TextureCache _textures;
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Draw> _opaque = new();
    private readonly List<Draw> _transparent = new();
    private readonly List<IMeshSource> _sources = new();
    // The light order of a view, made once: a lambda over the eye would be a new closure every frame.
    private readonly Comparison<Light> _nearerFirst;
    private Vector3 _sortEye;
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Texture2D _white;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _nearerFirst = (a, b) => Vector3.DistanceSquared(a.Transform.Position, _sortEye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, _sortEye));
        _material = Raylib.LoadMaterialDefault();
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _sources.Add(new SkinnedMeshSource());
        _sources.Add(new TilemapMeshSource());
    }

    private const uint GlDepthBufferBit = 0x100;
    private static delegate* unmanaged<uint, void> s_glClear;
    private static bool s_glClearLooked;

    // The window library clears colour and depth together only, so a depth-only clear calls GL itself
    // (the context is current on this thread); where GL cannot be found both are cleared.
    private static void glClear(uint mask)
    {
        if (!s_glClearLooked)
        {
            s_glClearLooked = true;
            foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib) && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    s_glClear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
            if (s_glClear == null) Log.Warning("OpenGL's clear was not found: cameras that clear only depth also clear colour.");
        }
        if (s_glClear != null) s_glClear(mask);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Renderers whose mesh the backend deforms before drawing (skins, blend shapes).</summary>
    public void AddMeshSource(IMeshSource source) => _sources.Add(source);

    /// <summary>Draw calls of the last frame (for benchmarks).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>One mesh part to draw, with the bits of the view's lights that reach it.</summary>
    private readonly record struct Draw(GpuMesh Mesh, int Part, Platform.Rendering.Material Material, Matrix4x4 Model, float Distance, ulong Lights);

    public void Render(World world, int width, int height)
    {
        DrawCalls = 0;
        _cameras.Clear();
        _lights.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (int j = 0; j < components.Count; j++)
            {
                switch (components[j])
                {
                    case Camera { IsActiveAndEnabled: true } c: _cameras.Add(c); break;
                    case Light { IsActiveAndEnabled: true } l: _lights.Add(l); break;
                }
            }
        }
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var settings = world.GetFeature<RenderSettings>();
        foreach (var camera in _cameras) RenderCamera(world, camera, settings, width, height);
        _meshes.EndFrame();
    }

    private void RenderCamera(World world, Camera camera, RenderSettings settings, int width, int height)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground((camera.BackgroundColor with { A = 1f }).ToWindow());
                break;
            case CameraClearFlags.Depth:
                // Keeps what earlier cameras drew; only their depth is forgotten.
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit);
                break;
        }
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);
        float aspect = height > 0 ? (float)width / height : 1f;
        var projection = Perspective(camera.FieldOfView, aspect, Math.Max(0.001f, camera.NearClipPlane), Math.Max(camera.NearClipPlane + 0.01f, camera.FarClipPlane));
        _opaque.Clear();
        _transparent.Clear();
        // Nearer lights first when an object may be reached by more than the shader takes.
        if (_lights.Count > LightingShader.MaxLights)
        {
            _sortEye = eye;
            _lights.Sort(_nearerFirst);
        }
        var lights = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lights);
        _view.Set(eye, settings, lights);
        _viewStamp++;
        Collect(world, camera, eye, Frustum.Of(view, camera.FieldOfView, aspect), lights[.._view.Count]);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Nearest first: hidden fragments then fail the depth test before they are shaded.
        _opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        DrawOpaque();
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var d in _transparent) DrawOne(d);
        DrawPanels(camera);
        Raylib.EndMode3D();
    }

    private void Collect(World world, Camera camera, Vector3 eye, in Frustum frustum, ReadOnlySpan<Light> lights)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || (camera.CullingMask & (1 << (go.Layer & 31))) == 0) continue;
            var components = go.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Renderer { IsActiveAndEnabled: true } renderer) continue;
                if (!Resolve(renderer, out var gpu, out var mesh, out var model)) continue;
                if (!Visible(mesh.Bounds, model, frustum)) continue;
                var materials = renderer.SharedMaterials;
                if (materials.Count == 0) continue;
                var centre = Vector3.Transform(mesh.Bounds.Center, model);
                float distance = Vector3.Distance(centre, eye);
                var ext = mesh.Bounds.Extents;
                float radius = ext == Vector3.Zero ? float.PositiveInfinity : ext.Length() * MaxScale(model);
                ulong reaching = LightReach.Select(lights, centre, radius, LightingShader.MaxLights);
                for (int s = 0; s < gpu.PartCount; s++)
                {
                    var material = materials[Math.Min(s, materials.Count - 1)];
                    var draw = new Draw(gpu, s, material, model, distance, reaching);
                    if (material.Transparent || material.Color.A < 1f) _transparent.Add(draw);
                    else _opaque.Add(draw);
                }
            }
        }
    }

    private bool Resolve(Renderer renderer, out GpuMesh gpu, out Platform.Rendering.Mesh mesh, out Matrix4x4 model)
    {
        foreach (var source in _sources)
        {
            if (source.TryGetMesh(renderer, _meshes, out gpu, out mesh, out model)) return true;
        }
        gpu = null!;
        model = default;
        mesh = null!;
        if (renderer is not MeshRenderer) return false;
        var filter = renderer.GameObject.GetComponent<MeshFilter>();
        if (filter?.Mesh is not { VertexCount: > 0 } m) return false;
        mesh = m;
        gpu = _meshes.Get(m, m.Version);
        model = renderer.Transform.LocalToWorldMatrix;
        return true;
    }

    // Bounding sphere against the four side planes and the near plane; meshes without bounds are always drawn.
    private static bool Visible(Bounds bounds, Matrix4x4 model, in Frustum f)
    {
        var ext = bounds.Extents;
        if (ext == Vector3.Zero) return true;
        var centre = Vector3.Transform(Vector3.Transform(bounds.Center, model), f.View);
        float r = ext.Length() * MaxScale(model);
        float depth = -centre.Z;
        if (depth < -r) return false;
        if (MathF.Abs(centre.X) * f.CosX - depth * f.SinX > r) return false;
        return MathF.Abs(centre.Y) * f.CosY - depth * f.SinY <= r;
    }

    private static float MaxScale(in Matrix4x4 model)
        => MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));

    private readonly record struct Frustum(Matrix4x4 View, float CosX, float SinX, float CosY, float SinY)
    {
        public static Frustum Of(Matrix4x4 view, float fovDegrees, float aspect)
        {
            float ay = fovDegrees * 0.5f * MathF.PI / 180f;
            float ax = MathF.Atan(MathF.Tan(ay) * aspect);
            return new Frustum(view, MathF.Cos(ax), MathF.Sin(ax), MathF.Cos(ay), MathF.Sin(ay));
        }
    }

    /// <summary>World-space canvases to show this frame (set by the host before <see cref="Render"/>).</summary>
    public IReadOnlyList<WorldPanel> Panels { get; set; } = Array.Empty<WorldPanel>();

    // UI panels show as painted (unlit), from both sides, blended over what is behind them.
    private void DrawPanels(Camera camera)
    {
        if (Panels.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var panels = Panels;
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if ((camera.CullingMask & (1 << (panel.Layer & 31))) == 0) continue;
            Rlgl.SetTexture(panel.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures hold their rows bottom first.
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(panel.BottomLeft.X, panel.BottomLeft.Y, panel.BottomLeft.Z);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(panel.BottomRight.X, panel.BottomRight.Y, panel.BottomRight.Z);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(panel.TopRight.X, panel.TopRight.Y, panel.TopRight.Z);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(panel.TopLeft.X, panel.TopLeft.Y, panel.TopLeft.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Copies of one mesh part with one material go out as one instanced draw; the rest one by one.
    private void DrawOpaque()
    {
        _groupOrder.Clear();
        foreach (var d in _opaque)
        {
            var key = (d.Mesh, d.Part, d.Material, d.Lights);
            if (!_groups.TryGetValue(key, out var list))
            {
                list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Matrix4x4>();
                _groups[key] = list;
                _groupOrder.Add(key);
            }
            list.Add(d.Model);
        }
        foreach (var key in _groupOrder)
        {
            var list = _groups[key];
            if (list.Count < MinInstances)
            {
                foreach (var model in list) DrawOne(new Draw(key.Item1, key.Item2, key.Item3, model, 0f, key.Item4));
            }
            else
            {
                if (_instances.Length < list.Count) _instances = new Matrix4x4[Math.Max(list.Count, _instances.Length * 2)];
                for (int i = 0; i < list.Count; i++) _instances[i] = Matrix4x4.Transpose(list[i]);
                Prepare(key.Item3, instanced: true, key.Item4);
                Raylib.DrawMeshInstanced(key.Item1[key.Item2], _material, _instances, list.Count);
                DrawCalls++;
            }
            list.Clear();
            _spareLists.Push(list);
        }
        _groups.Clear();
    }

    private void Prepare(Platform.Rendering.Material m, bool instanced, ulong lights)
    {
        var programs = instanced ? _instancedShaders : _shaders;
        int count = System.Numerics.BitOperations.PopCount(lights);
        var shader = programs[count] ??= new LightingShader(instanced, count);
        shader.Use(_viewStamp, _view, lights);
        var texture = m.MainTexture is { } t ? _textures.Get(t) : _white;
        if (texture.Id == 0) texture = _white;
        _material.Shader = shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToWindow();
        var e = m.EmissionEnabled ? m.EmissionColor : Platform.Color.Black;
        shader.SetEmission(new Vector3(e.R, e.G, e.B));
    }

    private void DrawOne(in Draw d)
    {
        Prepare(d.Material, instanced: false, d.Lights);
        Raylib.DrawMesh(d.Mesh[d.Part], _material, Matrix4x4.Transpose(d.Model));
        DrawCalls++;
    }

    // A right-handed perspective with OpenGL depth (-1..1), in row-vector form.
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var shader in _shaders) shader?.Dispose();
        foreach (var shader in _instancedShaders) shader?.Dispose();
        Raylib.UnloadTexture(_white);
        // The default material owns only its maps array; the shader was ours and is gone already.
        Raylib.MemFree(_material.Maps);
    }
}

/// <summary>A renderer kind whose drawn mesh the backend computes (a skinned mesh deformed on the CPU).</summary>
internal interface IMeshSource
{
    bool TryGetMesh(Renderer renderer, GpuCache<Platform.Rendering.Mesh, GpuMesh> cache, out GpuMesh gpu, out Platform.Rendering.Mesh mesh, out Matrix4x4 model);
}
