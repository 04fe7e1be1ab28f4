#version 330
// The sky dome: a sphere around the camera, drawn behind everything.
in vec3 vertexPosition;
uniform mat4 _MVP;
out vec3 skyDirection;

void main()
{
    skyDirection = vertexPosition;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
