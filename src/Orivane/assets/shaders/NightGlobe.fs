#version 330
in vec3 globePosition;
// The sun in globe coordinates (w = 0); zero until the sun is first computed.
uniform vec4 lightPosition;
uniform float _cycleisActive;
uniform vec4 _NightColor;
// Half-width of the twilight band, radians of the sun's elevation.
uniform float _twilightMargin;
out vec4 finalColor;

void main()
{
    if (_cycleisActive < 0.5 || dot(lightPosition.xyz, lightPosition.xyz) == 0.0 || _twilightMargin <= 0.0) discard;
    float sinElevation = dot(normalize(globePosition), normalize(lightPosition.xyz));
    // The chart's ramp: linear in the elevation across the band, then eased.
    float ramp = clamp(0.5 + asin(clamp(sinElevation, -1.0, 1.0)) / (2.0 * _twilightMargin), 0.0, 1.0);
    float day = smoothstep(0.0, 1.0, ramp);
    finalColor = vec4(mix(_NightColor.rgb, vec3(1.0), day), 1.0);
}
