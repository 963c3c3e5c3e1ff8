// god-ray march: samples _GodRayTex on the way towards the sun's screen position; the first march also adds the
// sun's glow where the sky is bright. The second march also carries half of the first march's image it reads
// (_GodRayCarry), weighs the rays by the effect's amount (_GodRayWeight) and adds the finished bloom (_BloomAdd 1),
// so its image is the whole glow the composite adds to the picture. (Weights rather than a branch: a software
// renderer runs both sides of a branch for every pixel.)
uniform sampler2D _GodRayTex;
uniform sampler2D _BloomTex;
uniform vec4 _GodRayScreenPos;
uniform vec4 _GodrayGlow;
uniform float _GodRayLength;
uniform float _GodRayFalloff;
uniform float _GodRayCarry;
uniform float _GodRayWeight;
uniform float _BloomAdd;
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
    // the first march's image is already facing-masked, so its share is added as it is
    vec3 rays = ((sum + _GodrayGlow.rgb * glow) * facing + here * _GodRayCarry) * _GodRayWeight;
    finalColor = vec4(rays + texture(_BloomTex, fragTexCoord).rgb * _BloomAdd, 1.0);
}
