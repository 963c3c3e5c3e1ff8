namespace Wondertrail.Desktop;

/// <summary>The surface shader of meshes: sun, sky/ground ambient, soft contact shadows, fog, emission.</summary>
internal static class LitShader
{
    public const int MaxShadows = 16;

    // Software OpenGL shades every pixel on the processor, so the light is worked out per vertex: the sun (wrapped
    // diffuse, as in a picture book), sky/ground ambient, a soft highlight and a rim light. Pixels only add what
    // changes within a triangle: the soft shadows and the fog on the scenery that receives them, and the texture.
    // Shapes that receive no shadows (models, props, clouds) get their fog per vertex too, so their pixels just
    // write the colour. The light splits into a part the shadows leave alone and a part they darken; together they
    // never exceed one, so a fully lit surface shows its own colour rather than white.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        // x: where the fog starts, y: one over the distance over which it thickens
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 fragColor;
        #ifdef RECEIVER
        out vec3 fragShaded;
        out vec3 fragPosition;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragAlbedoLit;
        out vec3 fragAlbedoShaded;
        #endif
        void main()
        {
            vec4 albedo = baseColor * vertexColor;
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toSun = -sunDir;
            float diffuse = clamp(dot(n, toSun) * 0.75 + 0.25, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - position;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
            float sp = max(dot(n, normalize(toSun + v)), 0.0);
            sp *= sp; sp *= sp; sp *= sp; sp *= sp;
            float edgeLight = 1.0 - max(dot(n, v), 0.0);
            // light times the surface colour, and light added on top of it
            vec3 mulLit = ambient * 0.75;
            vec3 mulShaded = ambient * 0.25 + sunColor * diffuse;
            // the sun and the sky together may not light a surface brighter than its own colour: scaled down as one,
            // the light keeps the surface's hue where adding them would wash it out to white
            vec3 light = mulLit + mulShaded;
            float keep = 1.0 / max(max(max(light.r, light.g), light.b), 1.0);
            mulLit *= keep;
            mulShaded *= keep;
            vec3 addLit = edgeLight * edgeLight * edgeLight * 0.18 * ambientSky + emission;
            vec3 addShaded = sunColor * (sp * gloss * 0.6);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            fragAlbedoLit = albedo.rgb * mulLit;
            fragAlbedoShaded = albedo.rgb * mulShaded;
            vec3 lit = addLit;
            vec3 shaded = addShaded;
        #else
            vec3 lit = albedo.rgb * mulLit + addLit;
            vec3 shaded = albedo.rgb * mulShaded + addShaded;
        #endif
        #ifdef RECEIVER
            fragColor = vec4(lit, albedo.a);
            fragShaded = shaded;
            fragPosition = position;
        #else
            float fog = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
        #ifdef TEXTURED
            fragColor = vec4((lit + shaded) * (1.0 - fog) + fogColor * fog, albedo.a);
            fragAlbedoLit = (fragAlbedoLit + fragAlbedoShaded) * (1.0 - fog);
        #else
            fragColor = vec4(mix(lit + shaded, fogColor, fog), albedo.a);
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        #ifdef RECEIVER
        in vec3 fragShaded;
        in vec3 fragPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        #if SHADOWS > 0
        // xyz: the foot of the caster, w: one over the shadow's radius
        uniform vec4 shadows[SHADOWS];
        #endif
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragAlbedoLit;
        in vec3 fragAlbedoShaded;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord);
        #endif
        #ifdef RECEIVER
            float shade = 1.0;
        #if SHADOWS > 0
            // a fixed count, so the loop unrolls: a loop bounded by a uniform costs software OpenGL dearly per pixel
            for (int i = 0; i < SHADOWS; i++)
            {
                vec4 s = shadows[i];
                vec2 off = (fragPosition.xz - s.xz) * s.w;
                // 1 outside the disc, down to 0.45 in its middle; only below the caster's foot
                float edge = clamp(dot(off, off) * 1.14 - 0.1368, 0.0, 1.0);
                float below = step(0.02, s.y - fragPosition.y);
                shade *= 1.0 - (0.55 * below * (1.0 - edge));
            }
        #endif
            vec3 lit = fragColor.rgb + fragShaded * shade;
            float alpha = fragColor.a;
        #ifdef TEXTURED
            lit += tex.rgb * (fragAlbedoLit + fragAlbedoShaded * shade);
            alpha *= tex.a;
        #endif
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), alpha);
        #else
        #ifdef TEXTURED
            finalColor = vec4(tex.rgb * fragAlbedoLit + fragColor.rgb, fragColor.a * tex.a);
        #else
            finalColor = fragColor;
        #endif
        #endif
        }
        """;

    /// <summary>The shadow counts the receiving variants are made for; a draw uses the smallest that holds its shadows.</summary>
    public static readonly int[] ShadowSizes = [0, 1, 2, 4, 8, MaxShadows];

    /// <summary>The vertex and fragment source of one variant (<paramref name="shadows"/> only counts for receivers).</summary>
    public static (string Vertex, string Fragment) Variant(bool receiver, bool textured, int shadows = 0)
    {
        var defines = (receiver ? $"#define RECEIVER\n#define SHADOWS {shadows}\n" : "") + (textured ? "#define TEXTURED\n" : "");
        return (Vertex.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal),
            Fragment.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal));
    }

    // a quad over the whole view at the far plane, placed from its texture coordinates, so the depth test leaves
    // the sky's pixels to what no shape covers
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec4 viewTL;
        uniform vec4 viewTR;
        uniform vec4 viewBL;
        uniform vec4 viewBR;
        out vec3 fragDir;
        void main()
        {
            // the view direction through a point of the window is affine in the point, so the rasteriser's
            // interpolation between the corners gives every pixel its own, and the pixels only normalise it
            vec2 uv = vertexTexCoord;
            fragDir = mix(mix(viewTL.xyz, viewTR.xyz, uv.x), mix(viewBL.xyz, viewBR.xyz, uv.x), uv.y);
            gl_Position = vec4(uv.x * 2.0 - 1.0, 1.0 - uv.y * 2.0, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            // only the height and the sun's cosine of the normalised direction are needed
            float scale = inversesqrt(dot(fragDir, fragDir));
            float up = fragDir.y * scale;
            // close to up^0.6 without pow()
            float r = sqrt(clamp(up, 0.0, 1.0));
            // above the horizon towards the top colour, below it towards the ground colour: one blend of the two
            bool above = up >= 0.0;
            vec3 c = mix(skyHorizon, above ? skyTop : groundColor, above ? r * (0.8 + 0.2 * r) : clamp(-up * 4.0, 0.0, 1.0));
            // the sun's disc (sun^896) and its halo (sun^12) by squaring
            float s1 = max(dot(fragDir, -sunDir) * scale, 0.0);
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
