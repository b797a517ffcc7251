using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// The vignette over the sky: the lit shader darkens the edges of what it draws, and this darkens the pixels where
/// nothing was drawn, with one screen-wide quad just in front of the far plane. The depth test keeps it to the sky,
/// so its cost is the sky's pixels, not the screen's.
/// </summary>
internal sealed class SkyShade : IDisposable
{
    private const int Quads = 0x0007;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        """ + LitShader.EdgeShade + """
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, edgeShade());
        }
        """;

    private readonly Shader _shader = LoadShaderFromMemory(Vertex, Fragment);
    private readonly int _vignette;

    public SkyShade() => _vignette = GetShaderLocation(_shader, "vignette");

    /// <summary>Darkens the sky's edges; call inside the 3D pass after the opaque surfaces are drawn.</summary>
    public void Draw(Vector3 vignette)
    {
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_shader);
        SetShaderValue(_shader, _vignette, vignette, ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => UnloadShader(_shader);
}
