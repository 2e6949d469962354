namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// GLSL 330 sources: a lit shader (directional light, ambient, emission, up to two shadow cascades, each a cached
/// static and a per-frame moving depth map, with 4-tap PCF,
/// linear fog) and a depth-only shader for the shadow pass, each with an instanced variant chosen by a define.
/// Matrices are set by the renderer itself (viewProj) so raylib's own matrix stack does not matter. The instance
/// matrix sits at attribute locations 8–11 in every program: a mesh's vertex array keeps the per-instance layout
/// of its last instanced draw, so no other attribute may ever share those locations.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            // Instanced things (rocks, coins, particles) are scaled uniformly: the model matrix turns normals right.
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
        #endif
            fragPos = world.xyz;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>Position only: the shadow pass is bound by vertex work on the software renderer.</summary>
    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 viewProj;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = viewProj * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = viewProj * (matModel * vec4(vertexPosition, 1.0));
        #endif
        }
        """;

    public const string LitFragment = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D staticShadow0;
        uniform sampler2D dynamicShadow0;
        uniform sampler2D staticShadow1;
        uniform sampler2D dynamicShadow1;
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
        uniform float blended;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        // Nearest caster depth of the static and the moving map at one texel.
        float casterDepth(sampler2D s, sampler2D d, vec2 uv)
        {
            return min(texture(s, uv).r, texture(d, uv).r);
        }

        float shadowAt(sampler2D s, sampler2D d, mat4 vp, float bias)
        {
            vec4 lp = vp * vec4(fragPos, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0)
                return 1.0;
            float z = p.z - bias;
            float lit = 0.0;
            lit += z > casterDepth(s, d, p.xy + vec2(-0.75, -0.75) * shadowTexel) ? 0.0 : 1.0;
            lit += z > casterDepth(s, d, p.xy + vec2(0.75, -0.75) * shadowTexel) ? 0.0 : 1.0;
            lit += z > casterDepth(s, d, p.xy + vec2(-0.75, 0.75) * shadowTexel) ? 0.0 : 1.0;
            lit += z > casterDepth(s, d, p.xy + vec2(0.75, 0.75) * shadowTexel) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * baseColor * fragColor;
            // Flat-shaded geometry carries no normals: take the face's, turned towards the eye. Derivatives
            // are only defined in uniform control flow, so the face normal is computed for every fragment.
            vec3 face = cross(dFdx(fragPos), dFdy(fragPos));
            face *= sign(dot(face, camPos - fragPos) + 1e-20);
            vec3 n = dot(fragNormal, fragNormal) < 1e-8 ? face : fragNormal;
            n *= inversesqrt(max(dot(n, n), 1e-30));
            float ndl = max(dot(n, -lightDir), 0.0);
            float dist = length(camPos - fragPos);
            float shadow = 1.0;
            if (receiveShadows > 0.5 && ndl > 0.0 && dist < shadowDistance)
            {
                float bias = shadowBias * (1.0 + 3.0 * (1.0 - ndl));
                if (cascades > 1 && dist > cascadeSplit)
                    shadow = shadowAt(staticShadow1, dynamicShadow1, lightVP1, bias);
                else
                    shadow = shadowAt(staticShadow0, dynamicShadow0, lightVP0, bias);
                shadow = mix(1.0, shadow, clamp((shadowDistance - dist) / (0.1 * shadowDistance), 0.0, 1.0));
            }
            vec3 light = ambient + lightColor * ndl * mix(1.0 - shadowStrength, 1.0, shadow);
            vec3 c = albedo.rgb * light + emission;
            if (fogParams.z > 0.5)
                c = mix(c, fogColor, clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0));
            // Opaque surfaces write a solid alpha whatever their texture holds; the target is blitted with blending.
            finalColor = vec4(c, blended > 0.5 ? albedo.a : 1.0);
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
