#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragVertexColor;
in vec4 fragColor;
in vec4 fragParams;
in vec4 fragLightPos;
out vec4 finalColor;

void main()
{
    // a soft round blob that fades to its edge
    float r = length(fragTexCoord * 2.0 - 1.0);
    vec4 c = fragColor * fragVertexColor;
    c.a *= 1.0 - smoothstep(0.55, 1.0, r);
    if (c.a <= 0.003) discard;
    finalColor = c;
}
