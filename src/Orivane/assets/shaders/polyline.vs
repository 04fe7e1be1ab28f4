#version 330
// Lines over the map. Every vertex lies on the line; it is pushed sideways in screen space here, so that the
// width stays the same in pixels whatever the zoom, and the start of a segment that turns from the previous one
// is stretched back by that width to draw the round joint between them.

// Geographic lines: (longitude, altitude, latitude) in degrees; plain lines: a world position.
in vec3 vertexPosition;
// Side normal (x, y) in the drawing plane, negated on the right-hand vertices, and the sample index.
in vec3 vertexNormal;
// Running length before the segment, segment length on the far side (0 on the near side).
in vec2 vertexTexCoord;
// Drawing-plane position of the point the vertex belongs to (the centre of a joint square).
in vec2 vertexTexCoord2;
// End side, right side, joint, round start (0 or 1 each).
in vec4 vertexColor;

uniform mat4 _MVP;
uniform vec2 _ScreenSize;
uniform float _Mode;        // 0 flat chart, 1 globe, 2 plain world positions
uniform float _MinStroke;
uniform float _MaxStroke;
uniform float _ZoomPercent; // 0 closest, 1 widest
uniform float _WorldSpace;  // 1: strokes are widths in degrees instead of multiples of the screen width
uniform float _Selected;
uniform float _PointMode;
#ifdef BATCHED
// A batch of lines: channel 2 holds the line's slot, whose colour and index window are three texels of _Slots.
uniform sampler2D _Slots;
flat out vec4 fragColor;
flat out vec2 fragWindow;
#endif

noperspective out vec2 fragLine;   // pixels along the segment from its start, pixels across from its centre line
noperspective out float fragIndex;  // sample index
noperspective out float fragDash;   // pixels along the whole line, for dashes and dots
flat out float fragLength;          // the segment's length in pixels
flat out float fragEndIndex;        // sample index at the segment's end
flat out float fragHalfWidth;       // half the core width, in pixels
flat out float fragReach;           // how far the quad reaches beyond the centre line, in pixels
flat out float fragBack;            // how far the quad reaches back before the segment's start, in pixels
flat out float fragKind;            // 0 segment, 1 joint

const float PI = 3.14159265;
const float CHART_RATIO = 57.2957763671875;
const float CHART_EDGE_LATITUDE = 85.0511;
const float GLOBE_LIFT = 0.003;     // above the globe's tessellated surface
const float CHART_LIFT = 0.01;      // above the chart's land and sea, towards its camera
const float LINE_PIXELS = 3.0;      // full width of a stroke of 1 at the closest zoom
const float MIN_HALF_WIDTH = 0.6;
const float SELECTED_SCALE = 1.6;
const float OUTLINE_PIXELS = 1.5;
const float JOINT_SCALE = 1.5;
const float EDGE_PIXELS = 1.0;      // room for the antialiased edge
const float STEP_DEGREES = 0.01;
const float SEAM_PIXELS = 1.0;      // a segment going on straight still overlaps the one before, leaving no pixel out

vec3 place(vec3 p)
{
    if (_Mode > 1.5)
        return p;
    if (_Mode > 0.5)
    {
        float lat = radians(p.z);
        float lon = radians(p.x);
        return (1.0 + GLOBE_LIFT + p.y) * vec3(cos(lat) * cos(lon), sin(lat), cos(lat) * sin(lon));
    }
    float lat = radians(clamp(p.z, -CHART_EDGE_LATITUDE, CHART_EDGE_LATITUDE));
    return vec3(p.x, p.y + CHART_LIFT, log(tan(lat * 0.5 + PI * 0.25)) * CHART_RATIO);
}

#ifdef BATCHED
const int SLOTS_PER_ROW = 256;

vec4 slotTexel(int slot, int k)
{
    return texelFetch(_Slots, ivec2((slot % SLOTS_PER_ROW) * 3 + k, slot / SLOTS_PER_ROW), 0);
}

// A float whose four bytes are a texel's channels, lowest first.
float slotFloat(int slot, int k)
{
    uvec4 b = uvec4(round(slotTexel(slot, k) * 255.0));
    return uintBitsToFloat(b.r | (b.g << 8) | (b.b << 16) | (b.a << 24));
}
#endif

vec2 toScreen(vec4 clip)
{
    return (clip.xy / clip.w * 0.5 + 0.5) * _ScreenSize;
}

void main()
{
    bool endSide = vertexColor.r > 0.5;
    float side = vertexColor.g > 0.5 ? -1.0 : 1.0;
    bool joint = vertexColor.b > 0.5;
    bool roundStart = vertexColor.a > 0.5 || _PointMode > 0.5;

#ifdef BATCHED
    int slot = int(vertexTexCoord2.x + 0.5);
    fragColor = slotTexel(slot, 0);
    fragWindow = vec2(slotFloat(slot, 1), slotFloat(slot, 2));
    vec3 raw = vertexPosition;
#else
    vec3 raw = joint ? vec3(vertexTexCoord2.x, vertexPosition.y, vertexTexCoord2.y) : vertexPosition;
#endif
    vec4 clip = _MVP * vec4(place(raw), 1.0);
    vec2 here = toScreen(clip);

    // Pixels per unit of the drawing plane at this vertex: a degree on the chart, a degree of arc on the globe.
    float pixelsPerWorldUnit = length(vec3(_MVP[0][0], _MVP[1][0], _MVP[2][0])) / clip.w * _ScreenSize.x * 0.5;
    float pixelsPerUnit = _Mode > 0.5 && _Mode < 1.5 ? pixelsPerWorldUnit * PI / 180.0 : pixelsPerWorldUnit;

    float stroke = mix(_MaxStroke, max(_MinStroke, 0.5 * _MaxStroke), clamp(_ZoomPercent, 0.0, 1.0));
    float halfWidth = _WorldSpace > 0.5 ? 0.5 * stroke * pixelsPerUnit : 0.5 * stroke * LINE_PIXELS;
    if (_Selected > 0.5)
        halfWidth *= SELECTED_SCALE;
    if (joint || _PointMode > 0.5)
        halfWidth *= JOINT_SCALE;
    halfWidth = max(halfWidth, MIN_HALF_WIDTH);
    float reach = halfWidth + (_Selected > 0.5 ? OUTLINE_PIXELS : 0.0) + EDGE_PIXELS;

    fragHalfWidth = halfWidth;
    fragReach = reach;
    float back = roundStart ? reach : min(reach, SEAM_PIXELS);
    fragBack = back;
    fragIndex = vertexNormal.z;
    fragEndIndex = vertexNormal.z;
    fragKind = joint ? 1.0 : 0.0;

    vec2 offset;
    if (joint)
    {
        // A dot of constant size around the point; the square's corners only say which corner this is.
        vec2 corner = vec2(endSide ? 1.0 : -1.0, side > 0.0 ? -1.0 : 1.0);
        offset = corner * reach;
        fragLine = offset;
        fragLength = 0.0;
        fragDash = 0.0;
    }
    else
    {
        // The segment's direction in the plane, from its start to its end, whichever side this vertex is on.
        vec2 planeDirection = side * vec2(vertexNormal.y, -vertexNormal.x);
        vec3 ahead = raw + vec3(planeDirection.x, 0.0, planeDirection.y) * STEP_DEGREES;
        vec2 direction = toScreen(_MVP * vec4(place(ahead), 1.0)) - here;
        direction = dot(direction, direction) > 1e-12 ? normalize(direction) : vec2(1.0, 0.0);
        vec2 across = vec2(-direction.y, direction.x);
        float segmentLength = vertexTexCoord.y;
        if (endSide)
        {
            vec3 start = raw - vec3(planeDirection.x, 0.0, planeDirection.y) * segmentLength;
            float pixels = length(here - toScreen(_MVP * vec4(place(start), 1.0)));
            offset = across * side * reach;
            fragLine = vec2(pixels, side * reach);
            fragLength = pixels;
            fragDash = (vertexTexCoord.x + segmentLength) * pixelsPerUnit;
        }
        else
        {
            offset = across * side * reach - direction * back;
            fragLine = vec2(-back, side * reach);
            fragLength = 0.0;
            fragDash = vertexTexCoord.x * pixelsPerUnit - back;
        }
    }

    vec2 screen = here + offset;
    gl_Position = vec4((screen / _ScreenSize * 2.0 - 1.0) * clip.w, clip.z, clip.w);
}
