/*
 * Holds GLSL source for the two stages of one program: the vertex stage hands on world-space
 * position and normal, and the fragment stage lights each pixel from them. The out names of the
 * first string must match the in names of the second.
 */
namespace Pelmora.Engine.Backends.Raylib;

/// <summary>The one 3D shader: a directional light with a soft highlight and a sky/ground ambient, or flat colour.</summary>
internal static class LitShader
{
    /// <summary>
    /// Positions use w = 1 to pick up translation, normals w = 0 to ignore it. Attribute and matrix
    /// names are raylib's defaults, which it looks up by name.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// When lit is below 0.5 the tinted texture is returned before the normal is used, so
    /// flat-coloured meshes need no valid normals. lightDir is the way the light travels, hence its
    /// negation. Ambient follows n.y: -1 gives ground, 0 an even mix, 1 sky. Smoothness 0.5 gives a
    /// shininess of 39, and step removes the highlight from faces turned away from the light.
    /// Fresnel rises from 0.08 face-on to 0.58 edge-on before smoothness scales it.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float smoothness;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit < 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            // Faces seen from behind (open meshes, culling is off) are lit like their front.
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = base.rgb * (ambient + lightColor * diffuse);
            if (smoothness > 0.0)
            {
                vec3 h = normalize(l + v);
                float shininess = mix(6.0, 72.0, smoothness);
                float highlight = pow(max(dot(n, h), 0.0), shininess) * smoothness * 0.8 * step(0.0, dot(n, l));
                // Glossy surfaces mirror a little of the sky and ground, more at grazing angles, so
                // flat faces still read as polished between highlights.
                vec3 r = reflect(-v, n);
                vec3 env = mix(ambientGround, ambientSky, r.y * 0.5 + 0.5);
                float fresnel = 0.08 + 0.5 * pow(1.0 - max(dot(n, v), 0.0), 3.0);
                color = mix(color, env * 1.6, fresnel * smoothness) + lightColor * highlight;
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
