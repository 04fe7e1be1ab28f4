#version 330
// The Earth of the chart and the globe, from the land field (red: signed distance to the coast, 0.5 on it;
// green: distance out to sea; blue: distance inland; alpha: the prevailing wind's way over land from the open
// sea) and a tiling noise texture.
// Compiled in variants, for a software renderer runs both sides of a branch on a uniform:
//   GLOBE      the unit sphere, else the chart (x = longitude, z = Mercator northing);
//   BAKE       a texture of the satellite look by longitude (x) and latitude (y), one texel a pixel;
//   SATELLITE  the satellite-like shading, else the vector chart colours;
//   BAKED      the satellite look read from that texture (_Baked, with its halved copies), for views whose
//              pixels span a texel or more.
// _Part: 0 land and sea from the field, 1 sea only, 2 land only (under land meshes drawn with their own coast).
in vec3 localPosition;
in vec3 worldPosition;
in vec2 texCoord;
in float facing;
uniform sampler2D _LandField;
uniform sampler2D _Noise;
uniform sampler2D _Baked;
uniform float _Part;
uniform vec4 _SeaColor;
uniform vec4 _LandColor;
uniform vec4 _CoastColor;
uniform vec3 _CameraPosition;
out vec4 finalColor;

const float PI = 3.14159265;
const float RATIO = 57.2957763671875;
const float COAST_RANGE_KM = 60.0;
const float SEA_RANGE_KM = 2500.0;
const float LAND_RANGE_KM = 1200.0;
const float FETCH_RANGE_KM = 5000.0;

// Longitude and latitude in degrees.
vec2 geographic()
{
#if defined(BAKE)
    return localPosition.xy;
#elif defined(GLOBE)
    vec3 n = normalize(localPosition);
    return vec2(degrees(atan(n.z, n.x)), degrees(asin(clamp(n.y, -1.0, 1.0))));
#else
    return vec2(localPosition.x, degrees(2.0 * atan(exp(localPosition.z / RATIO)) - 0.5 * PI));
#endif
}

// Degrees per pixel, free of the jump of longitude at 180°: of two longitudes half a turn apart, one is smooth.
float degreesPerPixel(vec2 lonLat)
{
    float shifted = mod(lonLat.x + 360.0, 360.0);
    float dLon = min(fwidth(lonLat.x), fwidth(shifted));
    return max(max(dLon * cos(radians(lonLat.y)), fwidth(lonLat.y)), 1e-7);
}

#if defined(SATELLITE) && !defined(BAKED)
// Bilinear sampling with eased weights: magnified texels of the distance channels show no creases.
vec4 smoothSample(sampler2D map, vec2 uv)
{
    vec2 size = vec2(textureSize(map, 0));
    vec2 p = uv * size - 0.5;
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return texture(map, (floor(p) + f + 0.5) / size);
}

// One octave of the tiling noise texture, all four channels, whose 16 cells span 45 degrees of arc at octave 0.
// It is sampled on the sphere rather than by longitude and latitude, blending the three planes facing the point:
// cells keep their shape everywhere, with no star at the poles nor stripes where Mercator stretches the chart.
vec4 octave(vec3 onSphere, vec3 weights, int i)
{
    vec3 p = onSphere * (RATIO / 45.0) * exp2(float(i)) + vec3(0.37, 0.71, 0.53) * float(i);
    return textureLod(_Noise, p.yz, 0.0) * weights.x + textureLod(_Noise, p.zx, 0.0) * weights.y
         + textureLod(_Noise, p.xy, 0.0) * weights.z - 0.5;
}

// Broad noise (channels 0 and 1), the same at every zoom: it bends the borders of the climate zones and shades
// whole regions. Octaves finer than a few pixels are left out, so it never shimmers.
vec2 broad(vec3 onSphere, vec3 weights, float pixel)
{
    vec2 sum = vec2(0.0);
    float amplitude = 1.0;
    float cell = 45.0 / 16.0;
    for (int i = 0; i < 5; i++)
    {
        sum += amplitude * (1.0 - smoothstep(2.0, 4.0, pixel / cell)) * octave(onSphere, weights, i).xy;
        amplitude *= 0.6;
        cell *= 0.5;
    }
    return sum;
}

// Detail noise (channels 2 and 3) that follows the zoom: only the octaves whose cells measure a few pixels to a
// few hundred, fading in and out at both ends, so that texture keeps appearing as the view closes in, from the
// whole world to a bay.
vec2 detail(vec3 onSphere, vec3 weights, float pixel)
{
    // Octave i has cells 2^(s0 - i) pixels wide; only those between 2^1.5 and 2^7.5 pixels contribute.
    float s0 = log2(45.0 / 16.0 / pixel);
    int first = int(max(ceil(s0 - 7.5), 0.0));
    int last = int(min(floor(s0 - 1.5), 17.0));
    vec2 sum = vec2(0.0);
    float total = 0.0;
    for (int i = first; i <= last; i++)
    {
        float s = s0 - float(i);
        float w = smoothstep(1.5, 3.0, s) * (1.0 - smoothstep(6.0, 7.5, s));
        sum += w * octave(onSphere, weights, i).zw;
        total += w;
    }
    return total > 0.0 ? 2.0 * sum / sqrt(total) : vec2(0.0);
}

vec3 satelliteSea(vec2 lonLat, float seaKm, float b, float d)
{
    float latitude = lonLat.y;
    vec3 shallow = vec3(0.16, 0.42, 0.50);
    vec3 shelf = vec3(0.09, 0.29, 0.44);
    vec3 ocean = vec3(0.05, 0.17, 0.32);
    vec3 abyss = vec3(0.03, 0.10, 0.22);
    vec3 c = mix(shallow, shelf, smoothstep(0.0, 15.0, seaKm + 6.0 * b));
    c = mix(c, ocean, smoothstep(30.0, 350.0, seaKm + 120.0 * b));
    c = mix(c, abyss, smoothstep(600.0, 2200.0, seaKm));
    // Cold seas are greyer.
    c = mix(c, vec3(0.12, 0.19, 0.26), 0.5 * smoothstep(50.0, 75.0, abs(latitude)));
    c *= 1.0 + 0.10 * b + 0.03 * d;
    // Pack ice round Antarctica and in the high Arctic.
    float pack = max(smoothstep(-63.0, -71.0, latitude), smoothstep(79.0, 85.0, latitude));
    pack = smoothstep(0.4, 0.6, pack + 0.5 * b);
    return mix(c, vec3(0.84, 0.88, 0.91) * (1.0 + 0.05 * d), pack * 0.85);
}

vec3 satelliteLand(vec2 lonLat, float inlandKm, float fetchKm, float b1, float b2, float d1, float d2)
{
    vec3 rainforest = vec3(0.13, 0.27, 0.11);
    vec3 subtropicalForest = vec3(0.20, 0.33, 0.15);
    vec3 savanna = vec3(0.46, 0.44, 0.25);
    vec3 desert = vec3(0.80, 0.65, 0.43);
    vec3 temperate = vec3(0.24, 0.35, 0.16);
    vec3 grassland = vec3(0.40, 0.42, 0.24);
    vec3 steppe = vec3(0.54, 0.51, 0.34);
    vec3 boreal = vec3(0.14, 0.22, 0.13);
    vec3 tundra = vec3(0.40, 0.39, 0.30);
    vec3 ice = vec3(0.93, 0.95, 0.97);

    // Climate zones by latitude, their borders bent by the broad noise; within each, drier where the prevailing
    // wind has crossed much land since the open sea.
    float a = abs(lonLat.y) + 6.0 * b1;
    float dry = smoothstep(500.0, 3000.0, fetchKm * (1.0 + 0.6 * b2));
    // Near the equator the rains come whichever way the wind blows: only the driest places turn to savanna.
    vec3 tropical = mix(rainforest, savanna, smoothstep(0.75, 1.0, dry));
    vec3 subtropical = mix(mix(subtropicalForest, savanna, smoothstep(0.1, 0.45, dry)), desert, smoothstep(0.45, 0.85, dry));
    vec3 temperateZone = mix(mix(temperate, grassland, smoothstep(0.2, 0.5, dry)), steppe, smoothstep(0.5, 0.9, dry));

    vec3 c = mix(tropical, subtropical, smoothstep(11.0, 16.0, a));
    c = mix(c, temperateZone, smoothstep(31.0, 37.0, a));
    c = mix(c, boreal, smoothstep(50.0, 55.0, a));
    c = mix(c, tundra, smoothstep(62.0, 67.0, a));

    // Ice: Antarctica, the high Arctic islands, and Greenland inland of its coast.
    float greenland = smoothstep(-70.0, -60.0, lonLat.x) * smoothstep(-8.0, -18.0, lonLat.x) * smoothstep(58.0, 61.0, lonLat.y);
    float iceCap = max(smoothstep(76.0, 80.0, a), greenland * smoothstep(15.0, 60.0, inlandKm + 40.0 * b2));
    if (lonLat.y < -60.0) iceCap = 1.0;
    c = mix(c, ice * (1.0 + 0.04 * d1), iceCap);

    // Fields, forests and bare ground at every scale: brightness and a shift towards dry hues.
    c = mix(c, c * vec3(1.15, 1.05, 0.85), clamp(0.5 + 0.5 * d2, 0.0, 1.0) * (1.0 - iceCap) * 0.6);
    return c * (0.92 + 0.18 * b1 + 0.12 * d1);
}
#endif

#if defined(SATELLITE) && !defined(BAKED)
vec3 satellite(vec2 lonLat, vec2 uv, float land)
{
    float pixel = degreesPerPixel(lonLat);
    vec2 angles = radians(lonLat);
    vec3 onSphere = vec3(cos(angles.y) * cos(angles.x), sin(angles.y), cos(angles.y) * sin(angles.x));
    // Sharpened plane weights keep the blend narrow, so the noise loses little of its contrast.
    vec3 weights = pow(abs(onSphere), vec3(4.0));
    weights /= weights.x + weights.y + weights.z;
    vec2 b = broad(onSphere, weights, pixel);
    vec2 d = detail(onSphere, weights, pixel);
    vec4 distances = smoothSample(_LandField, uv);
    float seaKm = distances.g * distances.g * SEA_RANGE_KM;
    float inlandKm = distances.b * distances.b * LAND_RANGE_KM;
    float fetchKm = distances.a * distances.a * FETCH_RANGE_KM;
    vec3 sea = satelliteSea(lonLat, seaKm, b.x, d.x);
    return mix(sea, satelliteLand(lonLat, inlandKm, fetchKm, b.x, b.y, d.x, d.y), land);
}
#endif

void main()
{
#ifdef BAKED
    // The texture holds the coast already. On the globe its coordinates come per vertex, so the longitude's
    // jump at 180 degrees falls between two columns of triangles, where no pixel's footprint spans it.
#ifdef GLOBE
    vec2 uv = texCoord;
#else
    vec2 lonLat = geographic();
    vec2 uv = vec2((lonLat.x + 180.0) / 360.0, (lonLat.y + 90.0) / 180.0);
#endif
    // The level of its halved copies by the arc a pixel spans, the wider of its two ways: by the texture's own
    // measure the longitude's texels shrink towards the poles, and the Earth there would blur into a star.
    // (Derivatives rather than a level: a software renderer then picks one level per 2x2 pixels, not per pixel.)
    vec2 arc = vec2(cos(radians(uv.y * 180.0 - 90.0)), 1.0);
    vec3 color = textureGrad(_Baked, uv, dFdx(uv) * arc, dFdy(uv) * arc).rgb;
#else
    vec2 lonLat = geographic();
    vec2 uv = vec2((lonLat.x + 180.0) / 360.0, clamp((lonLat.y + 90.0) / 180.0, 0.0005, 0.9995));
    vec4 field = texture(_LandField, uv);
    float edge = field.r - 0.5;
    float width = max(fwidth(field.r), 1e-4);
    float land = _Part > 1.5 ? 1.0 : (_Part > 0.5 ? 0.0 : smoothstep(-0.75 * width, 0.75 * width, edge));
#ifdef SATELLITE
    vec3 color = satellite(lonLat, uv, land);
#else
    vec3 color = mix(_SeaColor.rgb, _LandColor.rgb, land);
    float line = 1.0 - smoothstep(0.6 * width, 1.4 * width, abs(edge));
    color = mix(color, _CoastColor.rgb, line * _CoastColor.a * (_Part < 0.5 ? 1.0 : 0.0));
#endif
#endif

#ifdef GLOBE
    // The globe darkens towards its rim, where a thin blue haze gathers.
#ifdef BAKED
    float seen = facing;
#else
    vec3 normal = normalize(worldPosition);
    float seen = clamp(dot(normal, normalize(_CameraPosition - worldPosition)), 0.0, 1.0);
#endif
    color *= 0.55 + 0.45 * sqrt(seen);
#ifdef SATELLITE
    color = mix(color, vec3(0.45, 0.65, 0.95), 0.45 * pow(1.0 - seen, 3.0));
#endif
#endif
    finalColor = vec4(color, 1.0);
}
