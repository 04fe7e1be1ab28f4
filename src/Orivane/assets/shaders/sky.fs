#version 330
// Horizon to zenith, the sun's and the moon's discs and glows, the stars of a dark sky turning with the sidereal
// time, and a cloud layer drifting with the wind; below the horizon the haze colour that the sea fades into.
in vec3 skyDirection;
uniform vec4 sky_zenith;
uniform vec4 sky_horizon;
uniform vec4 sunlight_color;
uniform vec4 sunlight_direction;
uniform float sunlight_intensity;
uniform vec4 moon_direction;     // toward the moon
uniform vec4 moon_color;         // its disc, phase and height included
uniform float star_visibility;
uniform vec4 star_axis_x;        // rows turning a sky direction into the stars' frame
uniform vec4 star_axis_y;
uniform vec4 star_axis_z;
uniform float cloud_amount;      // 0 clear to 1 overcast
uniform vec2 cloud_shift;        // how far the clouds have drifted, x east and y north
uniform vec4 cloud_light;
uniform vec4 cloud_shade;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

float hash3(vec3 p)
{
    return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

float fbm(vec2 p)
{
    float sum = 0.0;
    float weight = 0.5;
    for (int i = 0; i < 5; i++)
    {
        sum += weight * noise(p);
        p = p * 2.03 + vec2(17.1, 9.2);
        weight *= 0.5;
    }
    return sum / 0.96875;
}

// One star in some cells of a fine grid through the sphere, a pixel or two wide.
float stars(vec3 d)
{
    vec3 p = d * 160.0;
    vec3 cell = floor(p);
    float h = hash3(cell);
    if (h < 0.965) return 0.0;
    vec3 at = vec3(hash3(cell + 1.3), hash3(cell + 2.7), hash3(cell + 4.1)) * 0.6 + 0.2;
    float glow = 1.0 - smoothstep(0.0, 0.2, length(fract(p) - at));
    float magnitude = (h - 0.965) / 0.035;
    return glow * (0.35 + 1.6 * magnitude * magnitude);
}

void main()
{
    vec3 d = normalize(skyDirection);
    float up = clamp(d.y, 0.0, 1.0);
    vec3 colour = mix(sky_horizon.rgb, sky_zenith.rgb, pow(up, 0.45));

    vec3 frame = vec3(dot(d, star_axis_x.xyz), dot(d, star_axis_y.xyz), dot(d, star_axis_z.xyz));
    colour += vec3(0.9, 0.93, 1.0) * stars(frame) * star_visibility * smoothstep(0.0, 0.15, d.y);

    float toSun = max(dot(d, -sunlight_direction.xyz), 0.0);
    vec3 sun = sunlight_color.rgb * clamp(sunlight_intensity, 0.0, 1.0);
    float sunDisc = smoothstep(0.9996, 0.9999, toSun) * 2.0;
    colour += sun * pow(toSun, 12.0) * 0.25 * step(-0.02, d.y);

    float toMoon = max(dot(d, moon_direction.xyz), 0.0);
    float moonDisc = smoothstep(0.99988, 0.99992, toMoon);
    colour += moon_color.rgb * pow(toMoon, 400.0) * 0.15 * step(-0.02, d.y);

    // The cloud plane seen through this direction, thinning toward the horizon.
    vec2 plane = d.xz / (d.y + 0.1) * 0.8 - cloud_shift;
    float n = fbm(plane);
    float threshold = 1.0 - cloud_amount * 1.08;
    float density = smoothstep(threshold, threshold + 0.3, n) * smoothstep(0.0, 0.12, d.y);
    density = cloud_amount > 0.001 ? density : 0.0;
    float thickness = clamp((n - threshold) * 2.0, 0.0, 1.0);
    vec3 cloud = mix(cloud_light.rgb, cloud_shade.rgb, thickness);
    cloud += sun * pow(toSun, 8.0) * (1.0 - thickness) * 0.5;
    colour = mix(colour, cloud, density * 0.95);

    float clear = 1.0 - density;
    colour += (sun * sunDisc + moon_color.rgb * moonDisc) * clear * step(-0.02, d.y);
    finalColor = vec4(colour, 1.0);
}
