namespace Dragstrip.Engine.Raylib;

/// <summary>GLSL for meshes: the material's colour and texture, one directional light plus ambient.</summary>
static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform float flipV;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // Engine UVs count v from the bottom; uploaded images store their top row first.
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, mix(uv.y, 1.0 - uv.y, flipV));
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -normalize(lightDirection)), 0.0);
            finalColor = vec4(albedo.rgb * (ambientColour + lightColour * diffuse), albedo.a);
        }
        """;
}
