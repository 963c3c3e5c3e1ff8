// god-ray march: samples _GodRayTex on the way towards the sun's screen position; the first march also adds the
// sun's glow where the sky is bright. The second march (the one with a falloff below 1) also carries half of the
// first march's image it reads, which the composite would otherwise read as a fifth image for every window pixel.
uniform sampler2D _GodRayTex;
uniform vec4 _GodRayScreenPos;
uniform vec4 _GodrayGlow;
uniform float _GodRayLength;
uniform float _GodRayFalloff;
uniform int _GodRaySteps;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 toSun = _GodRayScreenPos.xy - uv;
    // a sun behind the camera casts no rays on screen
    float facing = _GodRayScreenPos.z > 0.0 ? 1.0 : 0.0;
    int steps = max(_GodRaySteps, 1);
    vec2 delta = toSun * _GodRayLength / float(steps);
    vec3 here = texture(_GodRayTex, uv).rgb;
    vec3 sum = here;
    float weight = 1.0 - _GodRayFalloff * 0.5;
    uv += delta;
    for (int i = 1; i < steps; i++)
    {
        sum += texture(_GodRayTex, uv).rgb * weight;
        weight *= (1.0 - _GodRayFalloff * 0.5);
        uv += delta;
    }
    sum /= float(steps);
    float glow = pow(max(1.0 - length(toSun * vec2(1.0, 0.6)), 0.0), 4.0);
    // the first march's image is already facing-masked, so its half is added as it is
    vec3 carried = _GodRayFalloff < 1.0 ? here * 0.5 : vec3(0.0);
    finalColor = vec4((sum + _GodrayGlow.rgb * glow) * facing + carried, 1.0);
}
