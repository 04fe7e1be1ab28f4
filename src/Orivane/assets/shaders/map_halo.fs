#version 330
// Brightest at the globe's rim, fading out at the halo's: by how far the line of sight passes from the centre.
in vec3 worldPosition;
uniform vec3 _CameraPosition;
uniform vec4 _Color;
uniform float _Radius;
out vec4 finalColor;

void main()
{
    vec3 sight = normalize(worldPosition - _CameraPosition);
    float miss = length(cross(worldPosition, sight));
    float t = clamp((miss - 1.0) / (_Radius - 1.0), 0.0, 1.0);
    float glow = (1.0 - t) * (1.0 - t);
    finalColor = vec4(_Color.rgb * glow * _Color.a, 1.0);
}
