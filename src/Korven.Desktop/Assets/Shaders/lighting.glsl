// Light, soft shadows and the shared colour finish; included by the lit fragment shaders.
uniform vec3 lightDir;       // towards the light
uniform vec3 lightColor;     // colour x intensity
uniform vec3 ambientColor;
uniform vec3 cameraPos;
uniform sampler2D shadowMap;
uniform vec4 shadowParams;   // x strength (0 = off), y texel size, z depth bias

float shadowVisibility(vec3 n)
{
    if (shadowParams.x <= 0.0) return 1.0;
    vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float ndl = clamp(dot(n, lightDir), 0.0, 1.0);
    float bias = shadowParams.z * (1.0 + 3.0 * (1.0 - ndl));
    float texel = shadowParams.y;
    // 4x4 taps weighted bilinearly: a smooth 3x3 filter without hardware comparison
    vec2 uv = p.xy / texel - 0.5;
    vec2 base = floor(uv);
    vec2 f = uv - base;
    float sum = 0.0;
    for (int y = -1; y <= 2; y++)
    {
        float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
        for (int x = -1; x <= 2; x++)
        {
            float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
            float d = texture(shadowMap, (base + vec2(x, y) + 0.5) * texel).r;
            sum += (p.z - bias <= d ? 1.0 : 0.0) * wx * wy;
        }
    }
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
