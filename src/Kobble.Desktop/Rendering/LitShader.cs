/*
 * Compiles one vertex and one fragment source into two GPU programs and keeps, beside each, its
 * uniform locations and the surface values last sent to it. SetFrame gives both programs the
 * light, eye and fog; SetSurface then sets emission, the unlit switch and texture scale on the one
 * program that the scale selects. Neither call draws: the caller's material must carry that same
 * program, which For returns. Uniforms stay in a program until overwritten, so emission, unlit and
 * texture scale must be written only through SetSurface, or the remembered values go stale.
 */
using System.Numerics;
using Raylib_cs;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// The shaders every mesh is drawn with: a directional sun plus ambient light, the material's colour, an
/// optional world-mapped texture, emission, an unlit switch and distance fog. Two programs share the code: one
/// for plain surfaces and one for textured ones, so that a plain pixel pays for no texture lookup, and the
/// material's colour is multiplied in per vertex. Per-draw values are sent only when they change.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Position and normal go on in world space, because the sun, fog and texture mapping are all
    /// worked out there. The 0.0 in the normal's fourth component keeps translation out of it.
    /// </summary>
    const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sun's direction is negated to point back at the light: with light travelling (0, -1, 0),
    /// a floor facing (0, 1, 0) gets a dot of 1 and full sun, while a ceiling gets -1, clamped to
    /// 0, and only ambient. Unlit at 1 replaces the light with white. Emission is added after
    /// lighting but before fog, so glowing and unlit surfaces fade with distance too. Alpha comes
    /// from the colour alone, not the texture.
    /// </summary>
    const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, 1 / (end - start)
        #ifdef TEXTURED
        uniform sampler2D texture0;
        uniform float textureScale;  // repeats per metre
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = fragColor.rgb;
        #ifdef TEXTURED
            // Mapped on the world plane the surface faces most, so scaled shapes keep the pattern's size.
            vec3 a = abs(n);
            vec2 uv = a.y >= a.x && a.y >= a.z ? fragPosition.xz : (a.x >= a.z ? fragPosition.zy : fragPosition.xy);
            base *= texture(texture0, uv * textureScale).rgb;
        #endif
            vec3 light = mix(ambientColor + sunColor * max(dot(n, -sunDirection), 0.0), vec3(1.0), unlit);
            float fog = clamp((length(viewPosition - fragPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(base * light + emission, fogColor, fog), fragColor.a);
        }
        """;

    sealed class Program
    {
        public Shader Shader;
        public int SunDirection, SunColor, Ambient, ViewPosition, FogColor, FogRange, Emission, Unlit, TextureScale;
        /// <summary>
        /// NaN differs from every value, itself included, so the first SetSurface on each program
        /// finds a change and sends.
        /// </summary>
        public Vector3 LastEmission = new(float.NaN);
        public float LastUnlit = float.NaN, LastTextureScale = float.NaN;
    }

    readonly Program _plain, _textured;

    public LitShader()
    {
        _plain = Load(textured: false);
        // When this load throws, no object reaches the caller to be disposed, so the plain program
        // is freed here.
        try { _textured = Load(textured: true); }
        catch
        {
            Raylib.UnloadShader(_plain.Shader);
            throw;
        }
    }

    static Program Load(bool textured)
    {
        string define = textured ? "#define TEXTURED\n" : "";
        // the definition goes after the version line, which must come first
        static string With(string source, string define) => source.Replace("#version 330\n", "#version 330\n" + define, StringComparison.Ordinal);
        var shader = Raylib.LoadShaderFromMemory(With(VertexSource, define), With(FragmentSource, define));
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
        // Locs is a pointer shared by copies of the Shader struct, so these writes also reach
        // materials given a copy. DrawMesh reads the slots to send each draw's matrices.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        return new Program
        {
            Shader = shader,
            SunDirection = Raylib.GetShaderLocation(shader, "sunDirection"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor"),
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            Unlit = Raylib.GetShaderLocation(shader, "unlit"),
            TextureScale = Raylib.GetShaderLocation(shader, "textureScale"),
        };
    }

    /// <summary>The program for plain surfaces.</summary>
    public Shader Shader => _plain.Shader;

    /// <summary>The program for textured surfaces.</summary>
    public Shader TexturedShader => _textured.Shader;

    /// <summary>The program for a surface with (<paramref name="textured"/>) or without a texture.</summary>
    public Shader For(bool textured) => textured ? _textured.Shader : _plain.Shader;

    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        // Turns start and end into start and 1 / length, sparing each pixel a division: 20 and 120
        // become 20 and 0.01, so a point 70 away is half fogged. The 0.001 floor prevents division
        // by zero when both are equal.
        var fog = new Vector2(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f));
        // Uniforms belong to one program, so both need the values whichever is drawn first.
        foreach (var p in (ReadOnlySpan<Program>)[_plain, _textured])
        {
            Raylib.SetShaderValue(p.Shader, p.SunDirection, sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPosition, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRange, fog, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>The surface of the next draw: <paramref name="textureScale"/> 0 draws with the plain program.</summary>
    public void SetSurface(Vector3 emission, bool unlit, float textureScale)
    {
        var p = textureScale > 0f ? _textured : _plain;
        // Compared per program: a textured draw in between does not make the plain one send again.
        if (emission != p.LastEmission)
        {
            Raylib.SetShaderValue(p.Shader, p.Emission, emission, ShaderUniformDataType.Vec3);
            p.LastEmission = emission;
        }
        float u = unlit ? 1f : 0f;
        if (u != p.LastUnlit)
        {
            Raylib.SetShaderValue(p.Shader, p.Unlit, u, ShaderUniformDataType.Float);
            p.LastUnlit = u;
        }
        // The plain program is compiled without this uniform, so the scale goes only to the
        // textured one.
        if (p == _textured && textureScale != p.LastTextureScale)
        {
            Raylib.SetShaderValue(p.Shader, p.TextureScale, textureScale, ShaderUniformDataType.Float);
            p.LastTextureScale = textureScale;
        }
    }

    /// <summary>
    /// Materials still holding either program must not be drawn after this.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_textured.Shader);
    }
}
