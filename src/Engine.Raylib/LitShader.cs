namespace Dragstrip.Engine.Raylib;

/// <summary>
/// GLSL for meshes: the material's colour and texture, one directional light plus ambient, distance
/// fog, and for glossy materials a specular highlight, a decal layer and a reflection of a picture of
/// the surroundings.
/// </summary>
static class LitShader
{
    /// <summary>The fragment program for one kind of surface: "FLAT" (unlit colour), plain lit, or
    /// "GLOSS" (highlight, decal and reflection). Cheaper kinds matter on software GL.</summary>
    public static string FragmentFor(string? variant) =>
        variant is null ? Fragment : Fragment.Replace("#version 330\n", "#version 330\n#define " + variant + "\n");

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform float flipV;
        out vec2 fragTexCoord;
        out vec2 fragDecalCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            // Engine UVs count v from the bottom; uploaded images store their top row first.
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, mix(uv.y, 1.0 - uv.y, flipV));
            fragDecalCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragDecalCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPos;
        uniform vec4 fogColour;
        uniform vec2 fogRange;
        uniform vec4 specColour;
        uniform vec4 decalColour;
        uniform vec4 envParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef FLAT
            vec3 rgb = albedo.rgb;
        #else
        #ifdef GLOSS
            float decal = texture(texture1, fragDecalCoord).a * decalColour.a;
            albedo.rgb = mix(albedo.rgb, decalColour.rgb, decal);
        #endif
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDirection);
            vec3 v = normalize(viewPos - fragPosition);
            // Faces are drawn from both sides: light the side that faces the camera.
            if (dot(n, v) < 0.0) n = -n;
            float diffuse = max(dot(n, l), 0.0);
            vec3 rgb = albedo.rgb * (ambientColour + lightColour * diffuse);
        #ifdef GLOSS
            vec3 h = normalize(l + v);
            rgb += specColour.rgb * lightColour * pow(max(dot(n, h), 0.0), max(specColour.a, 1.0));
            vec3 r = reflect(-v, n);
            vec2 euv = vec2(atan(r.x, r.z) * 0.15915 + 0.5 + envParams.z, 1.0 - clamp(r.y * 0.5 + 0.5, 0.0, 1.0));
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            rgb += texture(texture2, euv).rgb * (envParams.x * (0.3 + 0.7 * fresnel) + envParams.y);
        #endif
        #endif
            if (fogRange.y > fogRange.x)
                rgb = mix(rgb, fogColour.rgb, clamp((fragDepth - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * fogColour.a);
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
