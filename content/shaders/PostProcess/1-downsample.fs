// down-sample: a 4-tap box filter at half-texel offsets of the destination
uniform vec4 _OneOverScreenSize;

void main()
{
    vec2 o = _OneOverScreenSize.xy * 0.5;
    vec3 c = texture(_MainTex, fragTexCoord + vec2(-o.x, -o.y)).rgb
           + texture(_MainTex, fragTexCoord + vec2(o.x, -o.y)).rgb
           + texture(_MainTex, fragTexCoord + vec2(-o.x, o.y)).rgb
           + texture(_MainTex, fragTexCoord + vec2(o.x, o.y)).rgb;
    finalColor = vec4(c * 0.25, 1.0);
}
