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
#include "toon.glsl"

void main()
{
    finalColor = toonShade(normalize(fragNormal), fragPosition, fragColor * fragVertexColor);
}
