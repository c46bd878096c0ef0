#version 330
// The sphere behind each pixel of a ball's quad (sphere.vs): its surface point gives the normal, the
// depth and the shadow lookup, so balls are lit and shaded exactly like toon.fs meshes.
in vec3 fragPosition;
flat in vec3 sphereCenter;
flat in float sphereRadius;
in vec4 fragColor;
in vec4 fragParams;
out vec4 finalColor;
uniform mat4 matViewProj;
uniform mat4 matLight;

vec4 fragLightPos; // what lighting.glsl's shadow lookup reads: set per pixel here

#include "lighting.glsl"
#include "toon.glsl"

void main()
{
    vec3 ray = normalize(fragPosition - cameraPos);
    vec3 oc = cameraPos - sphereCenter;
    float b = dot(oc, ray);
    float h = b * b - (dot(oc, oc) - sphereRadius * sphereRadius);
    if (h < 0.0) discard;
    vec3 p = cameraPos + (-b - sqrt(h)) * ray;
    vec3 n = (p - sphereCenter) / sphereRadius;
    vec4 clip = matViewProj * vec4(p, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
    fragLightPos = matLight * vec4(p, 1.0);
    finalColor = toonShade(n, p, fragColor);
}
