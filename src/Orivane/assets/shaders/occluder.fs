#version 330
// Its distance from the camera in two bytes, whole metres and 1/256 m (up to 256 m), alpha marking the cover.
in vec3 worldPosition;
uniform vec3 _CameraPosition;
out vec4 finalColor;

void main()
{
    float d = min(distance(worldPosition, _CameraPosition), 255.99);
    finalColor = vec4(floor(d) / 255.0, fract(d), 0.0, 1.0);
}
