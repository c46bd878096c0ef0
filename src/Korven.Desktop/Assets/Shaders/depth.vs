#version 330
// Shadow casters: position only.
layout(location = 0) in vec3 vertexPosition;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
#else
uniform mat4 matModel;
#endif
uniform mat4 matViewProj;

void main()
{
#ifdef INSTANCED
    gl_Position = matViewProj * (instanceTransform * vec4(vertexPosition, 1.0));
#else
    gl_Position = matViewProj * (matModel * vec4(vertexPosition, 1.0));
#endif
}
