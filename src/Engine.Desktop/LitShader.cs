using Raylib_cs;
using Zeph.Engine.Rendering;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Our mesh shader: one directional light plus ambient, up to <see cref="DrawLights.MaxPerDraw"/> point and spot
/// lights per draw (fading to their range, spots to their cone's edge), vertex colours, material colour, texture
/// (with scale and offset), emission and optional fog. Attribute and matrix names are the ones the window library
/// binds by default. Each draw uses a program built for the frame's fog mode, its own number of local lights and
/// whether it has a texture (the default one is plain white, so draws with it skip the lookup), since loops, branches
/// and texture reads are slow on software GL; a flat mesh without local lights has its light summed per vertex, as
/// it is the same on every pixel of a triangle. Without variants one general program reads fog and lights from
/// uniforms, samples every texture and lights every pixel. Values are uploaded to a program only when they differ from those it has.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexVersion = "#version 330\n";

    private const string VertexSource = """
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
        #ifdef VERTEX_LIGHT
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragDistance = length((matView * world).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            #ifdef VERTEX_LIGHT
            // The fragment shader's sum, on a triangle whose corners share one normal: the same on all its pixels.
            float len = length(fragNormal);
            vec3 n = len > 0.0001 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            fragLight = mix(ambientColor + lightColor * diffuse, vec3(1.0), unlit);
            #endif
        }
        """;

    private const string FragmentVersion = "#version 330\n";

    private const string FragmentSource = """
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
        #ifdef FOG_MODE
        const int fogMode = FOG_MODE;
        #else
        uniform int fogMode;
        #endif
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        #ifdef LOCAL_COUNT
        const int localCount = LOCAL_COUNT;
        #else
        uniform int localCount;
        #endif
        uniform vec4 localPositionRange[4];
        uniform vec4 localColorSpot[4];
        uniform vec4 localDirectionCos[4];
        uniform float localInnerCos[4];
        #ifdef VERTEX_LIGHT
        in vec3 fragLight;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef UNTEXTURED
            vec4 baseColor = colDiffuse * fragColor;
            #else
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #endif
            #ifdef VERTEX_LIGHT
            vec3 light = fragLight;
            #else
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
            #endif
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

    /// <summary>Fog modes: none, linear, exponential, squared exponential.</summary>
    public const int FogModes = 4;

    private Program? _general;
    private readonly Program?[] _variants = new Program?[FogModes * (DrawLights.MaxPerDraw + 1) * 4];
    private readonly List<Program> _built = [];
    private Program? _current;
    private FrameValues _frame;
    private int _frameVersion = 1;
    private int _lightsFrame;

    // The commonest program, built now so that a driver that cannot compile it fails at start.
    public LitShader() => Variant(0, 0, textured: false, vertexLight: false);

    /// <summary>Programs built for the fog mode and local light count of their draws (on by default).</summary>
    public bool Variants { get; set; } = true;

    /// <summary>Programs compiled so far (each on first use), the general one included.</summary>
    public int ProgramCount => _built.Count;

    /// <summary>Light for the next draws; the direction is the way the light travels, in draw space.</summary>
    public void SetLight(NVector3 direction, NVector3 color, NVector3 ambient) =>
        SetFrame(_frame with { Direction = direction, Color = color, Ambient = ambient });

    /// <summary>Fog by distance from the camera; mode 0 is none, then linear, exponential, squared exponential.</summary>
    public void SetFog(int mode, NVector3 color, float density, float start, float end) =>
        SetFrame(_frame with { FogMode = mode, FogColor = color, FogParams = new NVector3(density, start, end) });

    /// <summary>A new frame: the local lights may have moved, so each program takes them afresh.</summary>
    public void NextFrame() => _lightsFrame++;

    /// <summary>Flat meshes without local lights are lit per vertex, which gives them the same pixels (on by default).</summary>
    public bool VertexLighting { get; set; } = true;

    /// <summary>
    /// Makes the program for draws lit by <paramref name="localCount"/> local lights current, with the frame's values
    /// set on it; gives its shader for the draw's material. Untextured draws are those with the default white texture;
    /// a flat mesh's triangles each have one normal at all their corners.
    /// </summary>
    public Shader Use(int localCount, bool textured, bool flat) => Use(_frame.FogMode, localCount, textured, flat);

    /// <summary>As <see cref="Use(int, bool, bool)"/>, with the program for the given fog mode (the frame's values are set on it all the same).</summary>
    public Shader Use(int fogMode, int localCount, bool textured, bool flat)
    {
        int local = Math.Clamp(localCount, 0, DrawLights.MaxPerDraw);
        var program = Variants
            ? Variant(Math.Clamp(fogMode, 0, FogModes - 1), local, textured, VertexLighting && flat && local == 0)
            : _general ??= Build(VertexVersion + VertexSource, FragmentVersion + FragmentSource);
        if (program.FrameVersion != _frameVersion)
        {
            program.SetFrame(_frame);
            program.FrameVersion = _frameVersion;
        }
        _current = program;
        return program.Shader;
    }

    /// <summary>
    /// Point and spot lights for the next draws on the current program: the chosen indexes into the frame's lights,
    /// crossed into draw space (the Z mirror); none when <paramref name="lights"/> is null.
    /// </summary>
    public void SetLocalLights(DrawLights? lights, ReadOnlySpan<int> chosen) => Current.SetLocalLights(lights, chosen, _lightsFrame);

    public void SetSurface(NVector3 emission, bool unlit, NVector4 uvTransform) => Current.SetSurface(emission, unlit, uvTransform);

    private Program Current => _current ?? throw new InvalidOperationException("No mesh shader is in use yet: call Use first.");

    private void SetFrame(in FrameValues values)
    {
        if (values == _frame)
            return;
        _frame = values;
        _frameVersion++;
    }

    private Program Variant(int fogMode, int localCount, bool textured, bool vertexLight)
    {
        int index = ((fogMode * (DrawLights.MaxPerDraw + 1) + localCount) * 2 + (textured ? 1 : 0)) * 2 + (vertexLight ? 1 : 0);
        string light = vertexLight ? "#define VERTEX_LIGHT\n" : "";
        return _variants[index] ??= Build(VertexVersion + light + VertexSource,
            $"{FragmentVersion}#define FOG_MODE {fogMode}\n#define LOCAL_COUNT {localCount}\n{(textured ? "" : "#define UNTEXTURED\n")}{light}{FragmentSource}");
    }

    private Program Build(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("The mesh shader did not compile (OpenGL 3.3 is required).");
        var program = new Program(shader);
        _built.Add(program);
        return program;
    }

    public void Dispose()
    {
        foreach (var program in _built)
            Raylib.UnloadShader(program.Shader);
        _built.Clear();
    }

    private readonly record struct FrameValues(
        NVector3 Direction, NVector3 Color, NVector3 Ambient, int FogMode, NVector3 FogColor, NVector3 FogParams);

    /// <summary>One compiled program, its uniform locations and the values last set on it.</summary>
    private sealed class Program
    {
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
        private readonly int[] _chosen = new int[DrawLights.MaxPerDraw];
        private int _chosenCount = -1;
        private int _chosenFrame = -1;
        private bool _surfaceSet;
        private (NVector3 Emission, bool Unlit, NVector4 Uv) _surface;

        public Program(Shader shader)
        {
            Shader = shader;
            _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            _emission = Raylib.GetShaderLocation(shader, "emission");
            _unlit = Raylib.GetShaderLocation(shader, "unlit");
            _uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
            _fogMode = Raylib.GetShaderLocation(shader, "fogMode");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogParams = Raylib.GetShaderLocation(shader, "fogParams");
            _localCount = Raylib.GetShaderLocation(shader, "localCount");
            _localPositionRange = Raylib.GetShaderLocation(shader, "localPositionRange");
            _localColorSpot = Raylib.GetShaderLocation(shader, "localColorSpot");
            _localDirectionCos = Raylib.GetShaderLocation(shader, "localDirectionCos");
            _localInnerCos = Raylib.GetShaderLocation(shader, "localInnerCos");
        }

        public Shader Shader { get; }

        /// <summary>The version of the frame values last set here (0: none yet).</summary>
        public int FrameVersion { get; set; }

        public void SetFrame(in FrameValues values)
        {
            Raylib.SetShaderValue(Shader, _lightDirection, values.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, values.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambientColor, values.Ambient, ShaderUniformDataType.Vec3);
            // Variants build the mode in; the location is then -1 and nothing is set.
            Raylib.SetShaderValue(Shader, _fogMode, values.FogMode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, _fogColor, values.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogParams, values.FogParams, ShaderUniformDataType.Vec3);
        }

        public void SetLocalLights(DrawLights? lights, ReadOnlySpan<int> chosen, int frame)
        {
            int count = lights is null ? 0 : Math.Min(chosen.Length, DrawLights.MaxPerDraw);
            if (frame == _chosenFrame && count == _chosenCount && chosen[..count].SequenceEqual(_chosen.AsSpan(0, count)))
                return;
            chosen[..count].CopyTo(_chosen);
            _chosenCount = count;
            _chosenFrame = frame;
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

        public void SetSurface(NVector3 emission, bool unlit, NVector4 uv)
        {
            var surface = (emission, unlit, uv);
            if (_surfaceSet && surface == _surface)
                return;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _uvTransform, uv, ShaderUniformDataType.Vec4);
            _surface = surface;
            _surfaceSet = true;
        }
    }
}
