namespace BossBash.Desktop.Rendering;

/// <summary>GLSL 330 sources. Lighting runs in linear space; colours come in as sRGB and leave tone-mapped sRGB.</summary>
internal static class Shaders
{
    // Shared by the lit and the sky shader so fogged geometry melts into the sky at the horizon.
    private const string SkyAndTone = """
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float exposure;

        vec3 toLinear(vec3 c) { return pow(c, vec3(2.2)); }

        vec3 skyColor(vec3 d)
        {
            float y = d.y;
            vec3 c = y >= 0.0
                ? mix(skyHorizon, skyZenith, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-y, 0.0, 1.0), 0.35));
            float s = max(dot(d, sunDir), 0.0);
            c += sunColor * (pow(s, 6.0) * 0.06 + pow(s, 48.0) * 0.25);
            c += sunColor * smoothstep(0.9993, 0.9997, s) * 3.0;
            return c;
        }

        vec3 toneMap(vec3 x)
        {
            x *= exposure;
            // Narkowicz's fit of the ACES curve: soft highlights, gentle contrast.
            vec3 m = clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
            return pow(m, vec3(1.0 / 2.2));
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float waves;
        uniform float time;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec3 local = vertexPosition;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (waves > 0.0)
            {
                // Three travelling swells over the surface's world x/z; the normal follows their slopes.
                vec2 w = vec3(matModel * vec4(local, 1.0)).xz;
                vec2 d1 = vec2(0.8, 0.6), d2 = vec2(-0.5, 0.85), d3 = vec2(0.2, -0.98);
                float a1 = dot(w, d1) * 0.45 + time * 1.1;
                float a2 = dot(w, d2) * 0.8 + time * 1.7;
                float a3 = dot(w, d3) * 1.6 + time * 2.3;
                local.y += waves * (sin(a1) * 0.55 + sin(a2) * 0.3 + sin(a3) * 0.15);
                vec2 slope = waves * (d1 * cos(a1) * 0.55 * 0.45 + d2 * cos(a2) * 0.3 * 0.8 + d3 * cos(a3) * 0.15 * 1.6);
                fragNormal = normalize(vec3(-slope.x, 1.0, -slope.y));
            }
            fragPosition = vec3(matModel * vec4(local, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    /// <summary>
    /// Where the instance matrix's four columns go: clear of the mesh attributes raylib binds (0 to 8), which the
    /// linker would otherwise hand out, so an instanced draw could overwrite a mesh's normals or texture coordinates.
    /// </summary>
    public const uint InstanceSlot = 12;

    /// <summary>Most painted marks the skinned shader reads (its <c>markSpots</c> array); the skin keeps no more.</summary>
    public const int MaxMarks = 24;

    /// <summary>
    /// The lit vertex shader for many copies of one mesh in one call: the model matrix comes per instance (raylib
    /// feeds it to the attribute in the model matrix's slot), the normal matrix is derived from it.
    /// </summary>
    public static readonly string LitInstancedVertex = Rewrite(LitVertex,
        ("uniform mat4 matModel;\nuniform mat4 matNormal;", "layout(location = 12) in mat4 instanceTransform;"),
        ("normalize(vec3(matNormal * vec4(vertexNormal, 0.0)))", "normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal)"),
        ("matModel", "instanceTransform"),
        ("gl_Position = mvp * vec4(local, 1.0);", "gl_Position = mvp * instanceTransform * vec4(local, 1.0);"));

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // Each piece must be there: a shader edited without its instanced twin fails loudly, not with a wrong picture.
    private static string Rewrite(string source, params (string From, string To)[] edits)
    {
        foreach (var (from, to) in edits)
        {
            if (!source.Contains(from, StringComparison.Ordinal)) throw new InvalidOperationException($"shader rewrite: '{from}' not found");
            source = source.Replace(from, to, StringComparison.Ordinal);
        }
        return source;
    }

    public const string LitFragment = "#version 330\n" + SkyAndTone + LitBody;

    // The skinned variant adds the per-bone glow its vertex shader blends, and the blood marks painted on the skin.
    public const string LitSkinnedFragment = "#version 330\n#define SKINNED\n" + SkyAndTone + LitBody;

    private const string LitBody = """

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef SKINNED
        in vec3 fragGlow;
        in vec3 fragRest;

        // Blood painted where the body was hit, in mesh space so it bends with the skin: xyz centre, w radius (m);
        // looks: x heaviness 0..1, y a seed for the mark's own outline.
        uniform int markCount;
        uniform vec4 markSpots[24];
        uniform vec2 markLooks[24];

        float hash3(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise3(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash3(i), hash3(i + vec3(1, 0, 0)), f.x),
                           mix(hash3(i + vec3(0, 1, 0)), hash3(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash3(i + vec3(0, 0, 1)), hash3(i + vec3(1, 0, 1)), f.x),
                           mix(hash3(i + vec3(0, 1, 1)), hash3(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        // How much blood covers this point (0..1), in y how soaked the mark there is, in z its grain (0..1). Only the mark the point lies
        // deepest in is drawn, so the noise runs once a fragment, not once a mark: a software renderer runs every
        // branch of a quad, and a noise per mark made the body cost twice as much there.
        vec3 bloodAt(vec3 p)
        {
            float depth = 1e9;
            int nearest = -1;
            for (int i = 0; i < markCount; i++)
            {
                vec3 d = p - markSpots[i].xyz;
                float t = dot(d, d) / max(markSpots[i].w * markSpots[i].w, 1e-6);
                if (t < depth)
                {
                    depth = t;
                    nearest = i;
                }
            }
            // Past 1.7 radii not even a droplet reaches.
            if (nearest < 0 || depth > 2.9) return vec3(0.0);
            float t = sqrt(depth);
            vec2 look = markLooks[nearest];
            vec3 q = p + vec3(look.y);
            // A ragged outline, then a few droplets flung just past it.
            float rag = noise3(q * 40.0) * 0.65 + noise3(q * 95.0) * 0.35;
            float splat = smoothstep(0.0, 0.08, 1.0 - t + (rag - 0.5) * 0.8);
            float drops = smoothstep(0.74, 0.8, noise3(q * 150.0)) * (1.0 - smoothstep(1.1, 1.7, t));
            // Even a first mark is mostly opaque (thin blood on skin reads as a rash); soaking darkens it.
            return vec3(max(splat, drops) * mix(0.8, 1.0, look.x), look.x, rag);
        }
        #endif

        uniform sampler2D texture0;   // albedo
        uniform sampler2D texture1;   // detail mask: amount = red * alpha, or alpha when it is also the albedo
        uniform sampler2D texture2;   // detail albedo
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;

        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int useDetail;
        uniform int unlit;
        uniform int receiveShadows;
        uniform vec2 uvScale;
        uniform float specular;
        uniform float glossiness;
        uniform vec3 emission;
        uniform float waves;
        uniform float time;

        uniform int shadowsOn;
        uniform mat4 lightViewProj;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform float shadowBias;
        uniform float shadowStrength;

        out vec4 finalColor;

        float shadowAt(vec2 texel, float depth)
        {
            return depth - shadowBias > texture(shadowMap, (texel + 0.5) * shadowTexel).r ? 0.0 : 1.0;
        }

        // 4x4 comparisons weighted as a 3x3 tent of bilinear PCF: soft edges for 16 fetches.
        float sunVisibility(vec3 n, float ndl)
        {
            vec3 p = fragPosition + n * shadowNormalOffset * (1.5 - clamp(ndl, 0.0, 1.0));
            vec4 lp = lightViewProj * vec4(p, 1.0);
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            vec2 st = c.xy / shadowTexel - 0.5;
            vec2 b = floor(st);
            vec2 f = st - b;
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
            float sum = 0.0;
            for (int j = 0; j < 4; j++)
            {
                for (int i = 0; i < 4; i++)
                {
                    sum += wx[i] * wy[j] * shadowAt(b + vec2(i - 1, j - 1), c.z);
                }
            }
            return sum / 9.0;
        }

        void main()
        {
            vec2 uv = fragTexCoord * uvScale;
            vec4 base = colDiffuse * fragColor * texture(texture0, uv);
            vec3 albedo = toLinear(base.rgb);
            if (useDetail >= 1)
            {
                vec4 m = texture(texture1, fragTexCoord);
                vec3 detail = toLinear(texture(texture2, fragTexCoord).rgb);
                // One texture serving as mask and albedo carries its coverage in alpha.
                float amount = useDetail == 2 ? m.a : m.r * m.a;
                albedo = mix(albedo, detail, clamp(amount, 0.0, 1.0));
            }

        #ifdef SKINNED
            vec3 blood = markCount > 0 ? bloodAt(fragRest) : vec3(0.0);
            if (blood.x > 0.0)
            {
                // Fresh red for a first wound, darker where a spot soaked up blow after blow.
                vec3 fresh = toLinear(vec3(0.6, 0.035, 0.04));
                vec3 soaked = toLinear(vec3(0.4, 0.015, 0.02));
                vec3 red = mix(fresh, soaked, smoothstep(0.7, 1.0, blood.y)) * (0.75 + 0.5 * blood.z);
                albedo = mix(albedo, red, clamp(blood.x, 0.0, 1.0));
            }
        #endif

            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float fog = smoothstep(fogStart, max(fogEnd, fogStart + 1e-3), dist);
            if (unlit == 1)
            {
                finalColor = vec4(mix(base.rgb, toneMap(fogColor), fog), base.a);
                return;
            }

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            if (waves > 0.0)
            {
                // Fine ripples drifting over the swells keep the highlights moving.
                vec2 q = fragPosition.xz;
                n = normalize(n + vec3(sin(q.x * 3.1 + time * 2.0) + sin(q.y * 2.3 - time * 1.6 + q.x),
                                       0.0,
                                       cos(q.y * 3.7 + time * 2.4) + cos(q.x * 1.9 + time * 1.3 - q.y)) * 0.06);
            }

            float ndl = dot(n, sunDir);
            // A little wrap keeps the terminator soft, like light scattered in the air.
            float diffuse = clamp((ndl + 0.15) / 1.15, 0.0, 1.0);
            float vis = shadowsOn == 1 && receiveShadows == 1 ? sunVisibility(n, ndl) : 1.0;
        #ifdef SKINNED
            // A round body turning away from the sun shadows itself; without this the shadow map's texels
            // speckle the soft terminator of a smooth surface.
            vis *= smoothstep(-0.15, 0.15, ndl);
        #endif
            vis = mix(1.0, vis, shadowStrength);

            vec3 h = normalize(sunDir + v);
            float spec = pow(max(dot(n, h), 0.0), glossiness) * specular * (glossiness + 8.0) / 25.0;
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #ifdef SKINNED
            // Wet blood catches a tight highlight the matte cloth does not.
            spec += pow(max(dot(n, h), 0.0), 60.0) * 0.35 * blood.x;
        #endif
            vec3 color = albedo * (ambient + sunColor * diffuse * vis)
                       + sunColor * spec * vis * step(0.0, ndl)
                       + ambientSky * fresnel * 0.25
                       + emission;
        #ifdef SKINNED
            color += fragGlow;
        #endif

            float alpha = base.a;
            if (waves > 0.0)
            {
                // Water mirrors the sky at grazing angles and turns opaque there.
                float f = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
                color = mix(color, skyColor(reflect(-v, n)), f * 0.8);
                alpha = mix(alpha, 1.0, f);
            }

            color = mix(color, fogColor, fog);

            finalColor = vec4(toneMap(color), alpha);
        }
        """;

    // Linear-blend skinning: up to four bones per vertex; the skin matrices take mesh space straight to world space.
    private const string SkinDeclarations = """
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 boneMatrices[32];

        mat4 skinMatrix()
        {
            ivec4 id = ivec4(vertexBoneIds);
            vec4 w = vertexBoneWeights;
            return boneMatrices[id.x] * w.x + boneMatrices[id.y] * w.y + boneMatrices[id.z] * w.z + boneMatrices[id.w] * w.w;
        }

        """;

    public const string LitSkinnedVertex = "#version 330\n" + SkinDeclarations + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 boneGlow[32];

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragGlow;
        out vec3 fragRest;

        void main()
        {
            mat4 skin = skinMatrix();
            fragRest = vertexPosition;
            vec4 p = skin * vec4(vertexPosition, 1.0);
            fragPosition = vec3(matModel * p);
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * (skin * vec4(vertexNormal, 0.0))));
            fragColor = vertexColor;
            ivec4 id = ivec4(vertexBoneIds);
            vec4 w = vertexBoneWeights;
            fragGlow = boneGlow[id.x] * w.x + boneGlow[id.y] * w.y + boneGlow[id.z] * w.z + boneGlow[id.w] * w.w;
            gl_Position = mvp * p;
        }
        """;

    public const string DepthSkinnedVertex = "#version 330\n" + SkinDeclarations + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (skinMatrix() * vec4(vertexPosition, 1.0)); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = "#version 330\n" + SkyAndTone + """

        uniform mat4 invViewProj;
        uniform vec4 viewport;   // x, y, width, height in framebuffer pixels
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 a = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(b.xyz / b.w - a.xyz / a.w);
            finalColor = vec4(toneMap(skyColor(d)), 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The interface's one shader, so images and text share a batch (each change of shader sends the batch to the
    // GPU, and a label with a shadow and an outline is ten copies of itself). Glyphs come with their texture
    // coordinates moved past 2 in u: their atlas holds signed distances in alpha, drawn as crisp edges at any
    // scale. Everything else is drawn as raylib's own shader draws it.
    public const string InterfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            if (fragTexCoord.x >= 1.5)
            {
                float d = texture(texture0, fragTexCoord - vec2(2.0, 0.0)).a - 0.5;
                float w = max(length(vec2(dFdx(d), dFdy(d))) * 0.75, 1e-4);
                float a = smoothstep(-w, w, d);
                finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
            }
            else
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            }
        }
        """;
}
