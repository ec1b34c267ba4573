using System.Numerics;
using Raylib_cs;
using EngineMaterial = Dragstrip.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// The sprite effects drawn by a program of their own, picked by the material's shader name:
/// "CircularColoredBar" colours a ring picture in up to three zones by the angle round its centre
/// ("_ColorThresholds": the zones' bounds as fractions of a turn clockwise from straight down, "_Color1"
/// to "_Color3" their colours; outside them nothing shows), and "SpriteShine" sweeps a light band across
/// the picture as "_Progress" runs from 0 to 1 (none at either end). Each such sprite is a draw of its own.
/// </summary>
sealed class SpriteShaders : IDisposable
{
    public const string RingName = "CircularColoredBar";
    public const string ShineName = "SpriteShine";

    Shader ring, shine;
    bool ringTried, shineTried, ringOk, shineOk;
    int ringUv, ringThresholds, ringColor1, ringColor2, ringColor3, shineUv, shineProgress;

    public static bool Handles(EngineMaterial? m) => m is not null && (m.ShaderName == RingName || m.ShaderName == ShineName);

    /// <summary>Switches drawing to the material's program; <paramref name="uv"/> is the sprite's texture rectangle as drawn
    /// (left, bottom, right, top). False when the program could not be built: the sprite is then drawn plain.</summary>
    public bool Begin(EngineMaterial material, Vector4 uv)
    {
        Rlgl.DrawRenderBatchActive();
        if (material.ShaderName == RingName)
        {
            if (!EnsureRing()) return false;
            RL.BeginShaderMode(ring);
            Set(ring, ringUv, uv);
            Set(ring, ringThresholds, material.Vectors.TryGetValue("_ColorThresholds", out var t) ? t : new Vector4(0f, 1f, 1f, 1f));
            Set(ring, ringColor1, ColorOf(material, "_Color1"));
            Set(ring, ringColor2, ColorOf(material, "_Color2"));
            Set(ring, ringColor3, ColorOf(material, "_Color3"));
            return true;
        }
        if (!EnsureShine()) return false;
        RL.BeginShaderMode(shine);
        Set(shine, shineUv, uv);
        if (shineProgress >= 0) RL.SetShaderValue(shine, shineProgress, material.GetFloat("_Progress"), ShaderUniformDataType.Float);
        return true;
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    static Vector4 ColorOf(EngineMaterial m, string name) =>
        m.Colors.TryGetValue(name, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;

    static void Set(Shader s, int loc, Vector4 v)
    {
        if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);
    }

    bool EnsureRing()
    {
        if (ringTried) return ringOk;
        ringTried = true;
        ringOk = Load(RingFragment, out ring);
        if (!ringOk) return false;
        ringUv = RL.GetShaderLocation(ring, "uvRect");
        ringThresholds = RL.GetShaderLocation(ring, "thresholds");
        ringColor1 = RL.GetShaderLocation(ring, "color1");
        ringColor2 = RL.GetShaderLocation(ring, "color2");
        ringColor3 = RL.GetShaderLocation(ring, "color3");
        return true;
    }

    bool EnsureShine()
    {
        if (shineTried) return shineOk;
        shineTried = true;
        shineOk = Load(ShineFragment, out shine);
        if (!shineOk) return false;
        shineUv = RL.GetShaderLocation(shine, "uvRect");
        shineProgress = RL.GetShaderLocation(shine, "progress");
        return true;
    }

    static bool Load(string fragment, out Shader shader)
    {
        shader = RL.LoadShaderFromMemory(Vertex, fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) return true;
        Log.Error("A sprite effect's program did not compile; its sprites are drawn plain.");
        return false;
    }

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string RingFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uvRect;
        uniform vec4 thresholds;
        uniform vec4 color1;
        uniform vec4 color2;
        uniform vec4 color3;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec2 p = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy) - vec2(0.5);
            float a = atan(-p.x, -p.y) / 6.2831853;
            if (a < 0.0) a += 1.0;
            vec4 zone = a < thresholds.x ? vec4(0.0) : a < thresholds.y ? color1 : a < thresholds.z ? color2 : a < thresholds.w ? color3 : vec4(0.0);
            finalColor = tex * fragColor * zone;
        }
        """;

    const string ShineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uvRect;
        uniform float progress;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec2 p = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy);
            float s = p.x + p.y * 0.35;
            float k = 1.0 - smoothstep(0.0, 0.14, abs(s - mix(-0.3, 1.65, progress)));
            finalColor = vec4(min(base.rgb + vec3(0.75 * k), vec3(1.0)), base.a);
        }
        """;

    public void Dispose()
    {
        if (ringOk) RL.UnloadShader(ring);
        if (shineOk) RL.UnloadShader(shine);
        ringOk = shineOk = false;
    }
}
