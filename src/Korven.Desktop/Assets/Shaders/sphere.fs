#version 330
// The sphere behind each pixel of a ball's quad (sphere.vs): its surface point gives the normal, the
// depth and the shadow lookup, so balls are lit and shaded exactly like toon.fs meshes.
in vec3 fragPosition;
flat in vec3 sphereCenter;
flat in float sphereRadius;
in vec4 fragColor;
out vec4 finalColor;
uniform mat4 matViewProj;
uniform mat4 matLight;
uniform float outlineCut;   // coverage below which a pixel is not the ball's: 0.5, or 0 when multisampled

vec4 fragLightPos; // what lighting.glsl's shadow lookup reads: set per pixel here

#include "lighting.glsl"
#include "toon.glsl"

void main()
{
    vec3 ray = normalize(fragPosition - cameraPos);
    vec3 oc = cameraPos - sphereCenter;
    float b = dot(oc, ray);
    // the ray's distance from the centre against the radius, in pixels: the outline's coverage
    float q = sqrt(max(dot(oc, oc) - b * b, 0.0));
    float coverage = clamp(0.5 + (sphereRadius - q) / max(fwidth(q), 1e-6), 0.0, 1.0);
    if (coverage <= outlineCut) discard;
    float h = max(b * b - (dot(oc, oc) - sphereRadius * sphereRadius), 0.0);
    vec3 p = cameraPos + (-b - sqrt(h)) * ray;
    vec3 n = (p - sphereCenter) / sphereRadius;
    vec4 clip = matViewProj * vec4(p, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
    fragLightPos = matLight * vec4(p, 1.0);
    finalColor = toonShade(n, p, fragColor);
    // multisampled, the alpha becomes the samples covered (alpha to coverage); otherwise it is unused
    finalColor.a *= coverage;
}
