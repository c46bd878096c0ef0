#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragVertexColor;
in vec4 fragColor;      // _BaseColor
in vec4 fragParams;     // _SColor: the shade's colour, its alpha how much of it
in vec4 fragLightPos;
out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    vec4 base = fragColor * fragVertexColor;
    vec3 shade = mix(base.rgb * ambientColor, fragParams.rgb, clamp(fragParams.a, 0.0, 1.0));
    float light;
    vec3 color = twoTone(base.rgb * lightColor, shade, n, light);
    finalColor = vec4(finish(color), base.a);
}
