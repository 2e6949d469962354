/*
 * Holds the GLSL bodies of the renderer's programs, none with a version line, and Compose puts the
 * version and the chosen defines in front of one to make source a driver can compile. A vertex
 * body and its fragment body are joined by the names and types of their outputs and inputs: Vertex
 * feeds LitFragment, DepthVertex goes with DepthFragment, and BlitVertex hands fragTexCoord to
 * EdgeFilterFragment, so a varying has to change on both sides at once. INSTANCED selects where a
 * vertex body gets its model matrix, while COMPARE_SHADOW selects the sampler type and the
 * filtering in LitFragment. Uniform names form the contract with the C# side that sets them.
 */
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
    /// <summary>
    /// Both branches end in one world position, from which the fragment position, the two shadow
    /// positions and the clip position follow. Scaling by 0.5 and adding 0.5 takes light clip space
    /// from -1..1 to the 0..1 of a depth map on all three axes: (-1, 0, 0.5) becomes (0, 0.5,
    /// 0.75). There is no division by w, which holds only while the light matrices keep w at 1; a
    /// perspective light would need one in the fragment stage. Normals leave here unnormalised, and
    /// a zero normal stays zero through either matrix, which is how LitFragment recognises
    /// flat-shaded geometry.
    /// </summary>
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
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        // Shadow-map coordinates per cascade: the light boxes are orthographic, so they interpolate linearly.
        out vec3 shadowPos0;
        out vec3 shadowPos1;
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
            shadowPos0 = (lightVP0 * world).xyz * 0.5 + 0.5;
            shadowPos1 = (lightVP1 * world).xyz * 0.5 + 0.5;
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

    /// <summary>
    /// Cell lookup must match ShadowCascade.MarkMoving: uv (0.5, 0.25) is cell (8, 4), bit 4 * 16 +
    /// 8 = 72, so word 2, bit 8. A new grid size means changing the 16s here, the array lengths and
    /// the C# constants together. Clamping to 0.99999 keeps uv 1.0 in cell 15. Points outside a map
    /// count as lit. Bias grows from one to four times shadowBias as light grazes the surface.
    /// Shadows fade over the last tenth of shadowDistance: with 100, a point at 95 keeps half its
    /// shadow. Shadow dims only the directional term, so ambient and emission remain. The 1e-20
    /// keeps sign from returning zero.
    /// </summary>
    public const string LitFragment = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 shadowPos0;
        in vec3 shadowPos1;
        uniform sampler2D texture0;
        #ifdef COMPARE_SHADOW
        uniform sampler2DShadow staticShadow0;
        uniform sampler2DShadow dynamicShadow0;
        uniform sampler2DShadow staticShadow1;
        uniform sampler2DShadow dynamicShadow1;
        #else
        uniform sampler2D staticShadow0;
        uniform sampler2D dynamicShadow0;
        uniform sampler2D staticShadow1;
        uniform sampler2D dynamicShadow1;
        #endif
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int cascades;
        uniform float cascadeSplit;
        uniform float shadowDistance;
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform vec2 shadowTexel;
        uniform float receiveShadows;
        uniform float textured;
        uniform float blended;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int movingCells0[8];
        uniform int movingCells1[8];
        out vec4 finalColor;

        // Whether the cascade's moving casters cover this point's cell of the map (16 × 16 cells, 32 to a word).
        bool movingAt(vec2 uv, int cascade)
        {
            ivec2 cell = ivec2(clamp(uv, 0.0, 0.99999) * 16.0);
            int bit = cell.y * 16 + cell.x;
            int word = cascade == 0 ? movingCells0[bit >> 5] : movingCells1[bit >> 5];
            return ((word >> (bit & 31)) & 1) != 0;
        }

        #ifdef COMPARE_SHADOW
        // The maps compare in the sampler: one filtered lookup is a 2×2 percentage-closer filter. A point is lit
        // where neither the static nor the moving casters' map holds something nearer the light.
        float shadowAt(sampler2DShadow s, sampler2DShadow d, vec3 p, float bias, int cascade)
        {
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0)
                return 1.0;
            vec3 q = vec3(p.xy, p.z - bias);
            float lit = texture(s, q);
            if (movingAt(p.xy, cascade))
                lit = min(lit, texture(d, q));
            return lit;
        }
        #else
        // Without comparison samplers: four nearest taps of each map, the nearer caster of both at each.
        float casterDepth(sampler2D s, sampler2D d, vec2 uv, bool moving)
        {
            float z = texture(s, uv).r;
            return moving ? min(z, texture(d, uv).r) : z;
        }

        float shadowAt(sampler2D s, sampler2D d, vec3 p, float bias, int cascade)
        {
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0)
                return 1.0;
            bool moving = movingAt(p.xy, cascade);
            float z = p.z - bias;
            float lit = 0.0;
            lit += z > casterDepth(s, d, p.xy + vec2(-0.75, -0.75) * shadowTexel, moving) ? 0.0 : 1.0;
            lit += z > casterDepth(s, d, p.xy + vec2(0.75, -0.75) * shadowTexel, moving) ? 0.0 : 1.0;
            lit += z > casterDepth(s, d, p.xy + vec2(-0.75, 0.75) * shadowTexel, moving) ? 0.0 : 1.0;
            lit += z > casterDepth(s, d, p.xy + vec2(0.75, 0.75) * shadowTexel, moving) ? 0.0 : 1.0;
            return lit * 0.25;
        }
        #endif

        void main()
        {
            // Most materials are plain colours: their texture would be raylib's 1 × 1 white, a fetch per pixel for nothing.
            vec4 albedo = baseColor * fragColor;
            if (textured > 0.5)
                albedo *= texture(texture0, fragUv);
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
                    shadow = shadowAt(staticShadow1, dynamicShadow1, shadowPos1, bias, 1);
                else
                    shadow = shadowAt(staticShadow0, dynamicShadow0, shadowPos0, bias, 0);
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

    /// <summary>
    /// The shadow pass is after depth alone, and that comes from the gl_Position DepthVertex
    /// writes, so the constant colour carries no information and exists to give the stage an
    /// output. There are no inputs, which is why DepthVertex passes nothing on and the same body
    /// serves its instanced and plain variants. Nothing is discarded and gl_FragDepth is not
    /// written, so the depth stored is the triangle's own and the hardware may test it before
    /// shading. It also means a texture's alpha has no say: a caster throws the shadow of its whole
    /// triangles, and cut-out shadows would need texture coordinates and a discard here.
    /// </summary>
    public const string DepthFragment = """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>raylib's own 2D vertex layout, for drawing a target onto the window through a filter.</summary>
    public const string BlitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An edge filter in place of supersampling: a pixel whose four diagonal neighbours differ little in luma is
    /// kept as it is (five unfiltered reads, most of the picture); across an edge it is blended along the edge's
    /// direction (four filtered taps across up to eight texels). One pass at the target's size.
    /// </summary>
    public const string EdgeFilterFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        const float SpanMax = 8.0;
        const float ReduceMul = 1.0 / 8.0;
        const float ReduceMin = 1.0 / 128.0;
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, Luma);
            float lNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb, Luma);
            float lSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb, Luma);
            float lSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb, Luma);
            float lM = dot(m, Luma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.05, lMax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * ReduceMul, ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texel;
            // Explicit level: implicit derivatives are undefined inside the branch.
            vec3 a = 0.5 * (textureLod(texture0, uv + dir * (1.0 / 3.0 - 0.5), 0.0).rgb + textureLod(texture0, uv + dir * (2.0 / 3.0 - 0.5), 0.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (textureLod(texture0, uv - dir * 0.5, 0.0).rgb + textureLod(texture0, uv + dir * 0.5, 0.0).rgb);
            float lB = dot(b, Luma);
            finalColor = vec4(lB < lMin || lB > lMax ? a : b, 1.0);
        }
        """;

    public static string Compose(string body, bool instanced, string defines = "") =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + defines + body;
}
