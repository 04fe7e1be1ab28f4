#version 330
// Lit by the sun and the sky; both faces of a sail take the light. The livery (the model's own colour until one
// arrives) tints the parts whose vertex alpha asks for it.
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 liveryCoord;
in vec4 fragColor;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 sky_zenith;
uniform vec4 sky_horizon;
out vec4 finalColor;

void main()
{
    vec3 livery = _Color.rgb * texture(_MainTex, liveryCoord).rgb;
    vec3 base = mix(fragColor.rgb, fragColor.rgb * livery, fragColor.a);
    vec3 n = normalize(worldNormal);
    float sun = abs(dot(n, -_LightDir)) * step(0.0, -_LightDir.y);
    vec3 ambient = mix(sky_horizon.rgb, sky_zenith.rgb, 0.5 + 0.5 * n.y) * 0.7;
    finalColor = vec4(base * (ambient + _LightColor.rgb * sun * 0.8), 1.0);
}
