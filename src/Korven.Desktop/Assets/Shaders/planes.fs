#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragVertexColor;
in vec4 fragColor;      // _Color
in vec4 fragParams;     // x: _Dissolve, 0 hidden .. 1 shown
in vec4 fragLightPos;
out vec4 finalColor;

#include "lighting.glsl"

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
}

void main()
{
    float d = clamp(fragParams.x, 0.0, 1.0);
    float pattern = noise(fragPosition.xz * 2.5) * 0.65 + noise(fragPosition.xz * 7.0) * 0.35;
    // -0.1 at 0 hides every fragment, 1.1 at 1 shows them all
    float edge = d * 1.2 - 0.1;
    if (pattern > edge) discard;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec4 base = fragColor * fragVertexColor;
    float light;
    vec3 color = twoTone(base.rgb * lightColor, base.rgb * ambientColor, n, light);
    float glow = 1.0 - smoothstep(0.0, 0.07, edge - pattern);
    color = mix(color, vec3(1.0), glow * 0.7);
    finalColor = vec4(finish(color), base.a);
}
