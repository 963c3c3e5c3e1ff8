// composite: the camera picture plus the glow, with a soft roll-off above 1. The glow is one image that the passes
// before built up: the bloom (its two blurs mixed and weighed by the last blur) and, where a sun casts them, the
// god rays with the bloom added by the second ray march. So every window pixel reads two images.
uniform sampler2D _GlowTex;

void main()
{
    // the picture is drawn at its own size, so each pixel reads its own texel: no filtering needed
    ivec2 size = ivec2(_MainTex_TexelSize.zw);
    vec3 scene = texelFetch(_MainTex, min(ivec2(fragTexCoord * _MainTex_TexelSize.zw), size - 1), 0).rgb;
    vec3 c = scene + texture(_GlowTex, fragTexCoord).rgb;
    // soft roll-off above 1 keeps bright skies from clipping to flat white
    c = c / (1.0 + max(c - 1.0, 0.0));
    finalColor = vec4(c, 1.0);
}
