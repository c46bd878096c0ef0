#version 330
// Shadow casters that are spheres (see sphere.vs): a quad facing the light, as wide as the ball.
layout(location = 0) in vec3 vertexPosition;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
#else
uniform mat4 matModel;
#endif
uniform mat4 matViewProj;
uniform vec3 lightDir;

out vec2 corner;
flat out float frontDepth;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec3 c = model[3].xyz;
    float r = length(model[0].xyz);
    vec3 helper = abs(lightDir.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    vec3 right = normalize(cross(helper, lightDir));
    vec3 up = cross(lightDir, right);
    corner = vertexPosition.xz * 2.0;
    // the light's view is orthographic: the sphere's front lies this far nearer in depth at the middle
    frontDepth = 0.5 * (matViewProj * vec4(lightDir * r, 0.0)).z;
    gl_Position = matViewProj * vec4(c + (corner.x * right + corner.y * up) * r, 1.0);
}
