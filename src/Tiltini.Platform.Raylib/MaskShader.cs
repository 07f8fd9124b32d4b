using System.Numerics;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Multiplies what is drawn by the alpha of a mask picture placed as a quad on the target. The quad is
/// given as two affine maps from target pixels: one to the mask's texture coordinates, one to the quad's
/// own 0..1 square (outside it nothing shows). A second mask can be in force at the same time (an inner
/// mask inside an outer one): both alphas multiply. Colours are premultiplied, so every channel is scaled.
/// </summary>
internal sealed unsafe class MaskShader : IDisposable
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPos;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPos;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform vec4 colDiffuse;
        uniform vec3 maskU;
        uniform vec3 maskV;
        uniform vec3 maskS;
        uniform vec3 maskT;
        uniform sampler2D maskTexture2;
        uniform vec3 mask2U;
        uniform vec3 mask2V;
        uniform vec3 mask2S;
        uniform vec3 mask2T;
        uniform float useMask2;
        out vec4 finalColor;
        float maskAt(sampler2D tex, vec3 u, vec3 v, vec3 s, vec3 t, vec3 p) {
            vec2 st = vec2(dot(s, p), dot(t, p));
            float inside = step(0.0, st.x) * step(st.x, 1.0) * step(0.0, st.y) * step(st.y, 1.0);
            return texture(tex, vec2(dot(u, p), dot(v, p))).a * inside;
        }
        void main() {
            vec3 p = vec3(fragPos, 1.0);
            float m = maskAt(maskTexture, maskU, maskV, maskS, maskT, p);
            if (useMask2 > 0.5) m *= maskAt(maskTexture2, mask2U, mask2V, mask2S, mask2T, p);
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * m;
        }
        """;

    public Shader Shader { get; }
    private readonly int _locTex, _locU, _locV, _locS, _locT;
    private readonly int _locTex2, _locU2, _locV2, _locS2, _locT2, _locUse2;

    /// <summary>A mask quad: its picture and the maps from target pixels to its texture and its own square.</summary>
    public readonly record struct Quad(Texture2D Tex, Vector3 U, Vector3 V, Vector3 S, Vector3 T);

    public MaskShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vs, Fs);
        _locTex = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskTexture");
        _locU = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskU");
        _locV = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskV");
        _locS = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskS");
        _locT = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskT");
        _locTex2 = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskTexture2");
        _locU2 = Raylib_cs.Raylib.GetShaderLocation(Shader, "mask2U");
        _locV2 = Raylib_cs.Raylib.GetShaderLocation(Shader, "mask2V");
        _locS2 = Raylib_cs.Raylib.GetShaderLocation(Shader, "mask2S");
        _locT2 = Raylib_cs.Raylib.GetShaderLocation(Shader, "mask2T");
        _locUse2 = Raylib_cs.Raylib.GetShaderLocation(Shader, "useMask2");
    }

    public bool IsValid => Shader.Id != 0 && _locTex >= 0;

    /// <summary>
    /// The mask quad whose corners p0 (bottom-left), p1 (top-left) and p3 (bottom-right) are in target pixels,
    /// with normalised texture coordinates t0, t1, t3 in <paramref name="tex"/>.
    /// </summary>
    public static Quad Place(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t3)
    {
        var e1 = p3 - p0; var e2 = p1 - p0;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-6f) det = 1e-6f;
        // (s, t) = inverse([e1 e2]) * (p - p0)
        float i00 = e2.Y / det, i01 = -e2.X / det, i10 = -e1.Y / det, i11 = e1.X / det;
        var s = new Vector3(i00, i01, -(i00 * p0.X + i01 * p0.Y));
        var t = new Vector3(i10, i11, -(i10 * p0.X + i11 * p0.Y));
        var d1 = t3 - t0; var d2 = t1 - t0;
        var u = new Vector3(d1.X * s.X + d2.X * t.X, d1.X * s.Y + d2.X * t.Y, d1.X * s.Z + d2.X * t.Z + t0.X);
        var v = new Vector3(d1.Y * s.X + d2.Y * t.X, d1.Y * s.Y + d2.Y * t.Y, d1.Y * s.Z + d2.Y * t.Z + t0.Y);
        return new Quad(tex, u, v, s, t);
    }

    /// <summary>Starts masking with <paramref name="outer"/>, and with <paramref name="inner"/> too when given.</summary>
    public void Begin(in Quad outer, in Quad? inner = null)
    {
        Raylib_cs.Raylib.BeginShaderMode(Shader);
        // The textures must be bound after the shader is in use, every time, or nothing is masked.
        Raylib_cs.Raylib.SetShaderValueTexture(Shader, _locTex, outer.Tex);
        Set(_locU, outer.U); Set(_locV, outer.V); Set(_locS, outer.S); Set(_locT, outer.T);
        float use2 = 0f;
        if (inner is { } q && _locTex2 >= 0)
        {
            Raylib_cs.Raylib.SetShaderValueTexture(Shader, _locTex2, q.Tex);
            Set(_locU2, q.U); Set(_locV2, q.V); Set(_locS2, q.S); Set(_locT2, q.T);
            use2 = 1f;
        }
        Raylib_cs.Raylib.SetShaderValue(Shader, _locUse2, &use2, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void End() => Raylib_cs.Raylib.EndShaderMode();

    public void Dispose() { if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader); }
}
