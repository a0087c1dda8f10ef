using Raylib_cs;
using Zeph.Engine.Rendering;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Our mesh shader: one directional light plus ambient, up to <see cref="DrawLights.MaxPerDraw"/> point and spot
/// lights per draw (fading to their range, spots to their cone's edge), vertex colours, material colour, texture
/// (with scale and offset), emission and optional fog. Attribute and matrix names are the ones the window library
/// binds by default.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDistance;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragDistance = length((matView * matModel * vec4(vertexPosition, 1.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDistance;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int localCount;
        uniform vec4 localPositionRange[4];
        uniform vec4 localColorSpot[4];
        uniform vec4 localDirectionCos[4];
        uniform float localInnerCos[4];
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float len = length(fragNormal);
            vec3 n = len > 0.0001 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = ambientColor + lightColor * diffuse;
            for (int i = 0; i < localCount; i++)
            {
                vec3 toLight = localPositionRange[i].xyz - fragPosition;
                float d = length(toLight);
                vec3 l = toLight / max(d, 0.0001);
                float fade = clamp(1.0 - d / localPositionRange[i].w, 0.0, 1.0);
                float amount = max(dot(n, l), 0.0) * fade * fade;
                if (localColorSpot[i].w > 0.5)
                    amount *= smoothstep(localDirectionCos[i].w, localInnerCos[i], dot(-l, localDirectionCos[i].xyz));
                lit += localColorSpot[i].rgb * amount;
            }
            vec3 light = mix(lit, vec3(1.0), unlit);
            vec3 color = baseColor.rgb * light + emission;
            if (fogMode > 0)
            {
                float f = 1.0;
                if (fogMode == 1)
                    f = (fogParams.z - fragDistance) / max(fogParams.z - fogParams.y, 0.0001);
                else if (fogMode == 2)
                    f = exp(-fogParams.x * fragDistance);
                else
                    f = exp(-pow(fogParams.x * fragDistance, 2.0));
                color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(color, baseColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _uvTransform;
    private readonly int _fogMode;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _localCount;
    private readonly int _localPositionRange;
    private readonly int _localColorSpot;
    private readonly int _localDirectionCos;
    private readonly int _localInnerCos;
    private readonly NVector4[] _positionRange = new NVector4[DrawLights.MaxPerDraw];
    private readonly NVector4[] _colorSpot = new NVector4[DrawLights.MaxPerDraw];
    private readonly NVector4[] _directionCos = new NVector4[DrawLights.MaxPerDraw];
    private readonly float[] _innerCos = new float[DrawLights.MaxPerDraw];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The mesh shader did not compile (OpenGL 3.3 is required).");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _localCount = Raylib.GetShaderLocation(Shader, "localCount");
        _localPositionRange = Raylib.GetShaderLocation(Shader, "localPositionRange");
        _localColorSpot = Raylib.GetShaderLocation(Shader, "localColorSpot");
        _localDirectionCos = Raylib.GetShaderLocation(Shader, "localDirectionCos");
        _localInnerCos = Raylib.GetShaderLocation(Shader, "localInnerCos");
        SetLocalLights(null, []);
    }

    public Shader Shader { get; }

    /// <summary>Light for the next draws; the direction is the way the light travels, in draw space.</summary>
    public void SetLight(NVector3 direction, NVector3 color, NVector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Fog by distance from the camera; mode 0 is none, then linear, exponential, squared exponential.</summary>
    public void SetFog(int mode, NVector3 color, float density, float start, float end)
    {
        Raylib.SetShaderValue(Shader, _fogMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, new NVector3(density, start, end), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Point and spot lights for the next draws: the chosen indexes into the frame's lights, crossed into draw space
    /// (the Z mirror); none when <paramref name="lights"/> is null.
    /// </summary>
    public void SetLocalLights(DrawLights? lights, ReadOnlySpan<int> chosen)
    {
        int count = lights is null ? 0 : Math.Min(chosen.Length, DrawLights.MaxPerDraw);
        for (int i = 0; i < count; i++)
        {
            var light = lights!.GetLocal(chosen[i]);
            var p = ZMirror.ToNumerics(ZMirror.Point(light.Position));
            var d = NVector3.Normalize(ZMirror.ToNumerics(ZMirror.Point(light.Direction)));
            _positionRange[i] = new NVector4(p, light.Range);
            _colorSpot[i] = new NVector4(light.Color.R, light.Color.G, light.Color.B, light.Type == LightType.Spot ? 1f : 0f);
            _directionCos[i] = new NVector4(d, light.SpotCosOuter);
            _innerCos[i] = light.SpotCosInner;
        }
        Raylib.SetShaderValue(Shader, _localCount, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        Raylib.SetShaderValueV(Shader, _localPositionRange, _positionRange, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _localColorSpot, _colorSpot, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _localDirectionCos, _directionCos, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _localInnerCos, _innerCos, ShaderUniformDataType.Float, count);
    }

    public void SetSurface(NVector3 emission, bool unlit, NVector4 uvTransform)
    {
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
