using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// The shader of the 3D view: a directional light, ambient light and exponential-squared fog, with the
/// texture placed by the material's scale and offset. Two general programs share the fragment stage: one for meshes
/// drawn one by one, one for instanced draws (the model matrix arrives per instance). Two solid programs, with and
/// without a texture, draw what most of a level is made of (opaque, one-sided) with less work a pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light and fog are worked out per vertex, where there are a few thousand of them, not per pixel, where there are a
    // million: a directional light is constant over a flat face, and the fog's distance vector is linear across a
    // triangle, so both come out the same; the pixel stage is left with a texture read, a multiply and the fog's exp.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float fogDensity;
        out vec3 lightFront;
        out vec3 lightBack;
        out vec3 fogVector;
        void light(vec3 n, vec3 world)
        {
            vec3 l = normalize(lightDir);
            float towards = max(dot(n, -l), 0.0);
            float away = max(dot(n, l), 0.0);
            // A little light from below keeps faces turned away from the sun readable.
            lightFront = ambient + lightColor * (towards + away * 0.15);
            // A two-sided surface seen from behind is lit from its back.
            lightBack = ambient + lightColor * (away + towards * 0.15);
            fogVector = (world - viewPos) * fogDensity;
        }
        """;

    // The vertex streams raylib feeds a mesh draw, and the placement uniforms it sets.
    private const string MeshInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        """;

    private const string Vertex = MeshInputs + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Inside an instanced draw raylib's mvp is view x projection only; the model matrix comes per instance.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            // The cofactors of the model's 3 x 3 part turn normals as its inverse transpose does, without a
            // division; a mirroring placement (negative determinant) would turn them inwards, so flip it back.
            mat3 m = mat3(instanceTransform);
            vec3 c0 = cross(m[1], m[2]);
            float mirror = dot(m[0], c0) < 0.0 ? -1.0 : 1.0;
            light(normalize(mat3(c0, cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal * mirror), world.xyz);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The vignette's darkening at this pixel, 0 to its strength: RenderSettings.EdgeShade over the view. The uniform
    /// holds the strength and one over the view's width and height; the sky's shading uses the same function.
    /// </summary>
    internal const string EdgeShade = """
        uniform vec3 vignette;
        float edgeShade()
        {
            // The square of 1.6 times the distance from the middle, times 0.9, without the square root.
            vec2 d = gl_FragCoord.xy * vignette.yz - vec2(0.5);
            return vignette.x * clamp(dot(d, d) * 2.304, 0.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 lightFront;
        in vec3 lightBack;
        in vec3 fogVector;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float unlit;
        uniform float additive;
        uniform float opaque;
        uniform float faceSign;
        out vec4 finalColor;
        """ + EdgeShade + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // faceSign is -1 where a mirroring placement has turned the winding round, and 0 for one-sided surfaces,
            // whose faces never need turning.
            vec3 light = faceSign != 0.0 && (gl_FrontFacing ? 1.0 : -1.0) != faceSign ? lightBack : lightFront;
            vec3 c = base.rgb * mix(light, vec3(1.0), unlit);
            float f = exp(-dot(fogVector, fogVector));
            // Fog hides an added glow by fading it out, not by painting it fog-coloured.
            vec3 fogged = mix(mix(fogColor, c, f), c * f, additive);
            fogged *= 1.0 - edgeShade();
            // Blend factors one and zero replace what is behind: the alpha must not thin the colour out.
            finalColor = vec4(fogged, mix(base.a, 1.0, opaque));
        }
        """;

    // The solid programs fold the colour and the light into one value per vertex and leave out what opaque, one-sided
    // surfaces never need: the back-face light, the alpha and the blend switches. On a driver that shades pixels on the
    // CPU every value passed from vertex to pixel is interpolated at each pixel, so fewer of them is most of the saving.
    private const string SolidVertex = MeshInputs + """
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec3 fragLit;
        """ + Lighting + """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), world);
            fragLit = vertexColor.rgb * colDiffuse.rgb * mix(lightFront, vec3(1.0), unlit);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SolidFragment = """
        #version 330
        in vec3 fragLit;
        in vec3 fogVector;
        uniform vec3 fogColor;
        out vec4 finalColor;
        """ + EdgeShade + """
        void main()
        {
            float f = exp(-dot(fogVector, fogVector));
            finalColor = vec4(mix(fogColor, fragLit, f) * (1.0 - edgeShade()), 1.0);
        }
        """;

    private const string SolidTexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLit;
        in vec3 fogVector;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        """ + EdgeShade + """
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * fragLit;
            float f = exp(-dot(fogVector, fogVector));
            finalColor = vec4(mix(fogColor, c, f) * (1.0 - edgeShade()), 1.0);
        }
        """;

    private readonly Locations _plain;
    private readonly Locations _instanced;
    private readonly Locations _solid;
    private readonly Locations _solidTextured;

    public unsafe LitShader()
    {
        Plain = LoadShaderFromMemory(Vertex, Fragment);
        Instanced = LoadShaderFromMemory(InstancedVertex, Fragment);
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
        Solid = LoadShaderFromMemory(SolidVertex, SolidFragment);
        SolidTextured = LoadShaderFromMemory(SolidVertex, SolidTexturedFragment);
        _plain = new Locations(Plain);
        _instanced = new Locations(Instanced);
        _solid = new Locations(Solid);
        _solidTextured = new Locations(SolidTextured);
    }

    /// <summary>Opaque one-sided surfaces with no texture, one by one.</summary>
    public Shader Solid { get; }

    /// <summary>Opaque one-sided textured surfaces, one by one.</summary>
    public Shader SolidTextured { get; }

    /// <summary>Whether the solid programs built; when not, everything goes through the general ones.</summary>
    public bool HasSolid => IsShaderValid(Solid) && IsShaderValid(SolidTextured);

    public Shader Plain { get; }

    public Shader Instanced { get; }

    public bool IsValid => IsShaderValid(Plain) && IsShaderValid(Instanced);

    /// <summary>
    /// The scene's part of the look; <paramref name="vignette"/> is the vignette's strength and one over the view's
    /// width and height in pixels.
    /// </summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPosition, Vector3 vignette = default)
    {
        _plain.SetScene(Plain, lightDirection, lightColor, ambient, fogColor, fogDensity, viewPosition, vignette);
        _instanced.SetScene(Instanced, lightDirection, lightColor, ambient, fogColor, fogDensity, viewPosition, vignette);
        _solid.SetScene(Solid, lightDirection, lightColor, ambient, fogColor, fogDensity, viewPosition, vignette);
        _solidTextured.SetScene(SolidTextured, lightDirection, lightColor, ambient, fogColor, fogDensity, viewPosition, vignette);
    }

    /// <summary>The material's part of the look, for the next draw with one of the solid programs.</summary>
    public void SetSolidSurface(bool textured, bool unlit, Vector2 uvScale, Vector2 uvOffset)
    {
        var (shader, locations) = textured ? (SolidTextured, _solidTextured) : (Solid, _solid);
        locations.SetSurface(shader, unlit, false, true, new Vector4(uvScale, uvOffset.X, uvOffset.Y), 0f);
    }

    /// <summary>
    /// The material's part of the look, for the next draw with <paramref name="instanced"/> or the plain program.
    /// <paramref name="faceSign"/> is 0 for one-sided surfaces, 1 for two-sided ones, -1 for two-sided ones placed mirrored;
    /// <paramref name="opaque"/> draws with full alpha, for blend factors one and zero.
    /// </summary>
    public void SetSurface(bool instanced, bool unlit, bool additive, Vector2 uvScale, Vector2 uvOffset, float faceSign = 0f, bool opaque = false)
    {
        var (shader, locations) = instanced ? (Instanced, _instanced) : (Plain, _plain);
        locations.SetSurface(shader, unlit, additive, opaque, new Vector4(uvScale, uvOffset.X, uvOffset.Y), faceSign);
    }

    public void Dispose()
    {
        UnloadShader(Plain);
        UnloadShader(Instanced);
        UnloadShader(Solid);
        UnloadShader(SolidTextured);
    }

    /// <summary>One program's uniform slots, with the last values sent so unchanged ones are not sent again.</summary>
    private sealed class Locations(Shader shader)
    {
        private readonly int _lightDir = GetShaderLocation(shader, "lightDir");
        private readonly int _lightColor = GetShaderLocation(shader, "lightColor");
        private readonly int _ambient = GetShaderLocation(shader, "ambient");
        private readonly int _fogColor = GetShaderLocation(shader, "fogColor");
        private readonly int _fogDensity = GetShaderLocation(shader, "fogDensity");
        private readonly int _vignette = GetShaderLocation(shader, "vignette");
        private readonly int _viewPos = GetShaderLocation(shader, "viewPos");
        private readonly int _unlit = GetShaderLocation(shader, "unlit");
        private readonly int _additive = GetShaderLocation(shader, "additive");
        private readonly int _opaque = GetShaderLocation(shader, "opaque");
        private readonly int _uvTransform = GetShaderLocation(shader, "uvTransform");
        private readonly int _faceSign = GetShaderLocation(shader, "faceSign");
        private float _lastUnlit = -1f;
        private float _lastAdditive = -1f;
        private float _lastOpaque = -1f;
        private Vector4 _lastUv = new(float.NaN);
        private float _lastFaceSign = float.NaN;

        public void SetScene(Shader s, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPosition, Vector3 vignette)
        {
            SetShaderValue(s, _vignette, vignette, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _ambient, ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _fogColor, fogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _fogDensity, fogDensity, ShaderUniformDataType.Float);
            SetShaderValue(s, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        }

        public void SetSurface(Shader s, bool unlit, bool additive, bool opaque, Vector4 uv, float faceSign)
        {
            if (faceSign != _lastFaceSign)
            {
                SetShaderValue(s, _faceSign, faceSign, ShaderUniformDataType.Float);
                _lastFaceSign = faceSign;
            }
            var u = unlit ? 1f : 0f;
            if (u != _lastUnlit)
            {
                SetShaderValue(s, _unlit, u, ShaderUniformDataType.Float);
                _lastUnlit = u;
            }
            var a = additive ? 1f : 0f;
            if (a != _lastAdditive)
            {
                SetShaderValue(s, _additive, a, ShaderUniformDataType.Float);
                _lastAdditive = a;
            }
            var o = opaque ? 1f : 0f;
            if (o != _lastOpaque)
            {
                SetShaderValue(s, _opaque, o, ShaderUniformDataType.Float);
                _lastOpaque = o;
            }
            if (uv != _lastUv)
            {
                SetShaderValue(s, _uvTransform, uv, ShaderUniformDataType.Vec4);
                _lastUv = uv;
            }
        }
    }
}
