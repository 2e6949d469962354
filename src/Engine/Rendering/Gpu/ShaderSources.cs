namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// GLSL 330 sources: a lit shader (directional light, ambient, emission, up to two shadow cascades with 4-tap PCF,
/// linear fog) and a depth-only shader for the shadow pass, each with an instanced variant chosen by a define.
/// Matrices are set by the renderer itself (viewProj) so raylib's own matrix stack does not matter.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUv = vertexTexCoord;
            fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    public const string LitFragment = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap0;
        uniform sampler2D shadowMap1;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        uniform int cascades;
        uniform float cascadeSplit;
        uniform float shadowDistance;
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform vec2 shadowTexel;
        uniform float receiveShadows;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        float shadowAt(sampler2D map, mat4 vp, float bias)
        {
            vec4 lp = vp * vec4(fragPos, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0)
                return 1.0;
            float lit = 0.0;
            lit += (p.z - bias > texture(map, p.xy + vec2(-0.75, -0.75) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(map, p.xy + vec2(0.75, -0.75) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(map, p.xy + vec2(-0.75, 0.75) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(map, p.xy + vec2(0.75, 0.75) * shadowTexel).r) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * baseColor * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            float dist = length(camPos - fragPos);
            float shadow = 1.0;
            if (receiveShadows > 0.5 && ndl > 0.0 && dist < shadowDistance)
            {
                float bias = shadowBias * (1.0 + 3.0 * (1.0 - ndl));
                if (cascades > 1 && dist > cascadeSplit)
                    shadow = shadowAt(shadowMap1, lightVP1, bias);
                else
                    shadow = shadowAt(shadowMap0, lightVP0, bias);
                shadow = mix(1.0, shadow, clamp((shadowDistance - dist) / (0.1 * shadowDistance), 0.0, 1.0));
            }
            vec3 light = ambient + lightColor * ndl * mix(1.0 - shadowStrength, 1.0, shadow);
            vec3 c = albedo.rgb * light + emission;
            if (fogParams.z > 0.5)
                c = mix(c, fogColor, clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0));
            finalColor = vec4(c, albedo.a);
        }
        """;

    public const string DepthFragment = """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public static string Compose(string body, bool instanced) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + body;
}
