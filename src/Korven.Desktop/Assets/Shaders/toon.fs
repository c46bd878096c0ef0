#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragVertexColor;
in vec4 fragColor;
in vec4 fragParams;
in vec4 fragLightPos;
out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(cameraPos - fragPosition);
    vec4 base = fragColor * fragVertexColor;
    vec3 sky = ambientColor * (0.9 + 0.1 * n.y);
    float light;
    vec3 color = twoTone(base.rgb * lightColor, base.rgb * sky, n, light);
    // rim keeps round shapes readable against the floor; a small highlight makes them glossy
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
    color += rim * (0.12 + 0.22 * light) * mix(vec3(1.0), base.rgb, 0.35);
    float highlight = pow(clamp(dot(n, normalize(lightDir + v)), 0.0, 1.0), 40.0);
    color += smoothstep(0.45, 0.7, highlight) * 0.22 * light;
    finalColor = vec4(finish(color), base.a);
}
