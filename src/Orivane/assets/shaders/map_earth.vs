#version 330
// The chart (x = longitude, z = Mercator northing) or the unit globe; the fragment shader finds the geographic
// position of each pixel from the interpolated local position.
in vec3 vertexPosition;
uniform mat4 _MVP;
uniform mat4 _ModelMatrix;
out vec3 localPosition;
out vec3 worldPosition;

void main()
{
    localPosition = vertexPosition;
    worldPosition = (_ModelMatrix * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
