#version 330
// Wind arrows. Every arrow is four vertices of an arrowhead pointing south around its root; here it is turned
// to point downwind, sized and coloured by the wind speed read from the area texture, and drawn in screen
// pixels so that it keeps its size and shape on the chart and on the globe. Arrows are thinned to every 2nd,
// 4th, 8th… cell so that their spacing on screen never falls under _SpacingPixels (the meshes already leave out
// the arrows that cannot pass at the view's closest point); a close globe view takes one pair of strides for the
// whole view, _ViewStrides, so that no latitude shows a seam where the arrows halve. However far apart the cells
// stand on screen, an arrow never grows past MAX_SIZE_SPACINGS spacings.

in vec3 vertexPosition;   // the corner, raw degrees (x longitude, z latitude)
in vec3 vertexNormal;     // the arrow's root (longitude, altitude, latitude)
in vec2 vertexTexCoord;   // centre of the cell's texel in the area texture
in vec2 vertexTexCoord2;  // the cell's grid column (from the west) and row (from the south)

uniform mat4 _MVP;
uniform vec2 _ScreenSize;
uniform sampler2D _MainTex; // r = speed code / 255, b = direction code / 255, a = 1 where the grid has the cell
uniform vec4 nbData;        // western and southern edges of the area, grid cells per 4° of longitude and latitude
uniform float zoomPercent;  // 0 closest, 1 widest
uniform vec4 _camPos;       // the current view's camera, world
uniform float _Mode;        // 0 flat chart, 1 globe
uniform float _Outline;     // 1: the dark halo drawn under the arrows
uniform float _SpacingPixels; // closest spacing of the arrows kept on screen
uniform vec4 _ViewStrides;    // xy: a close globe view's column and row strides; 0 for strides arrow by arrow
uniform float _ScaleKnots[8];
uniform vec4 _ScaleColors[8];

out vec4 fragColor;

const float PI = 3.14159265;
const float CHART_RATIO = 57.2957763671875;
const float CHART_EDGE_LATITUDE = 85.0511;
const float GLOBE_LIFT = 0.002;
const float CHART_LIFT = 0.005;
const float NOMINAL_LENGTH = 0.25;
const float SHAPE_LENGTH = 1.924;     // tip to wing tips, in nominal lengths
const float FILL = 0.82;              // share of the spacing a strong wind's arrow takes
const float MAX_SIZE_SPACINGS = 1.5;  // the largest arrow, in _SpacingPixels
const float OUTLINE_PIXELS = 1.3;
const float PROBE_DEGREES = 0.05;
const float MS_TO_KNOTS = 1.0 / 0.514;

vec3 place(float lon, float lat)
{
    if (_Mode > 0.5)
    {
        float phi = radians(lat);
        float lambda = radians(lon);
        return (1.0 + GLOBE_LIFT) * vec3(cos(phi) * cos(lambda), sin(phi), cos(phi) * sin(lambda));
    }
    float phi = radians(clamp(lat, -CHART_EDGE_LATITUDE, CHART_EDGE_LATITUDE));
    return vec3(lon, CHART_LIFT, log(tan(phi * 0.5 + PI * 0.25)) * CHART_RATIO);
}

vec2 toScreen(vec4 clip)
{
    return (clip.xy / clip.w * 0.5 + 0.5) * _ScreenSize;
}

vec3 scaleColor(float knots)
{
    vec3 c = _ScaleColors[0].rgb;
    for (int i = 1; i < 8; i++)
    {
        float t = clamp((knots - _ScaleKnots[i - 1]) / max(_ScaleKnots[i] - _ScaleKnots[i - 1], 0.001), 0.0, 1.0);
        c = mix(c, _ScaleColors[i].rgb, t);
    }
    return c;
}

// The smallest power of two that brings a spacing up to _SpacingPixels.
float stride(float spacing)
{
    return exp2(ceil(log2(max(_SpacingPixels / max(spacing, 1e-4), 1.0))));
}

void hide()
{
    gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
    fragColor = vec4(0.0);
}

void main()
{
    vec4 cell = textureLod(_MainTex, vertexTexCoord, 0.0);
    vec3 root = vertexNormal;
    vec3 rootWorld = place(root.x, root.z);
    if (cell.a < 0.5 || (_Mode > 0.5 && dot(rootWorld, _camPos.xyz - rootWorld) <= 0.0))
    {
        hide();
        return;
    }

    vec4 clip = _MVP * vec4(rootWorld, 1.0);
    vec2 here = toScreen(clip);
    // Screen pixels of a short step of ground eastwards and northwards from the root.
    float cosLat = max(cos(radians(root.z)), 0.01);
    vec2 east = toScreen(_MVP * vec4(place(root.x + PROBE_DEGREES / cosLat, root.z), 1.0)) - here;
    vec2 north = toScreen(_MVP * vec4(place(root.x, root.z + PROBE_DEGREES), 1.0)) - here;
    float pixelsPerDegree = max(length(east), length(north)) / PROBE_DEGREES;

    vec2 cellDegrees = vec2(nbData.z > 0.0 ? 4.0 / nbData.z : 4.0, nbData.w > 0.0 ? 4.0 / nbData.w : 4.0);
    vec2 spacing = vec2(cellDegrees.x * cosLat, cellDegrees.y) * pixelsPerDegree;
    vec2 strides = _ViewStrides.x > 0.0 ? _ViewStrides.xy : vec2(stride(spacing.x), stride(spacing.y));
    if (mod(vertexTexCoord2.x + 0.5, strides.x) > 1.0 || mod(vertexTexCoord2.y + 0.5, strides.y) > 1.0)
    {
        hide();
        return;
    }

    float knots = cell.r * 50.0 * MS_TO_KNOTS;
    float fromDegrees = cell.b * 360.0;
    float size = min(FILL * min(strides.x * spacing.x, strides.y * spacing.y), MAX_SIZE_SPACINGS * _SpacingPixels)
        * mix(0.45, 1.0, smoothstep(0.0, 30.0, knots));

    // The corner in the arrow's own frame (east, north), in nominal lengths; the arrowhead points south, the way
    // a wind from the north blows, so turning it clockwise by the direction the wind comes from points it downwind.
    vec2 shape = (vertexPosition.xz - root.xz) / NOMINAL_LENGTH;
    float a = radians(fromDegrees);
    vec2 turned = vec2(shape.x * cos(a) + shape.y * sin(a), -shape.x * sin(a) + shape.y * cos(a));
    vec2 unitEast = east / (PROBE_DEGREES * pixelsPerDegree);
    vec2 unitNorth = north / (PROBE_DEGREES * pixelsPerDegree);
    float pixels = size / SHAPE_LENGTH;
    vec2 offset = (turned.x * unitEast + turned.y * unitNorth) * pixels;
    if (_Outline > 0.5)
        offset += normalize(offset + vec2(1e-6)) * OUTLINE_PIXELS;

    // The halo fades as the view widens and the arrows crowd.
    fragColor = _Outline > 0.5 ? vec4(0.02, 0.04, 0.08, mix(0.6, 0.35, clamp(zoomPercent, 0.0, 1.0))) : vec4(scaleColor(knots), 1.0);
    vec2 screen = here + offset;
    gl_Position = vec4((screen / _ScreenSize * 2.0 - 1.0) * clip.w, clip.z, clip.w);
}
