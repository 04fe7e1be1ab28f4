#version 330
// Deep water lit by the sun (and the moon), the sky reflected at grazing angles, light scattered through the
// crests, foam where the crests stand highest (more of it in stronger wind), and haze toward the horizon.
in vec3 worldPosition;
in vec3 worldNormal;
in float crest;
uniform vec3 _CameraPosition;
uniform vec4 sunlight_color;
uniform vec4 sunlight_direction;
uniform float sunlight_intensity;
uniform vec4 moonlight_color;
uniform vec4 moonlight_direction;
uniform float moonlight_intensity;
uniform float percent_foam;
uniform vec4 sky_zenith;
uniform vec4 sky_horizon;
uniform vec4 deep_color;
uniform vec4 scatter_color;
uniform float haze_distance;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 toEye = _CameraPosition - worldPosition;
    float distance = length(toEye);
    vec3 v = toEye / distance;
    vec3 sunDir = -sunlight_direction.xyz;
    vec3 moonDir = -moonlight_direction.xyz;
    vec3 sun = sunlight_color.rgb * sunlight_intensity * step(0.0, sunDir.y);
    vec3 moon = moonlight_color.rgb * moonlight_intensity * step(0.0, moonDir.y);
    vec3 ambient = sky_zenith.rgb * 0.6 + sky_horizon.rgb * 0.2;

    vec3 r = reflect(-v, n);
    r.y = abs(r.y);
    vec3 sky = mix(sky_horizon.rgb, sky_zenith.rgb, sqrt(r.y));
    float fresnel = 0.02 + 0.98 * pow(1.0 - max(dot(n, v), 0.0), 5.0);

    vec3 diffuse = sun * max(dot(n, sunDir), 0.0) + moon * max(dot(n, moonDir), 0.0);
    vec3 water = deep_color.rgb * (ambient + 0.4 * diffuse);
    water += scatter_color.rgb * (ambient + sun) * pow(clamp(crest, 0.0, 1.0), 2.0) * 0.6;
    vec3 colour = mix(water, sky, fresnel);
    colour += sun * pow(max(dot(r, sunDir), 0.0), 300.0) * 3.0 + moon * pow(max(dot(r, moonDir), 0.0), 300.0);

    float breakup = noise(worldPosition.xz * 0.35) * 0.6 + noise(worldPosition.xz * 1.7) * 0.4;
    float foam = smoothstep(percent_foam + 0.1, percent_foam + 0.4, crest + (breakup - 0.5) * 0.25);
    colour = mix(colour, vec3(0.92, 0.95, 0.97) * (ambient + diffuse), foam * 0.85);

    float haze = 1.0 - exp(-distance / haze_distance);
    finalColor = vec4(mix(colour, sky_horizon.rgb, haze), 1.0);
}
