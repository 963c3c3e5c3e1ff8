// bright pass: keeps what is brighter than the threshold, with a soft knee
uniform float _BloomThreshold;
uniform float _BloomExtra;
uniform vec4 _OneOverScreenSize;

void main()
{
    vec2 o = _OneOverScreenSize.xy * 0.25;
    vec3 c = (texture(_MainTex, fragTexCoord + o).rgb + texture(_MainTex, fragTexCoord - o).rgb) * 0.5;
    float bright = max(c.r, max(c.g, c.b));
    float knee = clamp((bright - _BloomThreshold + _BloomExtra) / max(2.0 * _BloomExtra, 1e-4), 0.0, 1.0);
    float weight = max(bright - _BloomThreshold, 0.0) + knee * knee * _BloomExtra;
    finalColor = vec4(c * (weight / max(bright, 1e-4)), 1.0);
}
