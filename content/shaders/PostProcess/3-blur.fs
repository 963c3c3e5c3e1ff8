// one-direction blur: 9 Gaussian taps along _BlurDir, spread in source texels. The bloom's last blur
// (_BloomFinal 1) also mixes in the first blur's image (_BloomTex2, the size of its own) and weighs the result by
// the bloom amount, so the composite reads the bloom as one image.
uniform vec4 _BlurDir;
uniform float _BlurSpread;
uniform sampler2D _BloomTex2;
uniform float _BloomAmount;
uniform int _BloomFinal;

void main()
{
    vec2 step = _BlurDir.xy * _MainTex_TexelSize.xy * _BlurSpread;
    vec3 c = texture(_MainTex, fragTexCoord).rgb * 0.227;
    c += (texture(_MainTex, fragTexCoord + step).rgb + texture(_MainTex, fragTexCoord - step).rgb) * 0.1945;
    c += (texture(_MainTex, fragTexCoord + step * 2.0).rgb + texture(_MainTex, fragTexCoord - step * 2.0).rgb) * 0.1216;
    c += (texture(_MainTex, fragTexCoord + step * 3.0).rgb + texture(_MainTex, fragTexCoord - step * 3.0).rgb) * 0.054;
    c += (texture(_MainTex, fragTexCoord + step * 4.0).rgb + texture(_MainTex, fragTexCoord - step * 4.0).rgb) * 0.0162;
    if (_BloomFinal == 1)
    {
        // both images are this pass's size: each pixel's centre is a texel centre of _BloomTex2
        c = (c * 0.6 + texture(_BloomTex2, fragTexCoord).rgb * 0.4) * _BloomAmount * 0.25;
    }
    finalColor = vec4(c, 1.0);
}
