// one-direction blur: 9 Gaussian taps along _BlurDir, spread in source texels. The bloom's last blur also mixes in
// the first blur's image (_BloomTex2, the size of its own) and weighs the result by the bloom amount, so the
// composite reads the bloom as one image; the blurs before it mix in nothing and weigh by 1. (Weights rather than a
// branch: a software renderer runs both sides of a branch for every pixel.)
uniform vec4 _BlurDir;
uniform float _BlurSpread;
uniform sampler2D _BloomTex2;
uniform float _BloomMix;
uniform float _BloomWeight;

void main()
{
    vec2 step = _BlurDir.xy * _MainTex_TexelSize.xy * _BlurSpread;
    vec3 c = texture(_MainTex, fragTexCoord).rgb * 0.227;
    c += (texture(_MainTex, fragTexCoord + step).rgb + texture(_MainTex, fragTexCoord - step).rgb) * 0.1945;
    c += (texture(_MainTex, fragTexCoord + step * 2.0).rgb + texture(_MainTex, fragTexCoord - step * 2.0).rgb) * 0.1216;
    c += (texture(_MainTex, fragTexCoord + step * 3.0).rgb + texture(_MainTex, fragTexCoord - step * 3.0).rgb) * 0.054;
    c += (texture(_MainTex, fragTexCoord + step * 4.0).rgb + texture(_MainTex, fragTexCoord - step * 4.0).rgb) * 0.0162;
    // each pixel's centre is a texel centre of _BloomTex2, so the filtered read is that texel
    c = (c * (1.0 - _BloomMix) + texture(_BloomTex2, fragTexCoord).rgb * _BloomMix) * _BloomWeight;
    finalColor = vec4(c, 1.0);
}
