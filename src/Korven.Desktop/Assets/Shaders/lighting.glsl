// Light, soft shadows and the shared colour finish; included by the lit fragment shaders.
uniform vec3 lightDir;       // towards the light
uniform vec3 lightColor;     // colour x intensity
uniform vec3 ambientColor;
uniform vec3 cameraPos;
uniform sampler2DShadow shadowMap; // compares in the sampler, linear: four texels per lookup
uniform vec4 shadowParams;   // x strength (0 = off), y texel size, z depth bias

float shadowVisibility(vec3 n)
{
    if (shadowParams.x <= 0.0) return 1.0;
    vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float ndl = clamp(dot(n, lightDir), 0.0, 1.0);
    float ref = p.z - shadowParams.z * (1.0 + 3.0 * (1.0 - ndl));
    float texel = shadowParams.y;
    // a 3x3 texel box smoothed bilinearly (per axis the 4 texels weigh 1-f, 1, 1, f): per axis two
    // filtered lookups, one inside each texel pair where its own weights put it
    vec2 uv = p.xy / texel - 0.5;
    vec2 base = floor(uv);
    vec2 f = uv - base;
    vec2 wa = 2.0 - f;
    vec2 wb = 1.0 + f;
    vec2 a = (base - 0.5 + 1.0 / wa) * texel;
    vec2 b = (base + 1.5 + f / wb) * texel;
    float sum = wa.x * wa.y * texture(shadowMap, vec3(a.x, a.y, ref))
              + wb.x * wa.y * texture(shadowMap, vec3(b.x, a.y, ref))
              + wa.x * wb.y * texture(shadowMap, vec3(a.x, b.y, ref))
              + wb.x * wb.y * texture(shadowMap, vec3(b.x, b.y, ref));
    return mix(1.0, sum / 9.0, shadowParams.x);
}

// Two tones with a soft edge: the shaded side keeps its hue, lit by the ambient colour.
vec3 twoTone(vec3 lit, vec3 shade, vec3 n, out float light)
{
    float ndl = dot(n, lightDir);
    light = smoothstep(-0.02, 0.28, ndl) * shadowVisibility(n);
    return mix(shade, lit, light);
}

vec3 finish(vec3 color)
{
    return clamp(color, 0.0, 1.0);
}
