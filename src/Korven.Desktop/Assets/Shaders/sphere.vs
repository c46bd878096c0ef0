#version 330
// Balls as quads facing the camera; sphere.fs finds the sphere's surface on each pixel's ray, so a
// ball is round at any size from four vertices. Batched, the balls come as one vertex stream
// (SphereStream: centre and radius, colour; four vertices a ball, the corner from the vertex's index); one
// by one, the quad is the sprite quad (corners at +-0.5 on XZ), the model matrix's translation the
// centre and its first column's length the radius.
#ifdef INSTANCED
layout(location = 10) in vec4 sphere;
layout(location = 14) in vec4 instanceColor;
#else
layout(location = 0) in vec3 vertexPosition;
uniform mat4 matModel;
uniform vec4 objectColor;
#endif
uniform mat4 matViewProj;
uniform vec3 cameraPos;

out vec3 fragPosition;
flat out vec3 sphereCenter;
flat out float sphereRadius;
out vec4 fragColor;

void main()
{
#ifdef INSTANCED
    vec3 c = sphere.xyz;
    float r = sphere.w;
    int k = gl_VertexID & 3;
    vec2 corner = vec2(k == 1 || k == 2 ? 1.0 : -1.0, k >= 2 ? 1.0 : -1.0);
    fragColor = instanceColor;
#else
    vec3 c = matModel[3].xyz;
    float r = length(matModel[0].xyz);
    vec2 corner = vertexPosition.xz * 2.0;
    fragColor = objectColor;
#endif
    vec3 toCamera = cameraPos - c;
    float d = max(length(toCamera), r * 1.05);
    vec3 f = toCamera / max(length(toCamera), 1e-6);
    vec3 helper = abs(f.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    vec3 right = normalize(cross(helper, f));
    vec3 up = cross(f, right);
    // seen in perspective the outline is wider than the radius: cover the tangent cone at the centre
    float half_ = r / sqrt(1.0 - (r * r) / (d * d));
    vec3 world = c + (corner.x * right + corner.y * up) * half_;
    fragPosition = world;
    sphereCenter = c;
    sphereRadius = r;
    gl_Position = matViewProj * vec4(world, 1.0);
}
