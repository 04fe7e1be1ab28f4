#version 330
// Shapes the widened line: round joints, dashes or dots by draw mode, a light outline when selected,
// antialiased edges, and trimming to the sample indices from _StartIndex to _EndIndex.

noperspective in vec2 fragLine;
noperspective in float fragIndex;
noperspective in float fragDash;
flat in float fragLength;
flat in float fragEndIndex;
flat in float fragHalfWidth;
flat in float fragReach;
flat in float fragBack;
flat in float fragKind;

#ifdef BATCHED
// Each line of a batch brings its colour and its index window from its slot.
flat in vec4 fragColor;
flat in vec2 fragWindow;
#define LINE_COLOR fragColor
#define START_INDEX fragWindow.x
#define END_INDEX fragWindow.y
#else
uniform vec4 _Color;
uniform float _StartIndex;
uniform float _EndIndex;
#define LINE_COLOR _Color
#define START_INDEX _StartIndex
#define END_INDEX _EndIndex
#endif
uniform float _DrawMode;    // 0 solid, 1 dashed, 2 dotted
uniform float _Selected;
uniform float _PointMode;   // dots on the points only

out vec4 finalColor;

const float DASH_PERIOD_WIDTHS = 5.0;
const float DASH_ON_WIDTHS = 3.0;
const float DOT_PERIOD_WIDTHS = 2.5;
const vec3 OUTLINE_COLOR = vec3(1.0, 1.0, 0.92);
// A selected line writes depth, its core nearer than its outline, so that the outline around one joint never
// covers the core of the neighbouring segment, and other lines pass beneath it.
const float SELECTED_DEPTH_STEP = 0.000002;

void main()
{
    float index = fragIndex;
    if (fragKind < 0.5 && fragLength > 0.0)
    {
        // The index runs from the stretched-back start, not from the segment's start: take it back to the segment.
        index = fragEndIndex - (fragEndIndex - fragIndex) * (fragLength + fragBack) / fragLength;
    }
    if (index < START_INDEX || index > END_INDEX)
        discard;

    float along = fragLine.x;
    float across = fragLine.y;
    float width = 2.0 * fragHalfWidth;
    float distance;
    if (fragKind > 0.5 || _PointMode > 0.5)
    {
        distance = length(fragLine);
    }
    else if (_DrawMode > 0.5 && _DrawMode < 1.5)
    {
        float period = DASH_PERIOD_WIDTHS * width + 4.0;
        float halfDash = 0.5 * (DASH_ON_WIDTHS * width + 2.0) - fragHalfWidth;
        distance = length(vec2(max(abs(mod(fragDash, period) - 0.5 * period) - halfDash, 0.0), across));
    }
    else if (_DrawMode > 1.5 && _DrawMode < 2.5)
    {
        float period = DOT_PERIOD_WIDTHS * width + 2.0;
        distance = length(vec2(abs(mod(fragDash, period) - 0.5 * period), across));
    }
    else
    {
        // Round joint: before its start a segment is a half disc around the joint point.
        distance = along < 0.0 ? length(fragLine) : abs(across);
    }

    float outline = _Selected > 0.5 ? fragReach - fragHalfWidth - 1.0 : 0.0;
    float coverage = clamp(fragHalfWidth + outline - distance + 0.5, 0.0, 1.0);
    if (coverage <= 0.0)
        discard;
    vec3 color = LINE_COLOR.rgb;
    float depth = gl_FragCoord.z;
    if (_Selected > 0.5)
    {
        float core = clamp(fragHalfWidth - distance + 0.5, 0.0, 1.0);
        color = mix(OUTLINE_COLOR, color, core);
        depth -= (core >= 1.0 ? 2.0 : 1.0) * SELECTED_DEPTH_STEP;
    }
    gl_FragDepth = depth;
    finalColor = vec4(color, LINE_COLOR.a * coverage);
}
