#version 330
// The chart (x = longitude, z = Mercator northing), the unit globe or the bake's whole Earth (x = longitude,
// y = latitude); the fragment shader finds the geographic position of each pixel from the interpolated local
// position. The globe's texture coordinates are its longitude and latitude scaled to 0..1, and with the Earth
// read from a texture (BAKED) the globe's shading by the angle it is seen at is worked out per vertex.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 _MVP;
uniform mat4 _ModelMatrix;
uniform vec3 _CameraPosition;
out vec3 localPosition;
out vec3 worldPosition;
out vec2 texCoord;
out float facing;

void main()
{
    localPosition = vertexPosition;
    worldPosition = (_ModelMatrix * vec4(vertexPosition, 1.0)).xyz;
    texCoord = vertexTexCoord;
#if defined(GLOBE) && defined(BAKED)
    vec3 normal = normalize(worldPosition);
    facing = clamp(dot(normal, normalize(_CameraPosition - worldPosition)), 0.0, 1.0);
#else
    facing = 1.0;
#endif
    gl_Position = _MVP * vec4(vertexPosition, 1.0);
}
