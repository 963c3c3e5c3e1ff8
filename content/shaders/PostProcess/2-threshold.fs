// bright pass: keeps what is brighter than the threshold, with a soft knee. Each pixel of the half-size image
// lies over a 2×2 block of the source; one filtered read at the block's middle averages all four.
uniform float _BloomThreshold;
uniform float _BloomExtra;

void main()
{
    vec3 c = texture(_MainTex, fragTexCoord).rgb;
    float bright = max(c.r, max(c.g, c.b));
    float knee = clamp((bright - _BloomThreshold + _BloomExtra) / max(2.0 * _BloomExtra, 1e-4), 0.0, 1.0);
    float weight = max(bright - _BloomThreshold, 0.0) + knee * knee * _BloomExtra;
    finalColor = vec4(c * (weight / max(bright, 1e-4)), 1.0);
}
