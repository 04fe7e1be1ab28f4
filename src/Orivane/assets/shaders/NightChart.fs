#version 330
in vec2 chartPosition;
// White by day, black by night, a grey ramp across the twilight band; column 0 is 180° W, row 0 the south edge.
uniform sampler2D _DayNightCycle;
uniform float _cycleisActive;
uniform vec4 _NightColor;
out vec4 finalColor;

const float PI = 3.14159265;
// Chart units per radian of Mercator northing.
const float RATIO = 57.2957763671875;

void main()
{
    if (_cycleisActive < 0.5) discard;
    float latitude = 2.0 * atan(exp(chartPosition.y / RATIO)) - 0.5 * PI;
    vec2 uv = vec2((chartPosition.x + 180.0) / 360.0, latitude / PI + 0.5);
    float day = smoothstep(0.0, 1.0, texture(_DayNightCycle, uv).r);
    finalColor = vec4(mix(_NightColor.rgb, vec3(1.0), day), 1.0);
}
