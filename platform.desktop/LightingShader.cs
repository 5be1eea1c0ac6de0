using System;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The shader of the 3D view: base colour x texture x vertex colour, lit by the ambient colour and
/// a fixed number (up to <see cref="MaxLights"/>) of directional, point and spot lights (with a soft
/// cone edge), plus emission, then fog by distance from the eye. There is one program per light
/// count: its loop has a constant bound, so a software rasteriser unrolls it and reads each light's
/// uniforms directly instead of indexing them per pixel.
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    public const int MaxLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh and material in one draw: the model matrix comes per instance.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // For rotation x scale matrices the inverse transpose is M x S^-2: no inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / s2));
            gl_Position = mvp * world;
        }
        """;

    // Every light takes the same branch-free path (a directional light is a point far away, a point
    // light a spot with a cone that covers everything), and fog is one formula whose factors pick the
    // mode: a software rasteriser then runs no divergent branches per pixel.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform vec4 lightPos[LIGHT_SLOTS];
        uniform vec4 lightDir[LIGHT_SLOTS];
        uniform vec4 lightColor[LIGHT_SLOTS];
        uniform float lightInner[LIGHT_SLOTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 0.0001);
                float x = min(dist * lightColor[i].w, 1.0);
                float fall = 1.0 - x * x;
                float att = fall * fall / (1.0 + 4.0 * x * x);
                att *= smoothstep(lightDir[i].w, lightInner[i], dot(-l, lightDir[i].xyz));
                light += lightColor[i].rgb * (max(dot(n, l), 0.0) * att);
            }
            vec3 rgb = base.rgb * light + emission;
            float dist = length(viewPos - fragPosition);
            float k = fogParams.z * dist, q = fogParams.w * dist;
            float f = clamp(fogParams.x * dist + fogParams.y, 0.0, 1.0) * exp(-k - q * q);
            finalColor = vec4(mix(fogColor, rgb, f), base.a);
        }
        """;

    private readonly int _emission, _ambient, _viewPos, _fogColor, _fogParams;
    private readonly int _lightPos, _lightDir, _lightColor, _lightInner;
    private readonly Vector4[] _pos;
    private readonly Vector4[] _dir;
    private readonly Vector4[] _col;
    private readonly float[] _inner;
    private int _viewStamp = -1;
    private ulong _lightSet;
    private Vector3 _lastEmission = new(float.NaN);

    public LightingShader(bool instanced, int lightCount)
    {
        if (lightCount < 0 || lightCount > MaxLights) throw new ArgumentOutOfRangeException(nameof(lightCount));
        Instanced = instanced;
        LightCount = lightCount;
        int slots = Math.Max(1, lightCount);
        _pos = new Vector4[slots];
        _dir = new Vector4[slots];
        _col = new Vector4[slots];
        _inner = new float[slots];
        string fragment = FragmentSource.Replace("#version 330", string.Create(CultureInfo.InvariantCulture, $"#version 330\n#define LIGHT_COUNT {lightCount}\n#define LIGHT_SLOTS {slots}"), StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile on this GPU driver.");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _lightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightInner = Raylib.GetShaderLocation(Shader, "lightInner");
        if (instanced)
        {
            // The window library takes the per-instance matrix attribute from the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        else
        {
            // The model matrix feeds the world-space lighting; raylib only sends it when located.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
    }

    public bool Instanced { get; }

    public Shader Shader { get; }

    /// <summary>Lights this program sums per pixel.</summary>
    public int LightCount { get; }

    public void SetEmission(Vector3 emission)
    {
        if (emission == _lastEmission) return;
        _lastEmission = emission;
        SetVec3(_emission, emission);
    }

    /// <summary>
    /// Readies the program for a draw in the view numbered <paramref name="viewStamp"/>: its eye, ambient
    /// and fog, and the lights of <paramref name="view"/> whose bits are set in <paramref name="lightSet"/>
    /// (as many as <see cref="LightCount"/>). Uniforms the program already holds are not sent again.
    /// </summary>
    public void Use(int viewStamp, in ViewLighting view, ulong lightSet)
    {
        if (viewStamp != _viewStamp)
        {
            _viewStamp = viewStamp;
            SetVec3(_viewPos, view.Eye);
            SetVec3(_ambient, view.Ambient);
            SetVec3(_fogColor, view.FogColor);
            SetVec4(_fogParams, view.FogParams);
        }
        else if (lightSet == _lightSet) return;
        _lightSet = lightSet;
        if (LightCount == 0) return;
        int n = 0;
        for (ulong bits = lightSet; bits != 0 && n < LightCount; bits &= bits - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
            _pos[n] = view.Pos[i];
            _dir[n] = view.Dir[i];
            _col[n] = view.Col[i];
            _inner[n] = view.Inner[i];
            n++;
        }
        fixed (Vector4* p = _pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec4, LightCount);
        fixed (Vector4* p = _dir) Raylib.SetShaderValueV(Shader, _lightDir, p, ShaderUniformDataType.Vec4, LightCount);
        fixed (Vector4* p = _col) Raylib.SetShaderValueV(Shader, _lightColor, p, ShaderUniformDataType.Vec4, LightCount);
        fixed (float* p = _inner) Raylib.SetShaderValueV(Shader, _lightInner, p, ShaderUniformDataType.Float, LightCount);
    }

    /// <summary>The shader's form of one light: position, direction and cone, colour x intensity and 1 / range, inner cone.</summary>
    public static void Pack(Platform.Rendering.Light light, out Vector4 pos, out Vector4 dir, out Vector4 col, out float inner)
    {
        var t = light.Transform;
        var c = light.Color;
        float k = Math.Max(0f, light.Intensity);
        var forward = Vector3.Normalize(t.Forward);
        if (light.Type == Platform.Rendering.LightType.Spot)
        {
            float half = Platform.Rendering.LightReach.SpotHalfAngle(light);
            dir = new Vector4(forward, MathF.Cos(half));
            // The last fifth of the cone's angle fades out, so the edge is soft but clear.
            inner = MathF.Cos(half * 0.8f);
        }
        else
        {
            // A cone wider than every direction: the spot factor is 1.
            dir = new Vector4(forward, -3f);
            inner = -2f;
        }
        bool directional = light.Type == Platform.Rendering.LightType.Directional;
        // A directional light shines from far back along its forward, with no fall-off over the scene.
        pos = directional ? new Vector4(t.Position - forward * DirectionalDistance, 1f) : new Vector4(t.Position, 1f);
        float range = directional ? float.PositiveInfinity : Platform.Rendering.LightReach.Range(light);
        col = new Vector4(c.R * k, c.G * k, c.B * k, 1f / range);
    }

    private const float DirectionalDistance = 1e5f;

    // (a, b, c, d) of f = clamp(a x dist + b, 0, 1) x exp(-c x dist - (d x dist)^2): the share of the
    // surface's own colour left after fog.
    internal static Vector4 FogFactors(Platform.Rendering.RenderSettings s)
    {
        if (!s.Fog) return new Vector4(0f, 1f, 0f, 0f);
        switch (s.FogMode)
        {
            case Platform.Rendering.FogMode.Linear:
                float span = Math.Max(0.0001f, s.FogEndDistance - s.FogStartDistance);
                return new Vector4(-1f / span, s.FogEndDistance / span, 0f, 0f);
            case Platform.Rendering.FogMode.Exponential:
                return new Vector4(0f, 1f, Math.Max(0f, s.FogDensity), 0f);
            default:
                return new Vector4(0f, 1f, 0f, Math.Max(0f, s.FogDensity));
        }
    }

    private void SetVec4(int location, Vector4 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>One view's lighting in the shader's form: eye, ambient, fog, and every light it may use (at most 64).</summary>
internal sealed class ViewLighting
{
    public const int Capacity = 64;

    public Vector3 Eye;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public Vector4 FogParams;
    public readonly Vector4[] Pos = new Vector4[Capacity];
    public readonly Vector4[] Dir = new Vector4[Capacity];
    public readonly Vector4[] Col = new Vector4[Capacity];
    public readonly float[] Inner = new float[Capacity];
    public int Count;

    public void Set(Vector3 eye, Platform.Rendering.RenderSettings settings, ReadOnlySpan<Platform.Rendering.Light> lights)
    {
        Eye = eye;
        var a = settings.AmbientColor;
        Ambient = new Vector3(a.R, a.G, a.B);
        var f = settings.FogColor;
        FogColor = new Vector3(f.R, f.G, f.B);
        FogParams = LightingShader.FogFactors(settings);
        Count = Math.Min(lights.Length, Capacity);
        for (int i = 0; i < Count; i++) LightingShader.Pack(lights[i], out Pos[i], out Dir[i], out Col[i], out Inner[i]);
    }
}
