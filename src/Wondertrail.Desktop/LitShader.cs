namespace Wondertrail.Desktop;

/// <summary>The surface shader of meshes: sun, sky/ground ambient, soft contact shadows, fog, emission.</summary>
internal static class LitShader
{
    public const int MaxShadows = 16;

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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // software OpenGL runs every line of these for every pixel, so they keep to plain arithmetic: uniform-only
    // values are worked out once on the CPU, powers go by squaring and the shadow loop has no branches
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int shadowCount;
        // xyz: the foot of the caster, w: one over the shadow's radius
        uniform vec4 shadows[16];
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
        #else
            vec4 albedo = baseColor * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDir;
            float lambert = dot(n, toSun);
            // wrapped diffuse keeps the dark side soft, as in a picture book
            float diffuse = clamp(lambert * 0.75 + 0.25, 0.0, 1.0);
            float shade = 1.0;
            for (int i = 0; i < shadowCount; i++)
            {
                vec4 s = shadows[i];
                vec2 off = (fragPosition.xz - s.xz) * s.w;
                // 1 outside the disc, down to 0.45 in its middle; only below the caster's foot
                float edge = clamp(dot(off, off) * 1.14 - 0.1368, 0.0, 1.0);
                float below = step(0.02, s.y - fragPosition.y);
                shade *= 1.0 - (0.55 * below * (1.0 - edge));
            }
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
            vec3 h = normalize(toSun + v);
            float sp = max(dot(n, h), 0.0);
            sp *= sp; sp *= sp; sp *= sp; sp *= sp;
            float specular = sp * gloss * 0.6;
            float edgeLight = 1.0 - max(dot(n, v), 0.0);
            float rim = edgeLight * edgeLight * edgeLight * 0.18;
            vec3 lit = albedo.rgb * (ambient * (0.75 + 0.25 * shade) + sunColor * diffuse * shade)
                + sunColor * specular * shade + rim * ambientSky + emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), albedo.a);
        }
        """;

    // a quad over the whole view at the far plane, placed from its texture coordinates, so the depth test leaves
    // the sky's pixels to what no shape covers
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexTexCoord.x * 2.0 - 1.0, 1.0 - vertexTexCoord.y * 2.0, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec4 viewTL;
        uniform vec4 viewTR;
        uniform vec4 viewBL;
        uniform vec4 viewBR;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 top = mix(viewTL.xyz, viewTR.xyz, uv.x);
            vec3 bottom = mix(viewBL.xyz, viewBR.xyz, uv.x);
            vec3 dir = normalize(mix(top, bottom, uv.y));
            float up = dir.y;
            // close to up^0.6 without pow()
            float r = sqrt(clamp(up, 0.0, 1.0));
            vec3 sky = mix(skyHorizon, skyTop, r * (0.8 + 0.2 * r));
            vec3 below = mix(skyHorizon, groundColor, clamp(-up * 4.0, 0.0, 1.0));
            vec3 c = up >= 0.0 ? sky : below;
            // the sun's disc (sun^896) and its halo (sun^12) by squaring
            float s1 = max(dot(dir, -sunDir), 0.0);
            float s4 = s1 * s1; s4 *= s4;
            float s8 = s4 * s4;
            float s128 = s8 * s8; s128 *= s128; s128 *= s128; s128 *= s128;
            float s256 = s128 * s128;
            float s512 = s256 * s256;
            c += sunColor * (s512 * s256 * s128 * 1.5 + s8 * s4 * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string PassHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;

        """;
}
