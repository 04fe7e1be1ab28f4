#version 330
// A soft round puff of white water, a raindrop's streak or a flake, lit by the sky and the sun.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _LightColor;
uniform vec4 sky_zenith;
uniform float self_light;  // what the boat's own lights give particles near the eye at night
out vec4 finalColor;

void main()
{
    float r = length(fragTexCoord * 2.0 - 1.0);
    float puff = 1.0 - smoothstep(0.3, 1.0, r);
    vec3 light = max(min(sky_zenith.rgb * 0.7 + _LightColor.rgb * 0.6, vec3(1.2)), vec3(self_light));
    finalColor = vec4(fragColor.rgb * light, fragColor.a * puff * 0.8);
}
