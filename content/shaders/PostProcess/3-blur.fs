// one-direction blur: 9 Gaussian taps along _BlurDir, spread in source texels
uniform vec4 _BlurDir;
uniform float _BlurSpread;

void main()
{
    vec2 step = _BlurDir.xy * _MainTex_TexelSize.xy * _BlurSpread;
    vec3 c = texture(_MainTex, fragTexCoord).rgb * 0.227;
    c += (texture(_MainTex, fragTexCoord + step).rgb + texture(_MainTex, fragTexCoord - step).rgb) * 0.1945;
    c += (texture(_MainTex, fragTexCoord + step * 2.0).rgb + texture(_MainTex, fragTexCoord - step * 2.0).rgb) * 0.1216;
    c += (texture(_MainTex, fragTexCoord + step * 3.0).rgb + texture(_MainTex, fragTexCoord - step * 3.0).rgb) * 0.054;
    c += (texture(_MainTex, fragTexCoord + step * 4.0).rgb + texture(_MainTex, fragTexCoord - step * 4.0).rgb) * 0.0162;
    finalColor = vec4(c, 1.0);
}
