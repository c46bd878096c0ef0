// The toon look of lit things (toon.fs, sphere.fs): two tones, a rim that keeps round shapes
// readable against the floor, a small highlight that makes them glossy. Needs lighting.glsl.
vec4 toonShade(vec3 n, vec3 position, vec4 base)
{
    vec3 v = normalize(cameraPos - position);
    vec3 sky = ambientColor * (0.9 + 0.1 * n.y);
    float light;
    vec3 color = twoTone(base.rgb * lightColor, base.rgb * sky, n, light);
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
    color += rim * (0.12 + 0.22 * light) * mix(vec3(1.0), base.rgb, 0.35);
    float highlight = pow(clamp(dot(n, normalize(lightDir + v)), 0.0, 1.0), 40.0);
    color += smoothstep(0.45, 0.7, highlight) * 0.22 * light;
    return vec4(finish(color), base.a);
}
