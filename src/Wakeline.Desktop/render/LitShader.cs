using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The one surface shader: texture × colour × vertex colour with a texture scale and offset, half-Lambert sun
/// light, a specular glint and a gentle ripple on water, and distance fog toward the horizon
/// colour. Uniform locations are looked up once. Without GLSL 330 support it falls back to
/// Raylib's default shader (flat colour and texture), with a log line.
/// </summary>
public sealed class LitShader : IDisposable
{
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

    private const string Fragment = """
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
        uniform vec2 surface;   // x: unlit, y: water
        uniform float time;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord;
            if (surface.y > 0.5) uv += 0.012 * vec2(sin(uv.y * 6.2832 + time * 1.3), cos(uv.x * 6.2832 + time * 1.1));
            vec4 tex = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 col = tex.rgb;
            if (surface.x < 0.5) {
                float diff = max(dot(n, lightDir), 0.0);
                col *= 0.42 + 0.68 * diff;
                if (surface.y > 0.5) {
                    vec3 v = normalize(viewPos - fragWorld);
                    vec3 h = normalize(lightDir + v);
                    col += vec3(0.45) * pow(max(dot(n, h), 0.0), 80.0);
                }
            }
            float d = distance(viewPos, fragWorld);
            float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor.rgb, f * fogColor.a), tex.a);
        }
        """;

    private readonly int _uvLoc, _lightLoc, _viewLoc, _fogColorLoc, _fogRangeLoc, _surfaceLoc, _timeLoc;

    public unsafe LitShader(EngineLog? log)
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
        {
            log?.Warning("Lit shader unavailable; drawing with flat colours.");
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        _uvLoc = Loc("uvTransform"); _lightLoc = Loc("lightDir"); _viewLoc = Loc("viewPos");
        _fogColorLoc = Loc("fogColor"); _fogRangeLoc = Loc("fogRange"); _surfaceLoc = Loc("surface"); _timeLoc = Loc("time");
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
        Raylib.SetShaderValue(Shader, _timeLoc, time, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector4 uvTransform, bool unlit, bool water)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(Shader, _uvLoc, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _surfaceLoc, new Vector2(unlit ? 1 : 0, water ? 1 : 0), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (IsLit) Raylib.UnloadShader(Shader);
    }
}
