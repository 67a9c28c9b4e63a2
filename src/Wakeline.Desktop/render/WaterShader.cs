/*
 * Builds the sea's shader program and passes it the values each draw depends on; nothing here
 * draws. The constructor compiles the program, decides whether it is usable and looks up the
 * uniform locations once, and the setters then write through those locations. SetWaves, SetFrame,
 * SetColors and SetFoam touch separate uniforms, so their order is free, but they must run on a
 * ready shader and before the draw that relies on them. Uniforms stay in the program until set
 * again, so a skipped setter leaves the last values in force. The height probe is a separate
 * program built on the same vertex source, so a change to that stage also changes what the tests
 * read.
 */
using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The sea's shader. The vertex stage lifts a camera-centred grid by the wave sum of
/// <see cref="WaveField"/> (the same terms, packed on the CPU each frame, so what floats and what
/// is drawn agree), works out the surface's normal and there mixes the water's colour with the
/// sky's reflection by a Fresnel term. The fragment stage tilts that by the detail normal, adds the
/// sun's glint, foam on crests and around what stands in the water, and the haze toward the horizon. Positions and directions are in the
/// engine's world; only the projection carries the mirror into Raylib's.
/// </summary>
public sealed class WaterShader : IDisposable
{
    /// <summary>
    /// Equals the length of foamShape and foamTurn in the vertex source, where the 8 is written out
    /// by hand; change all three together.
    /// </summary>
    public const int MaxFoam = 8;

    /// <summary>The wave sum, shared by the water's vertex stage and the height probe of the tests.</summary>
    public const string WaveGlsl = """
        uniform vec4 waves[4];
        float waveHeight(vec2 p) {
            float h = 0.0;
            for (int i = 0; i < 4; i++) h += waves[i].z * sin(dot(waves[i].xy, p) - waves[i].w);
            return h;
        }
        vec2 waveSlope(vec2 p) {
            vec2 d = vec2(0.0);
            for (int i = 0; i < 4; i++) d += waves[i].xy * (waves[i].z * cos(dot(waves[i].xy, p) - waves[i].w));
            return d;
        }
        """;

    /// <summary>
    /// WaveGlsl has no version line of its own, so the one here comes first, as GLSL demands. The
    /// two literals join without a line break, so the second must not open with a # directive. Foam
    /// takes the strongest mark rather than a sum: a round mark of radius 3 and width 2 gives a
    /// point 4 from its centre an edge of 1 and foam of 0.5, and anything inside the radius gets 1.
    /// Crest foam runs from 0 at 0.55 of detail.w to 0.5 at the full height, and smoothstep is
    /// defined only while detail.w is above zero.
    /// </summary>
    public const string VertexSource = "#version 330\n" + WaveGlsl + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 gridOrigin;   // x, z of the grid's centre; y the calm level
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec4 detail;       // xy: scroll, z: strength, w: crest height for foam
        uniform int foamCount;
        uniform vec4 foamShape[8]; // centre x, z, half size a, b
        uniform vec4 foamTurn[8];  // cos, sin of the heading, width, 1 = round
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        out vec3 fragWorld;
        out vec2 fragUv;           // the detail texture's
        out vec3 fragMix;          // x: foam, y: fog, z: nearness
        out vec3 fragView;         // toward the eye, unit at the vertex
        out vec3 fragBase;         // water and sky's reflection mixed by the Fresnel term of the wave normal
        out vec3 fragTilt;         // how that colour moves as the detail normal tilts toward the eye
        out vec3 fragReflect;      // the eye's ray reflected by the wave normal
        void main() {
            vec2 p = vertexPosition.xz + gridOrigin.xz;
            float h = waveHeight(p);
            vec2 s = waveSlope(p);
            float d = distance(p, viewPos.xz);
            // Far off the grid's cells are wider than the waves: flatten their shading, not their height.
            float near = clamp(1.0 - d / 260.0, 0.0, 1.0);
            // Foam on the highest crests and in bands around what stands in the water: per vertex,
            // where the grid is fine enough for it, so the pixels need not loop over the marks.
            float foam = smoothstep(detail.w * 0.55, detail.w, h) * 0.5;
            for (int i = 0; i < foamCount; i++) {
                vec2 q = p - foamShape[i].xy;
                vec4 ft = foamTurn[i];
                float edge;
                if (ft.w > 0.5) edge = length(q) - foamShape[i].z;
                else {
                    vec2 l = abs(vec2(ft.x * q.x - ft.y * q.y, ft.y * q.x + ft.x * q.y)) - foamShape[i].zw;
                    edge = length(max(l, 0.0)) + min(max(l.x, l.y), 0.0);
                }
                foam = max(foam, 1.0 - clamp(edge / ft.z, 0.0, 1.0));
            }
            fragWorld = vec3(p.x, gridOrigin.y + h, p.y);
            float fog = clamp((distance(viewPos, fragWorld) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            fragMix = vec3(foam, fog, clamp(1.0 - d / 180.0, 0.0, 1.0));
            fragUv = p * 0.11 + detail.xy;
            // The colour work is per vertex: on a software rasteriser the pixels decide the frame, and
            // the wave normal changes slowly over a cell. The pixels add only the detail normal's part.
            vec3 n = normalize(vec3(-s.x * 3.0 * near, 1.0, -s.y * 3.0 * near));
            vec3 v = normalize(viewPos - fragWorld);
            float k = 1.0 - max(dot(n, v), 0.0);
            float k4 = k * k; k4 *= k4;
            float fres = 0.02 + 0.98 * k4 * k;
            vec3 r = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyTop, clamp(r.y * 1.6, 0.0, 1.0));
            vec3 water = mix(shallowColor, deepColor, clamp(v.y * 1.4, 0.0, 1.0));
            fragBase = mix(water, sky, clamp(fres * 0.85, 0.0, 1.0));
            fragTilt = (sky - water) * (fres * 0.85 < 1.0 ? 0.98 * 5.0 * k4 * 0.85 : 0.0);
            fragReflect = r;
            fragView = v;
            gl_Position = mvp * vec4(fragWorld, 1.0);
        }
        """;

    /// <summary>
    /// Has no version line because the constructor puts that and the optional LOW define in front.
    /// The tilt part is subtracted since a normal leaning toward the eye lowers the Fresnel term.
    /// The reflected ray is not made unit length again, so the glint's dot product is capped at 1:
    /// at 1.05, seven squarings would give about 500. Foam is worn away by the pattern: crest foam
    /// of 0.5 leaves 0.8 where the pattern is 1 and nothing where it is 0, while LOW's fixed 0.8
    /// leaves 0.58, all before the fade with distance.
    /// </summary>
    private const string Fragment = """
        in vec2 fragUv;
        in vec3 fragMix;
        in vec3 fragView;
        in vec3 fragBase;
        in vec3 fragTilt;
        in vec3 fragReflect;
        uniform sampler2D texture0;     // rgb: detail normal, a: foam pattern
        uniform vec3 sunDir;
        uniform vec3 skyHorizon;
        uniform vec4 detail;
        out vec4 finalColor;
        void main() {
            float nearby = fragMix.z;
        #ifdef LOW
            vec3 col = fragBase;
            vec3 r = fragReflect;
            float pattern = 0.8;
        #else
            vec4 t = texture(texture0, fragUv);
            // The detail normal's sideways part, first order: it moves the Fresnel term by its tilt
            // toward the eye and the reflected ray by twice itself (the wave normal is near enough up).
            vec2 dn = (t.rb * 2.0 - 1.0) * (nearby * detail.z);
            float tilt = dn.x * fragView.x + dn.y * fragView.z;
            vec3 col = fragBase - fragTilt * tilt;
            vec3 r = fragReflect + vec3(dn.x, tilt, dn.y) * vec3(2.0 * fragView.y, 2.0, 2.0 * fragView.y);
            float pattern = t.a;
        #endif
            float g = min(max(dot(r, sunDir), 0.0), 1.0);
            g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;   // g^128
            col += vec3(1.0, 0.96, 0.85) * (g * 1.6);
            float foam = clamp(fragMix.x * 1.6 - (1.0 - pattern) * 1.1, 0.0, 1.0) * (0.35 + 0.65 * nearby);
            col = mix(col, vec3(0.93, 0.97, 1.0), foam);
            finalColor = vec4(mix(col, skyHorizon, fragMix.y), 1.0);
        }
        """;

    /// <summary>
    /// Filled only when the shader is ready. Otherwise they stay 0, which can be a real uniform
    /// location, unlike the -1 that stands for a missing one; hence the setters are for a ready
    /// shader only.
    /// </summary>
    private readonly int _wavesLoc, _originLoc, _viewLoc, _sunLoc, _deepLoc, _shallowLoc, _topLoc, _horizonLoc,
        _fogLoc, _detailLoc, _foamCountLoc, _foamShapeLoc, _foamTurnLoc;
    /// <summary>
    /// Reused each call so that SetWaves allocates nothing. The GLSL sums a fixed four terms, so
    /// WaveField.MaxWaves and the literal 4s in WaveGlsl belong together.
    /// </summary>
    private readonly Vector4[] _terms = new Vector4[WaveField.MaxWaves];

    /// <param name="low">The low-quality variant: no detail texture, foam without its pattern.</param>
    public WaterShader(EngineLog? log, bool low)
    {
        // The order matters: the version line must lead, and LOW must be defined before the body's
        // #ifdef is reached.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, "#version 330\n" + (low ? "#define LOW\n" : "") + Fragment);
        // Raylib can hand back its default shader when compiling or linking fails, so a non-zero
        // id alone does not prove that the water program was built.
        IsReady = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        // A failure is logged, not thrown, and leaves an object whose IsReady is false; the caller
        // has to test that and draw the sea another way.
        if (!IsReady) { log?.Warning("Water shader unavailable; the sea is drawn flat."); return; }
        _wavesLoc = Loc("waves"); _originLoc = Loc("gridOrigin"); _viewLoc = Loc("viewPos"); _sunLoc = Loc("sunDir");
        _deepLoc = Loc("deepColor"); _shallowLoc = Loc("shallowColor"); _topLoc = Loc("skyTop"); _horizonLoc = Loc("skyHorizon");
        _fogLoc = Loc("fogRange"); _detailLoc = Loc("detail");
        _foamCountLoc = Loc("foamCount"); _foamShapeLoc = Loc("foamShape"); _foamTurnLoc = Loc("foamTurn");
    }

    public Shader Shader { get; }
    public bool IsReady { get; }

    /// <summary>
    /// The name must match the GLSL exactly. A uniform that is misspelt, or that the compiler
    /// dropped as unused, yields -1, and writes to it are silently ignored.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Hands the shader the wave terms of <paramref name="waves"/> at game time <paramref name="time"/>.</summary>
    public unsafe void SetWaves(WaveField waves, double time)
    {
        // Time reaches the waves only through these packed terms, chiefly the phase the shader
        // subtracts, so they must be packed anew whenever time moves on.
        waves.Pack(time, _terms);
        // Sends the whole array, since the shader's loop has no count to stop it early; a term
        // with zero amplitude in z adds nothing.
        fixed (Vector4* p = _terms) Raylib.SetShaderValueV(Shader, _wavesLoc, p, ShaderUniformDataType.Vec4, _terms.Length);
    }

    /// <summary>
    /// The y of gridOrigin is the calm level the waves are added to, while x and z shift the grid.
    /// The shader divides by at least 1 for the fog, so an empty fogRange gives a steep edge
    /// instead of a division by zero.
    /// </summary>
    public void SetFrame(Vector3 gridOrigin, Vector3 viewPos, Vector3 sunDir, Vector2 fogRange, float time, float detailStrength, float crest)
    {
        Raylib.SetShaderValue(Shader, _originLoc, gridOrigin, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunLoc, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogLoc, fogRange, ShaderUniformDataType.Vec2);
        // Only the fraction is kept, as whole steps make no difference to a repeating texture and
        // small offsets keep their precision. At time 100 the products 1.3 and 2.1 become 0.3 and
        // 0.1.
        var scroll = new Vector2(time * 0.013f % 1f, time * 0.021f % 1f);
        Raylib.SetShaderValue(Shader, _detailLoc, new Vector4(scroll, detailStrength, crest), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Alpha is dropped because the fragment stage writes the water opaque. skyHorizon serves
    /// twice, as the low end of the reflected sky and as the haze colour that distant water fades
    /// into.
    /// </summary>
    public void SetColors(ColorRgba deep, ColorRgba shallow, ColorRgba skyTop, ColorRgba skyHorizon)
    {
        Raylib.SetShaderValue(Shader, _deepLoc, new Vector3(deep.R, deep.G, deep.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shallowLoc, new Vector3(shallow.R, shallow.G, shallow.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _topLoc, new Vector3(skyTop.R, skyTop.G, skyTop.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _horizonLoc, new Vector3(skyHorizon.R, skyHorizon.G, skyHorizon.B), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Entry i of shapes and entry i of turns describe the same mark. The count must fit both spans
    /// and MaxFoam, and each width in turns must be above zero because the shader divides by it.
    /// </summary>
    public unsafe void SetFoam(ReadOnlySpan<Vector4> shapes, ReadOnlySpan<Vector4> turns, int count)
    {
        Raylib.SetShaderValue(Shader, _foamCountLoc, count, ShaderUniformDataType.Int);
        // With a count of 0 the shader's loop never reads the arrays, so old marks may stay in
        // them, and no pointer to an empty span is passed on.
        if (count == 0) return;
        fixed (Vector4* s = shapes) Raylib.SetShaderValueV(Shader, _foamShapeLoc, s, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* t = turns) Raylib.SetShaderValueV(Shader, _foamTurnLoc, t, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>A shader with the water's own vertex stage whose fragments write the surface height,
    /// (h + 1) / 2 spread over 24 bits of red, green and blue: the tests read what the GPU drew.</summary>
    public static Shader LoadHeightProbe() => Raylib.LoadShaderFromMemory(VertexSource, """
        #version 330
        in vec3 fragWorld;
        uniform vec3 gridOrigin;
        out vec4 finalColor;
        void main() {
            float e = clamp((fragWorld.y - gridOrigin.y + 1.0) * 0.5, 0.0, 1.0) * 16777215.0;
            float r = floor(e / 65536.0);
            float g = floor((e - r * 65536.0) / 256.0);
            float b = e - r * 65536.0 - g * 256.0;
            finalColor = vec4(r, g, b, 255.0) / 255.0;
        }
        """);

    /// <summary>Reads back a height the probe wrote.</summary>
    public static float DecodeHeight(Color c) => (c.R * 65536f + c.G * 256f + c.B) / 16777215f * 2f - 1f;

    public void Dispose()
    {
        // When loading failed the id may be that of Raylib's shared default shader, which is not
        // this object's to release. Probe shaders from LoadHeightProbe are not tracked here, so
        // whoever loads one unloads it.
        if (IsReady) Raylib.UnloadShader(Shader);
    }
}
