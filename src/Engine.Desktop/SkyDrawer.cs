using Raylib_cs;
using NVector4 = System.Numerics.Vector4;

namespace Zeph.Engine.Desktop;

/// <summary>
/// The opaque sky gradient drawn after a camera's opaque meshes, at the far plane with the depth test on, so that
/// only pixels no mesh covers are shaded. The colour runs from the bottom colour at the screen's bottom edge to the
/// top colour at its top edge, whatever the viewport, as the gradient drawn over the whole screen does.
/// </summary>
internal sealed class SkyDrawer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 skyTop;
        uniform vec4 skyBottom;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            finalColor = mix(skyBottom, skyTop, gl_FragCoord.y / screenHeight);
        }
        """;

    private readonly Shader _shader;
    private readonly int _top;
    private readonly int _bottom;
    private readonly int _screenHeight;

    public SkyDrawer(int screenHeight)
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The sky shader did not compile (OpenGL 3.3 is required).");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
        _screenHeight = Raylib.GetShaderLocation(_shader, "screenHeight");
        Raylib.SetShaderValue(_shader, _screenHeight, (float)screenHeight, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Fills the current viewport's pixels that still hold the cleared depth; depth testing must be on. Leaves depth
    /// writes, blending and face culling on.
    /// </summary>
    public void Draw(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _top, ToVector(top), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _bottom, ToVector(bottom), ShaderUniformDataType.Vec4);
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    private static NVector4 ToVector(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
