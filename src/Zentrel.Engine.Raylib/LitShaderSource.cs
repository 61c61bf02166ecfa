/*
 * Holds the shader text that LitShader compiles: one of the two vertex stages paired with the
 * shared fragment stage. The vertex stage pushes the vertex out by inflate, then hands on world
 * position, normal, texture coordinate and colour, and the fragment stage turns them into the
 * final colour. Names tie the pieces together: the outputs of one stage must match the inputs of
 * the next, and a uniform renamed here but not in LitShader is skipped there without an error.
 */
namespace Zentrel.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit shader: one directional light, ambient, soft specular, rim, overlay pass.</summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Must stay the first piece, since GLSL wants the version line before other code. The two
    /// stages use mvp differently: Vertex multiplies a model-space point, so the matrix must
    /// include the model transform, while VertexInstanced multiplies a point already in world
    /// space, so there it must hold view and projection only.
    /// </summary>
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float inflate;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        """;

    /// <summary>One object per draw: the model matrix comes as a uniform.</summary>
    public const string Vertex = VertexCommon + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            // The overlay pass draws a shell pushed out along the normals so it wins the depth test.
            vec3 p = vertexPosition + vertexNormal * inflate;
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>Many objects per draw: each instance brings its model matrix as an attribute.</summary>
    public const string VertexInstanced = VertexCommon + """

        in mat4 instanceTransform;
        void main()
        {
            vec3 p = vertexPosition + vertexNormal * inflate;
            vec4 world = instanceTransform * vec4(p, 1.0);
            fragPosition = world.xyz;
            // Instances are scaled uniformly, so the model matrix itself turns the normals.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlit surfaces leave early with base colour plus emission, untouched by light, rim or knee.
    /// For lit ones, a face edge-on to the light (ndl 0) still gets 0.35 / 1.35, about 0.26
    /// diffuse, and reaches zero at ndl -0.35. Gloss 0.5 gives a shininess of 51, and smoothstep
    /// fades the highlight out as the face turns away. At the knee, a channel of 1.0 is 0.22 over
    /// and comes out as 0.78 + 0.22 * (1 - exp(-1)), about 0.92. Alpha passes through unchanged.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float gloss;
        uniform float specularStrength;
        uniform vec4 rimColor;
        uniform float rimPower;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit < 0.5)
            {
                finalColor = vec4(base.rgb + emission, base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            // Wrapped diffuse keeps the shadow side soft, as a mobile toy look wants.
            float ndl = dot(n, l);
            float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            vec3 h = normalize(l + v);
            float shininess = mix(6.0, 96.0, clamp(gloss, 0.0, 1.0));
            float specular = pow(max(dot(n, h), 0.0), shininess) * specularStrength * smoothstep(-0.1, 0.2, ndl);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), rimPower) * rimColor.a;
            vec3 color = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular + rimColor.rgb * rim + emission;
            // A face turned full to the light (the top of a tilted model) would pass 1.0 and burn out to flat white.
            // Above the knee the colour runs into 1.0 along a soft shoulder instead, so such faces keep their shading;
            // below it nothing changes.
            const float knee = 0.78;
            vec3 over = max(color - knee, 0.0);
            color = min(color, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
            finalColor = vec4(color, base.a);
        }
        """;
}
