#version 330
// The hull's occluder, seen by the culling camera alone.
in vec3 vertexPosition;
uniform mat4 _ModelMatrix;
uniform mat4 _ViewProj;
out vec3 worldPosition;

void main()
{
    worldPosition = (_ModelMatrix * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = _ViewProj * vec4(worldPosition, 1.0);
}
