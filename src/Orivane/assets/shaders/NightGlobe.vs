#version 330
// The night layer of the globe: a sphere just above the Earth's surface, drawn with multiplicative blending.
in vec3 vertexPosition;
uniform mat4 _MVP;
out vec3 globePosition;

void main()
{
    globePosition = vertexPosition;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
