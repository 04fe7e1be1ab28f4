#version 330
// _LinePixels is the visible half width; the quad is one pixel wider on each side for the antialiased edge.
in float side;
uniform vec4 _Color;
uniform float _LinePixels;
out vec4 finalColor;

void main()
{
    float fromCentre = abs(side) * (_LinePixels + 1.0);
    float coverage = clamp(_LinePixels + 0.5 - fromCentre, 0.0, 1.0);
    finalColor = vec4(_Color.rgb, _Color.a * coverage);
}
