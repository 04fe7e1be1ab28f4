#version 330
// Coastline quads: vertices on the coast's centre line, pushed sideways by the quad's half width and past the
// segment's ends by the line's, both in world units, so the line keeps its width in pixels at every zoom.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
uniform mat4 _MVP;
uniform float _HalfWidth;
uniform float _CapWidth;
out float side;

void main()
{
    vec3 along = vec3(vertexTexCoord2.x, 0.0, vertexTexCoord2.y);
    vec3 p = vertexPosition + vertexNormal * vertexTexCoord.x * _HalfWidth + along * _CapWidth;
    side = vertexTexCoord.x;
    gl_Position = _MVP * vec4(p, 1.0);
}
