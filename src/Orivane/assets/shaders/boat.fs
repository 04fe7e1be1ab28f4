#version 330
// Lit from the camera, so that the chart (seen from above) and the globe (seen from anywhere) shade alike; both
// faces of a sail are lit. The colour's alpha fades boats that are out of the race.
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 fragColor;
uniform vec4 _Color;
uniform vec3 _CameraPosition;
out vec4 finalColor;

void main()
{
    vec3 base = mix(fragColor.rgb, fragColor.rgb * _Color.rgb, fragColor.a);
    float facing = abs(dot(normalize(worldNormal), normalize(_CameraPosition - worldPosition)));
    finalColor = vec4(base * (0.5 + 0.5 * facing), _Color.a);
}
