#version 330
// The air round the globe: a larger sphere whose far side is drawn past the globe's rim.
in vec3 vertexPosition;
uniform mat4 _MVP;
uniform mat4 _ModelMatrix;
out vec3 worldPosition;

void main()
{
    worldPosition = (_ModelMatrix * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
