#version 330
// The sea: five Gerstner waves displace a flat grid in world x, z, the same sum the ocean floats the boat on.
// Far from the camera the waves fade out, where the grid is too coarse to carry them.
in vec3 vertexPosition;
uniform mat4 _ModelMatrix;
uniform mat4 _ViewProj;
uniform vec3 _CameraPosition;
uniform vec4 parameters[5];   // Q, A, k, omega
uniform vec4 directions[5];   // direction of travel (x, z)
uniform float sea_time;
uniform float detail_distance;
out vec3 worldPosition;
out vec2 gridPosition;
out vec3 worldNormal;
out float crest;

void main()
{
    vec3 p = (_ModelMatrix * vec4(vertexPosition, 1.0)).xyz;
    float fade = 1.0 - smoothstep(0.25 * detail_distance, detail_distance, length(p.xz - _CameraPosition.xz));
    vec3 displaced = p;
    vec3 normal = vec3(0.0, 1.0, 0.0);
    float reach = 0.0;
    for (int i = 0; i < 5; i++)
    {
        float q = parameters[i].x;
        float a = parameters[i].y * fade;
        float k = parameters[i].z;
        vec2 d = directions[i].xy;
        float theta = k * dot(d, p.xz) + parameters[i].w * sea_time;
        float c = cos(theta);
        float s = sin(theta);
        displaced += vec3(d.x * q * a * c, a * s, d.y * q * a * c);
        normal -= vec3(d.x * k * a * c, q * k * a * s, d.y * k * a * c);
        reach += parameters[i].y;
    }
    crest = reach > 0.0 ? (displaced.y - p.y) / reach : 0.0;
    worldPosition = displaced;
    gridPosition = p.xz;
    worldNormal = normal;
    gl_Position = _ViewProj * vec4(displaced, 1.0);
}
