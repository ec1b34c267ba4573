namespace Dragstrip.Engine.Raylib;

/// <summary>
/// GLSL for meshes: the material's colour and texture, one directional light plus ambient, distance
/// fog ("FOG", left out where a camera has none), and for glossy materials a specular highlight, a decal layer and a reflection of a picture of
/// the surroundings.
/// </summary>
/// <remarks>
/// Software GL shades every pixel on the CPU, so each kind of surface gets the cheapest program that
/// draws it: unlit colour ("FLAT"), diffuse light worked out at the corners, or the full glossy
/// surface ("GLOSS") per pixel; "TEXTURED" adds the main texture, which untextured materials skip.
/// The scenery's faces are flat (each has its own corners and normal), so lighting them at the corners
/// gives the same picture as lighting every pixel; car bodies share normals across curved panels, lit
/// at the corners and smoothly in between. Glossy faces work out per pixel only what changes with the
/// direction of view. The light direction comes normalised.
/// </remarks>
static class LitShader
{
    /// <summary>The vertex program for one kind of surface.</summary>
    public static string VertexFor(MeshShading shading, bool textured, GlossFeatures gloss = GlossFeatures.None, bool fogged = true) =>
        WithDefines(Vertex, shading, textured, gloss, fogged);

    /// <summary>The fragment program for one kind of surface.</summary>
    public static string FragmentFor(MeshShading shading, bool textured, GlossFeatures gloss = GlossFeatures.None, bool fogged = true) =>
        WithDefines(Fragment, shading, textured, gloss, fogged);

    static string WithDefines(string source, MeshShading shading, bool textured, GlossFeatures gloss, bool fogged)
    {
        string defines = shading switch
        {
            MeshShading.Flat => "#define FLAT\n",
            MeshShading.Gloss => "#define GLOSS\n",
            _ => "#define LIT\n",
        };
        if (textured) defines += "#define TEXTURED\n";
        if (fogged) defines += "#define FOG\n";
        if (shading == MeshShading.Gloss)
        {
            if (gloss.HasFlag(GlossFeatures.Highlight)) defines += "#define HIGHLIGHT\n";
            if (gloss.HasFlag(GlossFeatures.Decal)) defines += "#define DECAL\n";
            if (gloss.HasFlag(GlossFeatures.Reflection)) defines += "#define REFLECTION\n";
        }
        return source.Replace("#version 330\n", "#version 330\n" + defines);
    }

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 fragColor;
        #ifdef FOG
        out float fragDepth;
        #endif
        #ifdef TEXTURED
        uniform vec4 texTransform;
        uniform float flipV;
        out vec2 fragTexCoord;
        #endif
        #ifndef FLAT
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPos;
        uniform float oneSided;
        #endif
        #ifdef GLOSS
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragLight;
        #endif
        #ifdef DECAL
        out vec2 fragDecalCoord;
        #endif
        void main()
        {
        #ifdef TEXTURED
            // Engine UVs count v from the bottom; uploaded images store their top row first.
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, mix(uv.y, 1.0 - uv.y, flipV));
        #endif
            fragColor = vertexColor;
        #ifndef FLAT
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            // Faces are drawn from both sides: light the side that faces the camera. A flat face shows
            // the camera one side all over, so its corners decide it. A closed solid drawn with its back
            // faces culled only shows its outside, whose shared normals may lean away at the outline.
            if (oneSided < 0.5 && dot(n, viewPos - position) < 0.0) n = -n;
            vec3 light = ambientColour + lightColour * max(dot(n, -lightDirection), 0.0);
        #endif
        #ifdef LIT
            fragColor.rgb *= light;
        #endif
        #ifdef GLOSS
            fragNormal = n;
            fragPosition = position;
            fragLight = light;
        #endif
        #ifdef DECAL
            fragDecalCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef FOG
            fragDepth = gl_Position.w;
        #endif
        }
        """;

    const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        #ifdef FOG
        in float fragDepth;
        uniform vec4 fogColour;
        uniform vec2 fogRange;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef GLOSS
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragLight;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 viewPos;
        #endif
        #ifdef HIGHLIGHT
        uniform vec4 specColour;
        #endif
        #ifdef DECAL
        in vec2 fragDecalCoord;
        uniform sampler2D texture1;
        uniform vec4 decalColour;
        #endif
        #ifdef REFLECTION
        uniform sampler2D texture2;
        uniform vec4 envParams;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 albedo = colDiffuse * fragColor;
        #endif
        #ifdef DECAL
            float decal = texture(texture1, fragDecalCoord).a * decalColour.a;
            albedo.rgb = mix(albedo.rgb, decalColour.rgb, decal);
        #endif
        #ifdef GLOSS
            // Corners of a curved surface have normals of their own: between them it is renormalised.
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 rgb = albedo.rgb * fragLight;
        #ifdef HIGHLIGHT
            vec3 h = normalize(v - lightDirection);
            rgb += specColour.rgb * lightColour * pow(max(dot(n, h), 0.0), max(specColour.a, 1.0));
        #endif
        #ifdef REFLECTION
            vec3 r = reflect(-v, n);
            vec2 euv = vec2(atan(r.x, r.z) * 0.15915 + 0.5 + envParams.z, 1.0 - clamp(r.y * 0.5 + 0.5, 0.0, 1.0));
            float rim = 1.0 - max(dot(n, v), 0.0);
            float fresnel = rim * rim * rim;
            rgb += texture(texture2, euv).rgb * (envParams.x * (0.3 + 0.7 * fresnel) + envParams.y);
        #endif
        #else
            vec3 rgb = albedo.rgb;
        #endif
        #ifdef FOG
            if (fogRange.y > fogRange.x)
                rgb = mix(rgb, fogColour.rgb, clamp((fragDepth - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * fogColour.a);
        #endif
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
