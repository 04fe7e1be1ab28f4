#version 330
// Spray particles: camera-facing quads whose vertex alpha fades them over their life.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 _MVP;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
