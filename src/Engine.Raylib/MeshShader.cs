using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>One compiled kind of mesh shading with the places of its uniforms.</summary>
sealed class MeshShader : IDisposable
{
    public readonly Shader Shader;
    public readonly bool Textured;
    readonly int lightDirection, lightColour, ambient, texTransform, flipV, viewPos, fogColour, fogRange, specColour, decalColour, envParams, oneSided;
    Vector4 lastTransform = new(float.NaN);
    float lastFlip = float.NaN;
    float lastOneSided;

    /// <summary>The camera pass whose light and fog this shader was last given.</summary>
    public long Pass = -1;

    public unsafe MeshShader(MeshShading shading, bool textured, GlossFeatures gloss, bool fogged = true)
    {
        Textured = textured;
        Shader = RL.LoadShaderFromMemory(LitShader.VertexFor(shading, textured, gloss, fogged), LitShader.FragmentFor(shading, textured, gloss, fogged));
        int Loc(string name) => RL.GetShaderLocation(Shader, name);
        lightDirection = Loc("lightDirection");
        lightColour = Loc("lightColour");
        ambient = Loc("ambientColour");
        texTransform = Loc("texTransform");
        flipV = Loc("flipV");
        viewPos = Loc("viewPos");
        fogColour = Loc("fogColour");
        fogRange = Loc("fogRange");
        specColour = Loc("specColour");
        decalColour = Loc("decalColour");
        envParams = Loc("envParams");
        oneSided = Loc("oneSided");
        // Raylib finds matModel by name but not the extra samplers: bind them to map slots 1 and 2.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("texture1");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Loc("texture2");
    }

    void Set(int loc, Vector2 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    void Set(int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    void Set(int loc, Vector4 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }
    void Set(int loc, float v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }

    public void SetLight(Vector3 direction, Vector3 colour, Vector3 ambientColour)
    {
        Set(lightDirection, direction);
        Set(lightColour, colour);
        Set(ambient, ambientColour);
    }

    public void SetView(Vector3 position, Vector4 fog, Vector2 range)
    {
        Set(viewPos, position);
        Set(fogColour, fog);
        Set(fogRange, range);
    }

    public void SetFogRange(Vector2 range) => Set(fogRange, range);

    /// <summary>The main texture's scale and offset, and whether its rows are flipped; unchanged values are not sent again.</summary>
    public void SetTexture(Vector4 transform, bool flip)
    {
        if (transform != lastTransform)
        {
            Set(texTransform, transform);
            lastTransform = transform;
        }
        float f = flip ? 1f : 0f;
        if (f != lastFlip)
        {
            Set(flipV, f);
            lastFlip = f;
        }
    }

    /// <summary>Whether the faces drawn are only the outsides of closed solids (back faces culled), lit on
    /// the side their normals give rather than the side that looks at the camera.</summary>
    public void SetOneSided(bool value)
    {
        float v = value ? 1f : 0f;
        if (v == lastOneSided) return;
        Set(oneSided, v);
        lastOneSided = v;
    }

    public void SetSurface(Vector4 specular, Vector4 decal, Vector4 env)
    {
        Set(specColour, specular);
        Set(decalColour, decal);
        Set(envParams, env);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
