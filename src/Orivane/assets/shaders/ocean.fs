#version 330
// Deep water lit by the sun (and the moon), the sky and the boat mirrored at grazing angles, light scattered
// through the crests, foam where the crests stand highest (more of it in stronger wind), and haze toward the horizon. A coarser
// level gives way where the finer one lies: the square of that level's spacing centred as its grid centres itself;
// the nearest level drops the water inside the hull.
in vec3 worldPosition;
in vec2 gridPosition;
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
uniform float inner_half_size;
uniform float inner_spacing;
uniform vec4 Wake_position[10];  // emitter x, length behind it, z, where the trail starts behind it
uniform float Wake_scale[10];
uniform vec4 boat_position;
uniform vec4 boat_forward;
uniform float _WakeOpacityLength;
uniform sampler2D _ReflectionTex;
uniform sampler2D depth_texture;  // the hull occluder's distance, on the nearest level only
uniform float culling;
uniform vec2 _ScreenSize;
out vec4 finalColor;

// Farther than a wake emitter or a trail's start ever lies from the boat's centre, metres.
const float WakeMargin = 40.0;

// Arithmetic only: a sine per sample costs a software renderer more than the rest of the pixel.
float hash(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

// White water trailing straight back from each wake slot, widening and fading with the distance behind.
float wakeFoam(vec2 p)
{
    vec2 forward = boat_forward.xz;
    if (dot(forward, forward) < 1e-6) return 0.0;
    forward = normalize(forward);
    // Every trail starts beside the hull and has faded out _WakeOpacityLength behind it: most of the sea is
    // ahead of the boat or beyond that, and skips the slots.
    vec2 fromBoat = p - boat_position.xz;
    if (dot(fromBoat, forward) > WakeMargin || dot(fromBoat, fromBoat) > pow(_WakeOpacityLength + WakeMargin, 2.0)) return 0.0;
    vec2 side = vec2(-forward.y, forward.x);
    float foam = 0.0;
    for (int i = 0; i < 10; i++)
    {
        vec4 w = Wake_position[i];
        if (Wake_scale[i] <= 0.0 || w.y <= w.w) continue;
        vec2 r = p - w.xz;
        float behind = -dot(r, forward);
        if (behind < w.w || behind > w.y) continue;
        float halfWidth = Wake_scale[i] * (0.7 + 0.05 * behind);
        float across = 1.0 - smoothstep(0.3 * halfWidth, halfWidth, abs(dot(r, side)));
        float fade = 1.0 - clamp(behind / max(_WakeOpacityLength, 1.0), 0.0, 1.0);
        foam = max(foam, across * fade * smoothstep(0.0, 2.0, behind - w.w));
    }
    return foam;
}

void main()
{
    vec2 innerCentre = floor(_CameraPosition.xz / inner_spacing + 0.5) * inner_spacing;
    vec2 fromInner = abs(gridPosition - innerCentre);
    if (max(fromInner.x, fromInner.y) < inner_half_size) discard;
    // Water behind the hull's occluder lies inside the hull.
    if (culling > 0.5)
    {
        vec4 occluder = texture(depth_texture, gl_FragCoord.xy / _ScreenSize);
        if (occluder.a > 0.5 && distance(worldPosition, _CameraPosition) > occluder.r * 255.0 + occluder.g + 0.05) discard;
    }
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
    // The mirror's image at this pixel, shifted by the slope of the waves.
    vec2 mirrorAt = clamp(gl_FragCoord.xy / _ScreenSize + n.xz * 0.06, 0.001, 0.999);
    vec3 sky = texture(_ReflectionTex, mirrorAt).rgb;
    float fresnel = 0.02 + 0.98 * pow(1.0 - max(dot(n, v), 0.0), 5.0);

    vec3 diffuse = sun * max(dot(n, sunDir), 0.0) + moon * max(dot(n, moonDir), 0.0);
    vec3 water = deep_color.rgb * (ambient + 0.4 * diffuse);
    water += scatter_color.rgb * (ambient + sun) * pow(clamp(crest, 0.0, 1.0), 2.0) * 0.6;
    vec3 colour = mix(water, sky, fresnel);
    colour += sun * pow(max(dot(r, sunDir), 0.0), 300.0) * 3.0 + moon * pow(max(dot(r, moonDir), 0.0), 300.0);

    // The break-up pattern only where some foam can show: near the highest crests and in the wake.
    float wake = wakeFoam(worldPosition.xz);
    if (wake > 0.0 || crest > percent_foam - 0.025)
    {
        float breakup = noise(worldPosition.xz * 0.35) * 0.6 + noise(worldPosition.xz * 1.7) * 0.4;
        float foam = smoothstep(percent_foam + 0.1, percent_foam + 0.4, crest + (breakup - 0.5) * 0.25);
        foam = max(foam, wake * (0.45 + 0.55 * breakup));
        colour = mix(colour, vec3(0.92, 0.95, 0.97) * (ambient + diffuse), foam * 0.85);
    }

    float haze = 1.0 - exp(-distance / haze_distance);
    finalColor = vec4(mix(colour, sky_horizon.rgb, haze), 1.0);
}
