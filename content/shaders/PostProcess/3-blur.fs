// one-direction blur: 9 Gaussian taps along _BlurDir, spread in source texels (5 filtered reads at a spread of 1).
// The bloom's last blur (_BloomFinal 1) also mixes in the first blur's image (_BloomTex2, the size of its own) and
// weighs the result by the bloom amount, so the composite reads the bloom as one image.
uniform vec4 _BlurDir;
uniform float _BlurSpread;
uniform sampler2D _BloomTex2;
uniform float _BloomAmount;
uniform int _BloomFinal;

void main()
{
    vec2 texel = _BlurDir.xy * _MainTex_TexelSize.xy;
    vec3 c;
    if (_BlurSpread == 1.0)
    {
        // the taps are neighbouring texels: each pair of them is one filtered read between the two, weighed by
        // both, which gives the same sum with 5 reads. Where the pixel's centre lies between two texels (a blur
        // into a half-size image), every tap already averages two texels and the pairs fall elsewhere.
        float f = fract(dot(fragTexCoord * _MainTex_TexelSize.zw, abs(_BlurDir.xy)));
        bool between = f < 0.25 || f > 0.75;
        vec3 w = between ? vec3(0.4215, 0.24585, 0.0432) : vec3(0.227, 0.3161, 0.0702);
        vec2 o = between ? vec2(1.857128, 3.6875) : vec2(1.384688, 3.230769);
        c = texture(_MainTex, fragTexCoord).rgb * w.x;
        c += (texture(_MainTex, fragTexCoord + texel * o.x).rgb + texture(_MainTex, fragTexCoord - texel * o.x).rgb) * w.y;
        c += (texture(_MainTex, fragTexCoord + texel * o.y).rgb + texture(_MainTex, fragTexCoord - texel * o.y).rgb) * w.z;
    }
    else
    {
        vec2 step = texel * _BlurSpread;
        c = texture(_MainTex, fragTexCoord).rgb * 0.227;
        c += (texture(_MainTex, fragTexCoord + step).rgb + texture(_MainTex, fragTexCoord - step).rgb) * 0.1945;
        c += (texture(_MainTex, fragTexCoord + step * 2.0).rgb + texture(_MainTex, fragTexCoord - step * 2.0).rgb) * 0.1216;
        c += (texture(_MainTex, fragTexCoord + step * 3.0).rgb + texture(_MainTex, fragTexCoord - step * 3.0).rgb) * 0.054;
        c += (texture(_MainTex, fragTexCoord + step * 4.0).rgb + texture(_MainTex, fragTexCoord - step * 4.0).rgb) * 0.0162;
    }
    if (_BloomFinal == 1)
    {
        // both images are this pass's size: each pixel's centre is a texel centre of _BloomTex2
        c = (c * 0.6 + texture(_BloomTex2, fragTexCoord).rgb * 0.4) * _BloomAmount * 0.25;
    }
    finalColor = vec4(c, 1.0);
}
