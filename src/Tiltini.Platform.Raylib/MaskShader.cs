using System.Numerics;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Multiplies what is drawn by the alpha of a mask picture placed as a quad on the target. The quad is
/// given as two affine maps from target pixels: one to the mask's texture coordinates, one to the quad's
/// own 0..1 square (outside it nothing shows). Colours are premultiplied, so every channel is scaled.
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
        out vec4 finalColor;
        void main() {
            vec3 p = vec3(fragPos, 1.0);
            vec2 st = vec2(dot(maskS, p), dot(maskT, p));
            float inside = step(0.0, st.x) * step(st.x, 1.0) * step(0.0, st.y) * step(st.y, 1.0);
            float m = texture(maskTexture, vec2(dot(maskU, p), dot(maskV, p))).a * inside;
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * m;
        }
        """;

    public Shader Shader { get; }
    private readonly int _locTex, _locU, _locV, _locS, _locT;

    public MaskShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vs, Fs);
        _locTex = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskTexture");
        _locU = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskU");
        _locV = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskV");
        _locS = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskS");
        _locT = Raylib_cs.Raylib.GetShaderLocation(Shader, "maskT");
    }

    public bool IsValid => Shader.Id != 0 && _locTex >= 0;

    /// <summary>
    /// Starts masking with a quad whose corners p0 (bottom-left), p1 (top-left) and p3 (bottom-right) are in target
    /// pixels, with normalised texture coordinates t0, t1, t3 in <paramref name="tex"/>.
    /// </summary>
    public void Begin(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t3)
    {
        Raylib_cs.Raylib.BeginShaderMode(Shader);
        // The texture must be bound after the shader is in use, every time, or nothing is masked.
        Raylib_cs.Raylib.SetShaderValueTexture(Shader, _locTex, tex);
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
        Set(_locU, u); Set(_locV, v); Set(_locS, s); Set(_locT, t);
    }

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void End() => Raylib_cs.Raylib.EndShaderMode();

    public void Dispose() { if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader); }
}
