using System;
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The one shader of the 3D view: base colour x texture x vertex colour, lit by the ambient colour and
/// up to <see cref="MaxLights"/> directional, point and spot lights (with a soft cone edge), plus
/// emission, then fog by distance from the eye.
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    public const int MaxLights = 16;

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

    private const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];
        uniform vec4 lightDir[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform float lightInner[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                int type = int(lightPos[i].w);
                vec3 l;
                float att = 1.0;
                if (type == 0)
                {
                    l = -lightDir[i].xyz;
                }
                else
                {
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float x = clamp(dist / lightColor[i].w, 0.0, 1.0);
                    float fall = 1.0 - x * x;
                    att = fall * fall / (1.0 + 4.0 * x * x);
                    if (type == 2)
                    {
                        float c = dot(-l, lightDir[i].xyz);
                        att *= smoothstep(lightDir[i].w, lightInner[i], c);
                    }
                }
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * att;
            }
            vec3 rgb = base.rgb * light + emission;
            if (fogMode != 0)
            {
                float dist = length(viewPos - fragPosition);
                float f;
                if (fogMode == 1) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.x * dist);
                else f = exp(-(fogParams.x * dist) * (fogParams.x * dist));
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _emission, _ambient, _viewPos, _fogMode, _fogColor, _fogParams;
    private readonly int _lightCount, _lightPos, _lightDir, _lightColor, _lightInner;
    private readonly Vector4[] _pos = new Vector4[MaxLights];
    private readonly Vector4[] _dir = new Vector4[MaxLights];
    private readonly Vector4[] _col = new Vector4[MaxLights];
    private readonly float[] _inner = new float[MaxLights];

    public LightingShader(bool instanced = false)
    {
        Instanced = instanced;
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile on this GPU driver.");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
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

    public void SetEmission(Vector3 emission) => SetVec3(_emission, emission);

    /// <summary>The per-view uniforms: eye, ambient, fog and lights.</summary>
    public void SetView(Vector3 eye, Platform.Rendering.RenderSettings settings, ReadOnlySpan<Platform.Rendering.Light> lights)
    {
        SetVec3(_viewPos, eye);
        var a = settings.AmbientColor;
        SetVec3(_ambient, new Vector3(a.R, a.G, a.B));
        int mode = !settings.Fog ? 0 : settings.FogMode switch
        {
            Platform.Rendering.FogMode.Linear => 1,
            Platform.Rendering.FogMode.Exponential => 2,
            _ => 3,
        };
        SetInt(_fogMode, mode);
        var f = settings.FogColor;
        SetVec3(_fogColor, new Vector3(f.R, f.G, f.B));
        SetVec3(_fogParams, new Vector3(settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));

        int count = Math.Min(lights.Length, MaxLights);
        for (int i = 0; i < count; i++)
        {
            var light = lights[i];
            var t = light.Transform;
            var c = light.Color;
            float k = Math.Max(0f, light.Intensity);
            int type = light.Type switch
            {
                Platform.Rendering.LightType.Directional => 0,
                Platform.Rendering.LightType.Spot => 2,
                _ => 1,
            };
            float half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            _pos[i] = new Vector4(t.Position, type);
            _dir[i] = new Vector4(Vector3.Normalize(t.Forward), MathF.Cos(half));
            _col[i] = new Vector4(c.R * k, c.G * k, c.B * k, Math.Max(0.001f, light.Range));
            // The last fifth of the cone's angle fades out, so the edge is soft but clear.
            _inner[i] = MathF.Cos(half * 0.8f);
        }
        SetInt(_lightCount, count);
        if (count == 0) return;
        fixed (Vector4* p = _pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = _dir) Raylib.SetShaderValueV(Shader, _lightDir, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = _col) Raylib.SetShaderValueV(Shader, _lightColor, p, ShaderUniformDataType.Vec4, count);
        fixed (float* p = _inner) Raylib.SetShaderValueV(Shader, _lightInner, p, ShaderUniformDataType.Float, count);
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    private void SetInt(int location, int value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
