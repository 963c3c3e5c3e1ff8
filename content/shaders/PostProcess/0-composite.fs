// composite: the camera picture plus the blurred bloom images and the god-ray glow. The rays are one image: the
// second march carries half of the first, so _GodRayTexAlt, still set by the effect, is not read again.
uniform sampler2D _BloomTex;
uniform sampler2D _BloomTex2;
uniform sampler2D _GodRayTex;
uniform float _BloomAmount;
uniform float _GodRayAmount;

void main()
{
    // the picture is drawn at its own size, so each pixel reads its own texel: no filtering needed
    ivec2 size = ivec2(_MainTex_TexelSize.zw);
    vec3 scene = texelFetch(_MainTex, min(ivec2(fragTexCoord * _MainTex_TexelSize.zw), size - 1), 0).rgb;
    vec3 bloom = texture(_BloomTex, fragTexCoord).rgb * 0.6 + texture(_BloomTex2, fragTexCoord).rgb * 0.4;
    vec3 rays = texture(_GodRayTex, fragTexCoord).rgb;
    vec3 c = scene + bloom * _BloomAmount * 0.25 + rays * _GodRayAmount;
    // soft roll-off above 1 keeps bright skies from clipping to flat white
    c = c / (1.0 + max(c - 1.0, 0.0));
    finalColor = vec4(c, 1.0);
}
