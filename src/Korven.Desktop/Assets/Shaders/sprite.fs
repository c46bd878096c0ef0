#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragVertexColor;
in vec4 fragColor;
in vec4 fragParams;     // x: 0 square, 1 circle, 2 ring
in vec4 fragLightPos;
out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float r = length(p);
    float aa = max(fwidth(r), 1e-4) * 1.5;
    float shape = 1.0;
    if (fragParams.x > 1.5) shape = smoothstep(1.0, 1.0 - aa, r) * smoothstep(0.62 - aa, 0.62, r);
    else if (fragParams.x > 0.5) shape = smoothstep(1.0, 1.0 - aa, r);
    vec4 c = fragColor * fragVertexColor;
    c.a *= shape;
    if (c.a <= 0.003) discard;
    finalColor = c;
}
