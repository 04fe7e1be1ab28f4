#version 330
// The night layer of the flat chart: a quad in chart coordinates (x = longitude in degrees, z = Mercator northing
// scaled to degrees), drawn with multiplicative blending over the chart.
in vec3 vertexPosition;
uniform mat4 _MVP;
out vec2 chartPosition;

void main()
{
    chartPosition = vertexPosition.xz;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
