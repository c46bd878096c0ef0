#version 330
// Shared by every scene shader. INSTANCED takes the object's transform and colours per instance,
// otherwise they come as uniforms (one draw per object).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
layout(location = 14) in vec4 instanceColor;
layout(location = 15) in vec4 instanceParams;
#else
uniform mat4 matModel;
uniform vec4 objectColor;
uniform vec4 objectParams;
#endif
uniform mat4 matViewProj;
uniform mat4 matLight;

out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragVertexColor;
out vec4 fragColor;
out vec4 fragParams;
out vec4 fragLightPos;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    fragColor = instanceColor;
    fragParams = instanceParams;
#else
    mat4 model = matModel;
    fragColor = objectColor;
    fragParams = objectParams;
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    // inverse-transpose of a rotation-and-scale matrix without inverting: divide by the squared scales
    mat3 m3 = mat3(model);
    vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
    fragNormal = m3 * (vertexNormal / max(s2, vec3(1e-8)));
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragVertexColor = vertexColor;
    fragLightPos = matLight * world;
    gl_Position = matViewProj * world;
}
