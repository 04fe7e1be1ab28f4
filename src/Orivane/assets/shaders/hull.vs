#version 330
// Immersive boat models: vertex colours carry the look, their alpha how much of the livery tints them.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 _MVP;
uniform mat4 _ModelMatrix;
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 liveryCoord;
out vec4 fragColor;

void main()
{
    worldPosition = (_ModelMatrix * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = (_ModelMatrix * vec4(vertexNormal, 0.0)).xyz;
    liveryCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
