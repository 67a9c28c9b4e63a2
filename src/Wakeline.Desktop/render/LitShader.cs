/*
 * Compiles two GLSL programs, one for ordinary surfaces and one for water, and feeds their
 * uniforms. The nested Program pairs a shader with its uniform locations, and its setters do
 * nothing when Raylib's default shader stands in for it. SetFrame carries the values shared by a
 * whole camera view, SetSurface and SetWater those of one surface. Uniform values stay in a
 * program until overwritten, so each must be set before the draws that depend on it. Construction,
 * setters and disposal need a live OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The surface shaders. <see cref="Shader"/> lights and fogs per vertex (half-Lambert sun light,
/// distance fog toward the horizon colour), so a pixel costs one texture read and one multiply-add:
/// software rasterisers pay for every instruction of every pixel. <see cref="WaterShader"/> keeps
/// the per-pixel ripple, glint and fog that the water's few huge triangles need. Both take a texture
/// scale and offset. Uniform locations are looked up once. Without GLSL 330 support both fall back
/// to Raylib's default shader (flat colour and texture), with a log line.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// lightDir must be unit length and point toward the sun. Light runs from 0.42 on faces turned
    /// away to 1.10 on faces square to it, and is exactly 1 when unlit. Fog rises linearly over
    /// fogRange: with 100 to 300, a vertex at distance 200 gets 0.5 times fogColor.a. The max with
    /// 1.0 keeps the division valid when both ends are equal. Fog leaves here as a factor and an
    /// added colour, which the fragment stage applies together.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragScale;
        out vec3 fragAdd;
        void main() {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Both faces of an open surface are drawn: light the side that faces the eye.
            if (dot(n, viewPos - world) < 0.0) n = -n;
            float light = unlit > 0.5 ? 1.0 : 0.42 + 0.68 * max(dot(n, lightDir), 0.0);
            float d = distance(viewPos, world);
            float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0) * fogColor.a;
            fragScale = vec4(vertexColor.rgb * (light * (1.0 - f)), vertexColor.a);
            fragAdd = fogColor.rgb * f;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With f as the fog share, the result is the lit colour times (1 - f) plus the fog colour
    /// times f. colDiffuse tints the texture but not the fog, and fog leaves alpha alone, so a
    /// translucent surface keeps its transparency.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(tex.rgb * fragScale.rgb + fragAdd, tex.a * fragScale.a);
        }
        """;

    /// <summary>
    /// Passes the normal and world position on without lighting them, because the corners of a huge
    /// triangle are too far apart for interpolated light to show a small glint.
    /// </summary>
    private const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The ripple flag gates both the moving texture offset, at most 0.012 on each axis, and the
    /// glint. The power of 80 keeps the glint to a narrow spot: a dot product of 0.99 still yields
    /// about 0.45, but 0.95 only about 0.017. The normal is flipped by gl_FrontFacing, so the
    /// triangles' winding decides which side counts as up.
    /// </summary>
    private const string WaterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float ripple;
        uniform float time;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord;
            if (ripple > 0.5) uv += 0.012 * vec2(sin(uv.y * 6.2832 + time * 1.3), cos(uv.x * 6.2832 + time * 1.1));
            vec4 tex = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diff = max(dot(n, lightDir), 0.0);
            vec3 col = tex.rgb * (0.42 + 0.68 * diff);
            if (ripple > 0.5) {
                vec3 v = normalize(viewPos - fragWorld);
                vec3 h = normalize(lightDir + v);
                col += vec3(0.45) * pow(max(dot(n, h), 0.0), 80.0);
            }
            float d = distance(viewPos, fragWorld);
            float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor.rgb, f * fogColor.a), tex.a);
        }
        """;

    private readonly Program _surface, _water;

    public LitShader(EngineLog? log)
    {
        _surface = new Program(Vertex, Fragment);
        _water = new Program(WaterVertex, WaterFragment);
        // True only when both programs compiled. Each Program also keeps its own state, so one can
        // run its shader while the other has fallen back.
        IsLit = _surface.IsLit && _water.IsLit;
        if (!IsLit) log?.Warning("Lit shader unavailable; drawing with flat colours.");
    }

    /// <summary>The per-vertex lit shader of every surface but the water.</summary>
    public Shader Shader => _surface.Shader;
    public Shader WaterShader => _water.Shader;
    public bool IsLit { get; }

    /// <summary>Sun, eye, fog and clock of one camera's view, for both shaders.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 viewPos, Vector4 fogColor, Vector2 fogRange, float time)
    {
        // Uniforms belong to a single program, so the shared values are sent to both.
        _surface.SetFrame(lightDir, viewPos, fogColor, fogRange, time);
        _water.SetFrame(lightDir, viewPos, fogColor, fogRange, time);
    }

    public void SetSurface(Vector4 uvTransform, bool unlit) => _surface.SetSurface(uvTransform, unlit ? 1f : 0f);

    /// <summary>Water with (<paramref name="ripple"/>) or without its moving ripple and glint.</summary>
    public void SetWater(Vector4 uvTransform, bool ripple) => _water.SetSurface(uvTransform, ripple ? 1f : 0f);

    public void Dispose()
    {
        _surface.Dispose();
        _water.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int _uvLoc, _lightLoc, _viewLoc, _fogColorLoc, _fogRangeLoc, _flagLoc, _timeLoc;

        public unsafe Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            // Raylib hands back its default shader's id when compiling or linking fails, so a
            // nonzero id alone does not prove success.
            IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
            if (!IsLit) Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            _uvLoc = Loc("uvTransform"); _lightLoc = Loc("lightDir"); _viewLoc = Loc("viewPos");
            _fogColorLoc = Loc("fogColor"); _fogRangeLoc = Loc("fogRange"); _timeLoc = Loc("time");
            // Each program declares just one of these two flags, and a missing uniform gives -1,
            // so the larger value is the location that exists.
            _flagLoc = Math.Max(Loc("unlit"), Loc("ripple"));
        }

        public Shader Shader { get; }
        public bool IsLit { get; }

        private int Loc(string name) => IsLit ? Raylib.GetShaderLocation(Shader, name) : -1;

        public void SetFrame(Vector3 lightDir, Vector3 viewPos, Vector4 fogColor, Vector2 fogRange, float time)
        {
            if (!IsLit) return;
            Raylib.SetShaderValue(Shader, _lightLoc, lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewLoc, viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColorLoc, fogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
            // Only the water program declares time; in the surface program the location is -1 and
            // the upload is skipped.
            if (_timeLoc >= 0) Raylib.SetShaderValue(Shader, _timeLoc, time, ShaderUniformDataType.Float);
        }

        public void SetSurface(Vector4 uvTransform, float flag)
        {
            if (!IsLit) return;
            Raylib.SetShaderValue(Shader, _uvLoc, uvTransform, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _flagLoc, flag, ShaderUniformDataType.Float);
        }

        public void Dispose()
        {
            // The default shader belongs to Raylib, which goes on drawing with it, so only a
            // shader compiled here is unloaded.
            if (IsLit) Raylib.UnloadShader(Shader);
        }
    }
}
