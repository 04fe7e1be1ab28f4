#version 330
// Horizon to zenith, the sun's disc and glow; below the horizon the haze colour that the sea fades into.
in vec3 skyDirection;
uniform vec4 sky_zenith;
uniform vec4 sky_horizon;
uniform vec4 sunlight_color;
uniform vec4 sunlight_direction;
uniform float sunlight_intensity;
out vec4 finalColor;

void main()
{
    vec3 d = normalize(skyDirection);
    vec3 colour = mix(sky_horizon.rgb, sky_zenith.rgb, pow(clamp(d.y, 0.0, 1.0), 0.45));
    float toSun = max(dot(d, -sunlight_direction.xyz), 0.0);
    vec3 sun = sunlight_color.rgb * clamp(sunlight_intensity, 0.0, 1.0);
    colour += sun * (pow(toSun, 12.0) * 0.25 + smoothstep(0.9996, 0.9999, toSun) * 2.0) * step(-0.02, d.y);
    finalColor = vec4(colour, 1.0);
}
