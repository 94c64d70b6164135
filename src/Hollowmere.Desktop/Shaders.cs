namespace Hollowmere.Desktop;

/// <summary>GLSL 330 sources of the 3D renderer.</summary>
public static class Shaders
{
    // Shared by the lit, unlit and shadow passes: the heat-bend of blades happens here, so shadows bend too.
    // BEND and SHADOWS switch the bend and the light-space position on (see LitFeatures).
    const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform vec4 uvRect;          // xy offset, zw scale (sprites)

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef SHADOWS
        uniform mat4 lightViewProj;
        out vec4 fragLightPos;
        #endif
        #ifdef BEND
        uniform sampler2D texture1;   // _HeightMapZ
        uniform float meshLengthZ;
        uniform float bendHeight;
        uniform vec3 objectOrigin;
        out float fragBendV;
        #endif

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #ifdef BEND
            // A bent row lifts the steel off the anvil whichever way it is bent; the base stays on
            // its hilt, so the bend grows in over the first stretch of the blade. The rows share the
            // blade's length from its base, as the strikes count them.
            float v = (world.z - objectOrigin.z) / max(meshLengthZ, 0.0001);
            float h = texture(texture1, vec2(0.5, clamp(v, 0.0, 1.0))).r;
            world.y += abs(h - 0.5) * bendHeight * smoothstep(0.0, 0.12, v);
            fragBendV = v;
        #endif
            fragWorldPos = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
        #ifdef SHADOWS
            fragLightPos = lightViewProj * world;
        #endif
            gl_Position = viewProj * world;
        }
        """;

    const string Version = "#version 330\n";

    /// <summary>The vertex shader of a lit build (the same features as its fragment shader).</summary>
    public static string LitVertex(LitFeatures f) => Version + LitVariants.Defines(f) + VertexCommon;

    /// <summary>The fragment shader of a lit build: only what <paramref name="f"/> names is in it.</summary>
    public static string LitFragment(LitFeatures f) => Version + LitVariants.Defines(f) + LitFragmentBody;

    /// <summary>The shadow pass's vertex shader: the bend moves the shadow too.</summary>
    public static string ShadowVertex(bool bend) => LitVertex(bend ? LitFeatures.Bend : LitFeatures.None);

    /// <summary>The shadow pass's fragment shader; with a cut map, cut straw casts no shadow.</summary>
    public static string ShadowFragment(bool cutMap) => Version + LitVariants.Defines(cutMap ? LitFeatures.CutMap : LitFeatures.None) + ShadowFragmentBody;

    /// <summary>The vertex shader of particles and the other unlit passes (no bend, no shadows).</summary>
    public static string Vertex => LitVertex(LitFeatures.None);

    // A picture drawn straight into the window darkens towards its corners pixel by pixel, as the
    // lay-over pass does to a picture of its own: an ellipse that follows the portrait picture. Blended
    // light darkens towards black, so adding it over a darkened pixel gives what darkening the sum would.
    const string VignetteCommon = """
        uniform vec4 vignetteBox;     // the picture's corner in window pixels, and 1 / its size
        uniform vec4 vignetteInk;     // rgb what the corners darken to, a the strength (0: none)
        vec3 vignetted(vec3 color)
        {
            vec2 q = (gl_FragCoord.xy - vignetteBox.xy) * vignetteBox.zw;
            float a = smoothstep(0.25, 0.85, length(q - 0.5)) * vignetteInk.a;
            return mix(color, vignetteInk.rgb, a);
        }
        """;

    /// <summary>What the corners of the picture darken to.</summary>
    public static readonly System.Numerics.Vector3 VignetteInk = new(0.03f, 0.015f, 0f);

    const string LitFragmentBody = VignetteCommon + """
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform vec4 tint;
        uniform vec3 emission;
        out vec4 finalColor;

        #if defined(TEXTURE) || defined(STENCIL)
        uniform sampler2D texture0;   // _MainTex, or _Map (a stencil)
        #endif
        #ifdef CUTOUT
        uniform float alphaCutoff;
        #endif
        #ifdef CUTMAP
        uniform sampler2D texture3;   // _CutMap
        uniform sampler2D texture4;   // _LastMap
        uniform int cutMode;          // 1 show where the cut map has straw, 2 show what the last cut took
        #endif
        #ifdef LIT
        uniform vec3 lightDir;        // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float smoothness;
        uniform float metallic;
        #endif
        #ifdef SHADOWS
        in vec4 fragLightPos;
        uniform sampler2DShadow texture2;   // shadow map (depth, compared as it is fetched)
        uniform float shadowStrength;
        uniform float shadowTexel;          // how far the soft edge's taps lie (in the map's units; 0: one tap)
        #endif
        #ifdef BEND
        in float fragBendV;
        uniform sampler2D texture1;   // _HeightMapZ
        #endif
        #ifdef HEAT
        uniform float heat;
        #endif
        #ifdef FOG
        #ifndef LIT
        uniform vec3 viewPos;
        #endif
        uniform vec3 fogColor;
        uniform float fogDensity;
        #endif

        #ifdef HEAT
        vec3 heatColor(float h)
        {
            vec3 c = mix(vec3(0.0), vec3(0.55, 0.04, 0.0), smoothstep(0.0, 0.35, h));
            c = mix(c, vec3(1.0, 0.38, 0.04), smoothstep(0.3, 0.7, h));
            return mix(c, vec3(1.0, 0.78, 0.36), smoothstep(0.7, 1.0, h));
        }
        #endif

        #ifdef SHADOWS
        // One fetch compares the four nearest texels and blends the answers; four such fetches on a
        // turned square around the point blend about a 4x4 patch, so an edge fades over a few texels.
        // Where two opposite ones agree wholly (well inside the light or the shadow) the other two are
        // left out: only edges pay for all four.
        float shadowAt(vec3 n, vec3 l)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            float z = p.z - bias;
            if (shadowTexel <= 0.0) return texture(texture2, vec3(p.xy, z));
            vec2 a = vec2(shadowTexel, shadowTexel * 0.4), b = vec2(-a.y, a.x);
            float two = texture(texture2, vec3(p.xy + a, z)) + texture(texture2, vec3(p.xy - a, z));
            if (two <= 0.0 || two >= 2.0) return two * 0.5;
            return 0.25 * (two + texture(texture2, vec3(p.xy + b, z)) + texture(texture2, vec3(p.xy - b, z)));
        }
        #endif

        void main()
        {
        #ifdef CUTMAP
            float now = texture(texture3, fragTexCoord).a;
            if (cutMode == 1 && now < 0.5) discard;
            if (cutMode == 2 && (now >= 0.5 || texture(texture4, fragTexCoord).a < 0.5)) discard;
        #endif
            vec4 albedo = tint * fragColor;
        #ifdef TEXTURE
            albedo *= texture(texture0, fragTexCoord);
        #endif
        #ifdef STENCIL
            if (texture(texture0, fragTexCoord).a >= 0.5) discard;
        #endif
        #ifdef CUTOUT
            if (albedo.a < alphaCutoff) discard;
        #endif

        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragWorldPos);
            float ndl = max(dot(n, l), 0.0);
        #ifdef SHADOWS
            float shadow = ndl > 0.0 ? shadowAt(n, l) : 1.0;
            shadow = mix(1.0, shadow, shadowStrength);
        #else
            float shadow = 1.0;
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 diffuseColor = albedo.rgb * (1.0 - metallic * 0.6);
            vec3 h = normalize(l + v);
            float shininess = exp2(10.0 * smoothness + 1.0);
            float spec = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.0 * smoothness;
            vec3 specColor = mix(vec3(0.06), albedo.rgb, metallic);
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            vec3 color = diffuseColor * (ambient + lightColor * ndl * shadow)
                  + specColor * lightColor * spec * ndl * shadow
                  + (specColor * (0.35 + fresnel) * smoothness * metallic + fresnel * 0.15 * smoothness) * ambientSky;
        #else
            vec3 color = albedo.rgb;
        #endif

            color += emission;
        #ifdef HEAT
            // A bent blade glows row by row where bend is left, brighter the more there is; a row struck
            // straight has cooled. Sampled here, not per vertex, so each row shows however coarse the mesh.
        #ifdef BEND
            float bend = abs(texture(texture1, vec2(0.5, clamp(fragBendV, 0.0, 1.0))).r - 0.5);
            float glowHeat = smoothstep(0.0, 0.05, bend) * mix(0.6, 1.0, clamp(bend * 5.0, 0.0, 1.0)) * mix(0.75, 1.0, heat);
        #else
            float glowHeat = heat;
        #endif
            if (glowHeat > 0.001)
            {
                vec3 glow = heatColor(glowHeat);
                color = mix(color, glow * 1.4, smoothstep(0.05, 0.9, glowHeat) * 0.85) + glow * glowHeat * 0.25;
            }
        #endif
        #ifdef FOG
            float d = length(viewPos - fragWorldPos) * fogDensity;
            color = mix(fogColor, color, exp(-d * d));
        #endif
            finalColor = vec4(vignetted(color), albedo.a);
        }
        """;

    const string ShadowFragmentBody = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        #ifdef CUTMAP
        uniform sampler2D texture3;
        uniform sampler2D texture4;
        uniform int cutMode;
        #endif
        void main()
        {
        #ifdef CUTMAP
            float now = texture(texture3, fragTexCoord).a;
            if (cutMode == 1 && now < 0.5) discard;
            if (cutMode == 2 && (now >= 0.5 || texture(texture4, fragTexCoord).a < 0.5)) discard;
        #endif
            finalColor = vec4(1.0);
        }
        """;

    // Particles and sprites arrive in world space with their colour in the vertices.
    public const string ParticleFragment = Version + VignetteCommon + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * tint;
            finalColor = vec4(vignetted(c.rgb), c.a);
        }
        """;

    // The camera's background where no geometry covers it, drawn at the far plane after the opaque pass.
    public const string BackgroundVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    public const string BackgroundFragment = Version + VignetteCommon + """
        uniform vec3 background;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(vignetted(background), 1.0);
        }
        """;

    // The scene's picture laid over the viewport, darkened towards the corners in the same pass.
    public const string CompositeVertex = """
        #version 330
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

    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            // The same ellipse as a picture drawn into the window; it is symmetric, so the flipped rows do not matter.
            float d = length(fragTexCoord - 0.5);
            float a = smoothstep(0.25, 0.85, d) * strength;
            finalColor = vec4(mix(scene, vec3(0.03, 0.015, 0.0), a), 1.0);
        }
        """;
    // The scene's picture laid over the viewport with its silhouettes smoothed: where the four corners
    // around a pixel differ in brightness, it is blended along the edge they show (up to four pixels
    // each way), and kept as it was where the blend would leave the neighbourhood's range.
    public const string CompositeSmoothedFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float strength;
        uniform vec2 texel;           // 1 / the picture's size
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            // Each corner tap falls between four pixels, so the picture's blending averages them.
            float nw = luma(texture(texture0, fragTexCoord + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, fragTexCoord + vec2( 0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, fragTexCoord + vec2(-0.5,  0.5) * texel).rgb);
            float se = luma(texture(texture0, fragTexCoord + vec2( 0.5,  0.5) * texel).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec3 scene = m;
            if (hi - lo > max(0.04, hi * 0.12))
            {
                vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
                float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
                dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -4.0, 4.0) * texel;
                vec3 near = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb
                                 + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
                vec3 far = 0.5 * near + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                              + texture(texture0, fragTexCoord + dir * 0.5).rgb);
                float lf = luma(far);
                scene = (lf < lo || lf > hi) ? near : far;
            }
            float d = length(fragTexCoord - 0.5);
            float a = smoothstep(0.25, 0.85, d) * strength;
            finalColor = vec4(mix(scene, vec3(0.03, 0.015, 0.0), a), 1.0);
        }
        """;
}
