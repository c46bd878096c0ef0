#version 330
// Shadow casters that are spheres (see sphere.vs, also for the batched stream): a quad facing the
// light, as wide as the ball.
#ifdef INSTANCED
layout(location = 10) in vec4 sphere;
#else
layout(location = 0) in vec3 vertexPosition;
uniform mat4 matModel;
#endif
uniform mat4 matViewProj;
uniform vec3 lightDir;

out vec2 corner;
flat out float frontDepth;

void main()
{
#ifdef INSTANCED
    vec3 c = sphere.xyz;
    float r = sphere.w;
    int k = gl_VertexID & 3;
    corner = vec2(k == 1 || k == 2 ? 1.0 : -1.0, k >= 2 ? 1.0 : -1.0);
#else
    vec3 c = matModel[3].xyz;
    float r = length(matModel[0].xyz);
    corner = vertexPosition.xz * 2.0;
#endif
    vec3 helper = abs(lightDir.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    vec3 right = normalize(cross(helper, lightDir));
    vec3 up = cross(lightDir, right);
    // the light's view is orthographic: the sphere's front lies this far nearer in depth at the middle
    frontDepth = 0.5 * (matViewProj * vec4(lightDir * r, 0.0)).z;
    gl_Position = matViewProj * vec4(c + (corner.x * right + corner.y * up) * r, 1.0);
}
